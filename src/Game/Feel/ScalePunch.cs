// ScalePunch: a brief change of one transform's scale and back, through a progress tween. The shape is a
// hump, zero at both ends, and the end sets the rest scale outright, so the transform always comes back to
// exactly the scale it had when the punch began. Made once per transform; playing it allocates nothing.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Game.Feel;

public sealed class ScalePunch
{
    private readonly Transform m_target;
    private readonly Action<float> m_onProgress;
    private readonly Action m_onComplete;
    private Vector3 m_rest;
    private Vector3 m_amount;
    private TweenHandle m_tween;

    public ScalePunch(Transform target)
    {
        m_target = target;
        m_rest = target.LocalScale;
        m_onProgress = Apply;
        m_onComplete = Settle;
    }

    public Transform Target => m_target;

    /// <summary>The scale the transform comes back to.</summary>
    public Vector3 Rest => m_rest;

    public bool IsPlaying => m_tween.IsActive;

    /// <summary>Raised when a punch has ended and the rest scale is back (not on Stop).</summary>
    public event Action? Ended;

    /// <summary>
    /// Grows each axis by its share of <paramref name="amount"/> at the peak (negative shrinks) over
    /// <paramref name="duration"/> seconds of game time, <paramref name="beats"/> humps in a row (−1: until
    /// stopped). A punch already playing starts again from its rest scale.
    /// </summary>
    public void Play(Vector3 amount, float duration, int beats = 1)
    {
        if (!IsPlaying)
            m_rest = m_target.LocalScale;
        m_tween.Kill(complete: false);
        m_amount = amount;
        if (duration <= 0f || amount == Vector3.Zero || beats == 0)
        {
            m_target.LocalScale = m_rest;
            return;
        }
        m_tween = Tweens.Progress(duration, m_onProgress, this).SetEase(Ease.Linear).OnComplete(m_onComplete);
        if (beats != 1)
            m_tween.SetLoops(beats, LoopType.Restart);
    }

    /// <summary>Ends a punch at once, back at the rest scale.</summary>
    public void Stop()
    {
        if (!IsPlaying)
            return;
        m_tween.Kill(complete: false);
        m_target.LocalScale = m_rest;
    }

    private void Apply(float p) => m_target.LocalScale = m_rest * (Vector3.One + m_amount * MathF.Sin(MathF.PI * p));

    private void Settle()
    {
        m_target.LocalScale = m_rest;
        Ended?.Invoke();
    }
}
