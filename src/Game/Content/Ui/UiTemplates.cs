// UiTemplates: the overlay's pooled pieces, built once per level scene as inactive templates: an ammo
// icon (a picture that shrinks away when spent) and the shop button (rounded background, the type's
// name, the next tier and its price beside a coin).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Content.Ui;

/// <summary>
/// Each method makes a new template in the given scene, puts its graphics together, then adds the
/// component that drives it and hands over the parts through fields. The caller gets that
/// component, not the bare object. Both methods set the UI layer and the size themselves, because
/// the template object comes from the scene and not from UiFactory.
/// </summary>
internal static class UiTemplates
{
    public static readonly Vector2 IconSize = new(92f, 92f);
    public static readonly Vector2 ShopButtonSize = new(940f, 106f);

    public static AmmoUI AmmoIcon(Scene scene, string name, string sprite)
    {
        var t = scene.CreateTemplate(name);
        t.Layer = UiFactory.UiLayer;
        var rect = t.AddComponent<RectTransform>();
        rect.SizeDelta = IconSize;
        var image = t.AddComponent<Image>();
        image.Sprite = sprite;
        // The icon is only a picture, so it must not take presses meant for what lies behind it.
        image.RaycastTarget = false;
        var icon = t.AddComponent<AmmoUI>();
        icon.m_RectTrans = rect;
        return icon;
    }

    /// <summary>
    /// The root holds the size and the ShopButton component, while the graphic and the clickable
    /// Button are on the Background child that fills it. The contents share the 940 units by fixed
    /// insets: type from 34 to 420, tier from 430 to 690, coin from 728 to 792. Another width needs
    /// new insets.
    /// </summary>
    public static ShopButton ShopButton(Scene scene)
    {
        var t = scene.CreateTemplate("Shop Button");
        t.Layer = UiFactory.UiLayer;
        t.AddComponent<RectTransform>().SizeDelta = ShopButtonSize;
        var background = UiFactory.CreatePanel("Background", t.Transform, Color.White, ShopButtonSize.Y * 0.32f);
        background.RectTransform!.Stretch();
        background.OutlineColor = new Color(0.1f, 0.1f, 0.18f, 0.55f);
        background.OutlineWidth = 4f;
        var button = background.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        // The background colour tells the three cases apart; the tint only darkens a press.
        button.DisabledTint = Color.White;

        var type = Text("Type", background.Transform, 52f, TextAnchor.MiddleLeft);
        type.RectTransform!.Stretch(34f, 0f, 520f, 0f);
        var tier = Text("Tier", background.Transform, 40f, TextAnchor.MiddleCenter);
        tier.RectTransform!.Stretch(430f, 0f, 250f, 0f);
        var coin = UiFactory.CreatePanel("Coin", background.Transform, Color.White);
        coin.Sprite = UiIcons.Coin;
        coin.RaycastTarget = false;
        coin.RectTransform!.Place(new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-180f, 0f), new Vector2(0.5f, 0.5f));
        var cost = Text("Cost", background.Transform, 48f, TextAnchor.MiddleRight);
        // The box starts at 720, left of the coin, but the text is aligned right to 910, so a
        // price has 118 units before it reaches the coin's edge at 792.
        cost.RectTransform!.Stretch(720f, 0f, 30f, 0f);

        var shop = t.AddComponent<ShopButton>();
        shop.m_Background = background;
        shop.m_Button = button;
        shop.m_Type = type;
        shop.m_Tier = tier;
        shop.m_Cost = cost;
        return shop;
    }

    /// <summary>
    /// Wrapping is off, so a text has to fit its box on one line.
    /// </summary>
    private static Label Text(string name, Transform parent, float size, TextAnchor alignment)
    {
        var label = UiFactory.CreateLabel(name, parent, "", size, UiStyle.Title);
        label.Alignment = alignment;
        label.Wrap = false;
        label.OutlineColor = UiStyle.TitleOutline;
        label.OutlineWidth = 5f;
        return label;
    }
}
