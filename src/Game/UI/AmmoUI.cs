// AmmoUI: one ammunition icon of a counter; spending it shrinks it away.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.UI;

public sealed class AmmoUI : Component
{
    internal RectTransform? m_RectTrans;

    /// <summary>Shrinks the icon to nothing over 0.25 s.</summary>
    public void Spend()
    {
        if (m_RectTrans != null)
            m_RectTrans.Transform.TweenLocalScale(0f, 0.25f).SetEase(Ease.Linear);
    }

    /// <summary>Back to full size at once.</summary>
    public void Reset()
    {
        if (m_RectTrans == null)
            return;
        m_RectTrans.Transform.KillTweens();
        m_RectTrans.Transform.LocalScale = System.Numerics.Vector3.One;
    }
}
