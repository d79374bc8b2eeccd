// ShopButton: one upgrade type in the shop: its name (also the type it buys), the next tier and its
// price, a background coloured by availability and a short dip when pressed.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.UI;

public sealed class ShopButton : Component
{
    internal Image? m_Background;
    internal Button? m_Button;
    internal Label? m_Type;
    internal Label? m_Tier;
    internal Label? m_Cost;

    public void Init(string type, string tier, string cost)
    {
        SetType(type);
        SetTier(tier);
        SetCost(cost);
    }

    public void SetType(string type) => SetText(m_Type, type);

    public void SetTier(string tier) => SetText(m_Tier, tier);

    public void SetCost(string cost) => SetText(m_Cost, cost);

    /// <summary>The upgrade type this button buys: its type text.</summary>
    public new string GetType() => m_Type?.Text ?? "";

    public Button? GetButton() => m_Button;

    public void SetInteractable(bool val)
    {
        if (m_Button != null)
            m_Button.Interactable = val;
    }

    public void ChangeColor(Color color, bool instant)
    {
        if (m_Background == null)
            return;
        Tweens.KillTweensOf(m_Background);
        if (instant)
            m_Background.Color = color;
        else
            m_Background.TweenColor(color, 0.3f).SetEase(Ease.Linear);
    }

    /// <summary>Dips the background to 0.9 and back, 0.1 s each way.</summary>
    public void ButtonAnim()
    {
        if (m_Background == null)
            return;
        var t = m_Background.Transform;
        t.KillTweens();
        t.LocalScale = System.Numerics.Vector3.One;
        t.TweenLocalScale(0.9f, 0.1f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear);
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
            label.Text = text;
    }
}
