// TreasureChest: the loot shown in the opened gate of a won castle: the chest hops into place, dust
// rises, the lock drops off and the lid swings open with a sparkle.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Spawning;

namespace SiegeTide.Game.Defences;

public sealed class TreasureChest : Component
{
    public const float JumpTime = 0.35f;
    public const float StepDelay = 0.5f;

    internal Transform? m_LockTrans;
    internal Transform? m_TopTrans;
    internal Transform? m_LockLandPoint;
    internal ParticleSystem? m_DustParticles;
    internal ParticleSystem? m_ShinyParticles;

    /// <summary>The chest's local position after its jump; the castle model places the chest round it.</summary>
    public static readonly Vector3 LandPos = new(1.07151f, -0.1377189f, 5.649403f);

    private readonly Vector3 m_landPos = LandPos;

    // Its steps are kept delegates, so the chest's show at a win makes none.
    [NotCopied]
    private Action? m_landed;

    [NotCopied]
    private Action? m_dropLock;

    [NotCopied]
    private Action? m_openLid;

    [NotCopied]
    private Action? m_lockLanded;

    public void Animate(float delay)
    {
        Transform.TweenLocalJump(m_landPos, 2f, 1, JumpTime).SetEase(Ease.Linear).SetDelay(delay).OnComplete(m_landed ??= Landed);
    }

    private void Landed()
    {
        m_DustParticles?.Play();
        Tweens.DelayedCall(StepDelay, m_dropLock ??= DropLock);
        Tweens.DelayedCall(StepDelay, m_openLid ??= OpenLid);
    }

    private void DropLock()
    {
        if (m_LockTrans == null || m_LockLandPoint == null)
            return;
        var turn = m_LockTrans.LocalEulerAngles - m_LockLandPoint.LocalEulerAngles + new Vector3(360f, 0f, 0f);
        // Relative to where it stands, the shortest way round.
        m_LockTrans.TweenLocalRotation(Rotations.Euler(m_LockTrans.LocalEulerAngles + turn), 0.2f).SetEase(Ease.Linear);
        m_LockTrans.TweenLocalJump(m_LockLandPoint.LocalPosition, 0.1f, 1, 0.2f).SetEase(Ease.OutSine)
            .OnComplete(m_lockLanded ??= LockLanded);
    }

    private void LockLanded()
    {
        if (m_LockTrans != null)
            ObjectSpawner.Inst?.RequestDust(m_LockTrans.Position, new Vector3(0.01f));
    }

    private void OpenLid()
    {
        m_TopTrans?.TweenLocalRotation(Rotations.Euler(-110f, 0f, 0f), 2f).SetEase(Ease.OutBack).SetDelay(StepDelay);
        m_ShinyParticles?.Play();
    }
}
