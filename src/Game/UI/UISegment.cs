// UISegment: the base of every sliding panel. It moves its panel between a shown and a hidden marker,
// each taken where it is at the moment of the call; Active tells which way it last went, so repeated
// slides the same way do nothing (an instant slide always jumps and sets Active to match).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.UI;

public class UISegment : Component
{
    internal RectTransform? m_HolderTrans;
    internal RectTransform? m_SlideInPoint;
    internal RectTransform? m_SlideOutPoint;

    private readonly Func<Vector3> m_getPosition;
    private readonly Action<Vector3> m_setPosition;

    public UISegment()
    {
        m_getPosition = GetHolderPosition;
        m_setPosition = SetHolderPosition;
    }

    /// <summary>Whether the panel is slid in; false at creation.</summary>
    public bool Active { get; protected set; }

    public void SlideIn(float duration, float delay, bool isInstant)
    {
        if (Active && !isInstant)
            return;
        Active = true;
        Slide(m_SlideInPoint, isInstant ? 0f : duration, delay, isInstant, Ease.OutSine);
    }

    public void SlideOut(float duration, float delay, bool isInstant)
    {
        if (!Active && !isInstant)
            return;
        Active = false;
        Slide(m_SlideOutPoint, isInstant ? 0f : duration, delay, isInstant, Ease.InSine);
    }

    private void Slide(RectTransform? marker, float duration, float delay, bool isInstant, Ease ease)
    {
        if (m_HolderTrans == null || marker == null)
            return;
        // Panel and marker may sit under different parents: move by the gap between their centres.
        var gap = marker.Rect.Center - m_HolderTrans.Rect.Center;
        var scale = m_HolderTrans.LossyScale;
        var parentScale = new Vector2(scale.X / MathF.Max(m_HolderTrans.Transform.LocalScale.X, 1e-6f), scale.Y / MathF.Max(m_HolderTrans.Transform.LocalScale.Y, 1e-6f));
        var end = m_HolderTrans.AnchoredPosition + gap / Vector2.Max(parentScale, new Vector2(1e-6f));
        if (isInstant && delay <= 0f)
        {
            m_HolderTrans.AnchoredPosition = end;
            return;
        }
        Tweens.Value(m_getPosition, m_setPosition, new Vector3(end, 0f), duration, m_HolderTrans).SetEase(ease).SetDelay(delay);
    }

    private Vector3 GetHolderPosition() => new(m_HolderTrans!.AnchoredPosition, 0f);

    private void SetHolderPosition(Vector3 p) => m_HolderTrans!.AnchoredPosition = new Vector2(p.X, p.Y);
}
