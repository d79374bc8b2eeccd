// Arrow: a tower's shot at one soldier. Not physical: one linear progress tween places and turns it along
// a designed arc towards the target point, re-read every step so a moving soldier is still hit. On
// arrival it sticks in the body, sprays blood and kills. Arrows stay where they stuck, never pooled back.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Defences;

public sealed class Arrow : Component, IPrewarmed
{
    /// <summary>World units of launch distance covered per second.</summary>
    public const float Speed = 30f;

    internal AnimationCurve m_JumpCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    internal AnimationCurve m_RotationCurve = AnimationCurve.Linear(0f, -30f, 1f, 30f);
    internal float m_JumpPowerMod = 0.15f;
    internal ParticleSystem? m_TrailParticles;

    private Transform? m_targetPoint;
    private IDamageable? m_damageable;
    private Vector3 m_startPos;
    private Vector3 m_height;
    private float m_lerp;
    private Func<float>? m_getLerp;
    private Action<float>? m_setLerp;
    private Action? m_onArrive;

    /// <summary>True once the arrow has hit and stuck in its target.</summary>
    public bool Arrived { get; private set; }

    protected override void OnCreate() => Prewarm();

    /// <summary>The arrow's tween callbacks, made once per copy (ahead of play when the pool prewarms it).</summary>
    public void Prewarm()
    {
        if (m_onArrive != null)
            return;
        m_getLerp = () => m_lerp;
        m_setLerp = v =>
        {
            m_lerp = v;
            Step();
        };
        m_onArrive = Arrive;
    }

    public void Init(Vector3 origin, Transform targetPoint, IDamageable damageable)
    {
        m_targetPoint = targetPoint;
        m_damageable = damageable;
        Arrived = false;
        Transform.Position = origin;
        var launch = targetPoint.Position - (origin + new Vector3(0f, 5f, 0f));
        if (launch.LengthSquared() > 1e-10f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(launch));
        SetPitch(m_RotationCurve.Evaluate(0f));
        m_startPos = origin;
        m_lerp = 0f;
        var d = Vector3.Distance(Transform.Position, targetPoint.Position);
        m_height = Vector3.UnitY * (d * m_JumpPowerMod);
        if (d <= 0f)
        {
            Arrive();
            return;
        }
        Tweens.Value(m_getLerp!, m_setLerp!, 1f, d / Speed, Transform).SetEase(Ease.Linear).OnComplete(m_onArrive);
    }

    private void Step()
    {
        if (m_targetPoint == null)
            return;
        var target = m_targetPoint.Position;
        var dir = target - Transform.Position;
        if (dir.Length() > 1e-5f)
            Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(dir));
        SetPitch(m_RotationCurve.Evaluate(m_lerp));
        var t = Math.Clamp(m_lerp, 0f, 1f);
        Transform.Position = m_startPos + (target + m_height * m_JumpCurve.Evaluate(t) - m_startPos) * t;
    }

    private void Arrive()
    {
        Arrived = true;
        m_TrailParticles?.Stop();
        var forward = Transform.Forward;
        ObjectSpawner.Inst?.RequestBloodParticles(Transform.Position, -forward);
        if (m_targetPoint != null)
            Transform.SetParent(m_targetPoint, worldPositionStays: true);
        GameAudio.Play(SoundId.ArrowHit, 0.7f);
        m_damageable?.Damage(1f, forward);
    }

    private void SetPitch(float degrees)
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = e with { X = degrees };
    }
}
