// CrosshairPulse: while a cannonball or a crate is in the air the crosshair on its target beats gently
// (grows by CrosshairPulseScale and back, once every CrosshairPulseTime), and the moment the flight ends
// it is back at its rest scale. It sits on the aimer, which is always active; the crosshair is not.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Feel;

public sealed class CrosshairPulse : Component
{
    internal Transform? m_Crosshair;

    private ScalePunch? m_punch;
    private Action<TweenHandle>? m_onShot;
    private Action? m_onLanded;

    public bool IsPulsing => m_punch?.IsPlaying == true;

    protected override void OnCreate()
    {
        m_onShot = OnShot;
        m_onLanded = Rest;
    }

    protected override void OnStart()
    {
        if (m_Crosshair != null)
            m_punch = new ScalePunch(m_Crosshair);
    }

    protected override void OnEnable()
    {
        Projectile.Shot += m_onShot;
        Projectile.Deactivated += m_onLanded;
    }

    protected override void OnDisable()
    {
        Projectile.Shot -= m_onShot;
        Projectile.Deactivated -= m_onLanded;
        Rest();
    }

    private void OnShot(TweenHandle flight)
    {
        var data = DataHolder.Data;
        if (m_punch == null || data.CrosshairPulseScale <= 0f || data.CrosshairPulseTime <= 0f || m_punch.IsPlaying)
            return;
        m_punch.Play(new Vector3(data.CrosshairPulseScale), data.CrosshairPulseTime, beats: -1);
    }

    private void Rest() => m_punch?.Stop();
}
