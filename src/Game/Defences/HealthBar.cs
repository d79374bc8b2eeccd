// HealthBar: the world-space bar over its owner. Hidden until the first hit, then faded in and turned to
// the camera at the end of each frame (the owner runs that routine); each hit shrinks the fill in a short
// tween that recolours it from the gradient, and may jiggle it. A plain record held by its owner.
using System.Collections;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Game.Defences;

[Serializable]
public sealed class HealthBar
{
    public const float FadeTime = 0.35f;
    public const float ProgressTime = 0.15f;
    public const float ShakeTime = 0.05f;
    public const float ShakeReach = 0.03f;

    internal Transform? m_Holder;
    internal SpriteRenderer? m_BgSprRndr;
    internal SpriteRenderer? m_FillSprRndr;
    internal Transform? m_FillScaler;
    internal Gradient m_HealthGradient = Gradient.FromTo(Color.FromHex(0xE8402E), Color.FromHex(0x5BD44A));
    internal bool m_Shake = true;

    private Transform? m_orientTransform;
    private TweenHandle m_progressTween;
    private TweenHandle m_shakeTween;
    private Action? m_recolour;

    /// <summary>Whether the bar is shown.</summary>
    public bool Active { get; private set; }

    public void SetOrientTransform(Transform? thisOne) => m_orientTransform = thisOne;

    /// <summary>Makes what the first hit needs (the turning routine's body, the recolouring call) ahead of it, at the owner's start.</summary>
    public void Prepare()
    {
        m_recolour ??= Recolour;
        m_orient ??= new OrientBody(this);
    }

    [NotCopied]
    private OrientBody? m_orient;

    /// <summary>The turning routine as a reusable body: each start rewinds it, so showing the bar makes no garbage.</summary>
    public IEnumerator StartOrienting() => (m_orient ??= new OrientBody(this)).Begin();

    private sealed class OrientBody(HealthBar bar) : IEnumerator<object?>
    {
        public object? Current => WaitForEndOfFrame.Instance;

        public OrientBody Begin() => this;

        public bool MoveNext()
        {
            if (!bar.Active)
                return false;
            bar.TurnToOrient();
            return true;
        }

        public void Reset()
        {
        }

        public void Dispose()
        {
        }
    }

    private void TurnToOrient()
    {
        if (m_Holder != null && m_orientTransform != null)
        {
            var dir = m_orientTransform.Position - m_Holder.Position;
            if (dir.Length() > 1e-5f)
                m_Holder.Rotation = Rotations.LookRotation(Vector3.Normalize(dir));
        }
    }

    /// <summary>Turns the holder to the orient transform at the end of every frame while the bar is shown.</summary>
    public IEnumerator Orient() => StartOrienting();

    public void Toggle(bool val)
    {
        Active = val;
        var alpha = val ? 1f : 0f;
        Fade(m_BgSprRndr, alpha);
        Fade(m_FillSprRndr, alpha);
    }

    public void AnimateProgress(float pct)
    {
        if (m_FillScaler == null)
            return;
        m_progressTween.Kill();
        m_recolour ??= Recolour;
        m_progressTween = m_FillScaler.TweenLocalScaleX(pct, ProgressTime).SetEase(Ease.Linear).OnUpdate(m_recolour);
        if (m_Shake)
            Jiggle();
    }

    private void Recolour()
    {
        // The gradient gives the hue only: the alpha belongs to the show and hide fades.
        if (m_FillSprRndr != null && m_FillScaler != null)
            m_FillSprRndr.Color = m_HealthGradient.Evaluate(m_FillScaler.LocalScale.X) with { A = m_FillSprRndr.Alpha };
    }

    private void Jiggle()
    {
        m_shakeTween.Kill();
        m_shakeTween = m_FillScaler!.TweenLocalPositionY(Rand.Range(-ShakeReach, ShakeReach), ShakeTime).SetLoops(2, LoopType.Yoyo);
    }

    private static void Fade(SpriteRenderer? r, float alpha)
    {
        if (r == null)
            return;
        Tweens.KillTweensOf(r);
        r.TweenAlpha(alpha, FadeTime);
    }
}
