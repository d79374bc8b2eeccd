// GameUiBuilder: the level's screen overlay: the level title, the header and the call-to-action lines,
// the shop at the bottom (balance and a scrolling column of upgrade buttons), the cannonball and crate
// counters in one place at the upper left and the army counter at the upper right (clear of the ship
// at the bottom), and the post-game panel in the middle. Every sliding panel has a shown and a hidden
// marker; hidden markers lie off the screen. It is built
// after the stage machine, so the machine subscribes and starts before every part of the overlay.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Content.Ui;

/// <summary>
/// Offsets are measured from the anchor to the pivot with y pointing up, so anything hung from the
/// top edge has a negative y. Slide markers are children of the canvas and not of their panel, so
/// they stay put while the panel moves between them.
/// </summary>
internal static class GameUiBuilder
{
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    /// <summary>
    /// Shared by the ammo counters and the army counter so their top edges line up. The title,
    /// header and call-to-action lines above reach down to -380 (-270 less 110), which leaves a gap
    /// of 20; move those and this must follow.
    /// </summary>
    private const float CounterTop = -400f;

    /// <summary>
    /// Builds the canvas from the top down and hands GameUI the pieces it drives. The title is not
    /// among them, since its text comes from the layout and is set once here, while the header and
    /// call to action start empty.
    /// </summary>
    public static GameUI Add(LevelLayout layout)
    {
        // Comes before the panels because Icon refers to its sprites only by their registered
        // names.
        UiIcons.Register();
        var canvas = UiFactory.CreateCanvas("Game UI");
        var root = canvas.Transform;

        var title = Text("Level Title", root, layout.Title, 44f);
        title.RectTransform!.Place(Top, new Vector2(1000f, 70f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));
        var header = Text("Header", root, "", 112f);
        header.OutlineWidth = 10f;
        header.ShadowOffset = new Vector2(0f, -9f);
        header.RectTransform!.Place(Top, new Vector2(1040f, 150f), new Vector2(0f, -110f), new Vector2(0.5f, 1f));
        var cta = Text("Call To Action", root, "", 70f);
        cta.RectTransform!.Place(Top, new Vector2(1000f, 110f), new Vector2(0f, -270f), new Vector2(0.5f, 1f));

        var ui = canvas.SceneObject.AddComponent<GameUI>();
        ui.m_Header = header;
        ui.m_CTA = cta;
        ui.m_ShopUI = Shop(root);
        // Both counters get the same shown rectangle, so they would cover each other if slid in
        // together.
        ui.m_CannoballAmmoUI = AmmoCounter(root, "Cannonball Counter", AmmoHolderUI.AmmoType.Cannonball);
        ui.m_CrateAmmoUI = AmmoCounter(root, "Crate Counter", AmmoHolderUI.AmmoType.Crate);
        ui.m_ArmyTracker = Army(root);
        PostGame(root, ui);
        return ui;
    }

    /// <summary>
    /// The coin and the balance share a row around the panel's top centre: the coin's right edge is
    /// at -47 (-90 plus half of 86) and the text starts at -36, growing rightwards.
    /// </summary>
    private static ShopUI Shop(Transform root)
    {
        var size = new Vector2(1010f, 650f);
        var holder = Panel("Shop", root, size);
        var shop = holder.SceneObject.AddComponent<ShopUI>();
        Segment(shop, root, holder.RectTransform!, Bottom, size, shownY: 36f);

        var coin = Icon("Coin", holder.Transform, UiIcons.Coin, new Vector2(86f, 86f));
        coin.RectTransform!.Place(Top, new Vector2(86f, 86f), new Vector2(-90f, -24f), new Vector2(0.5f, 1f));
        var coins = Text("Coins", holder.Transform, "0", 76f);
        coins.Alignment = TextAnchor.MiddleLeft;
        coins.RectTransform!.Place(Top, new Vector2(400f, 96f), new Vector2(-36f, -20f), new Vector2(0f, 1f));
        shop.m_CoinsText = coins;

        // The buttons scroll inside the panel, so any number of upgrade types fits.
        var viewport = UiFactory.CreatePanel("Buttons", holder.Transform, Color.Clear);
        // Margins run left, bottom, right, top. The top 130 clears the balance row, which ends 116
        // below the panel's edge (20 plus 96).
        viewport.RectTransform!.Stretch(0f, 20f, 0f, 130f);
        var column = UiFactory.CreateScrollColumn(viewport, Padding.All(6f), 10f, new Vector2(0.5f, 1f));
        // Buttons must be parented to the scrolling column and not to the viewport, or they would
        // neither stack nor scroll.
        shop.m_ButtonsParent = column.SceneObject.GetComponent<RectTransform>();
        return shop;
    }

    /// <summary>
    /// The type decides only which ammunition the counter is told to show; layout is identical for
    /// each.
    /// </summary>
    private static AmmoHolderUI AmmoCounter(Transform root, string name, AmmoHolderUI.AmmoType type)
    {
        var size = new Vector2(480f, 200f);
        var holder = Panel(name, root, size);
        holder.RaycastTarget = false; // shown while aiming: a press on it still aims
        var counter = holder.SceneObject.AddComponent<AmmoHolderUI>();
        counter.m_AmmoType = type;
        var rect = holder.RectTransform!;
        rect.Place(TopLeft, size, new Vector2(30f, CounterTop), TopLeft);
        counter.m_HolderTrans = rect;
        counter.m_SlideInPoint = Marker(name + " Shown", root, TopLeft, size, new Vector2(30f, CounterTop), TopLeft);
        // With a left pivot the offset is the panel's left edge: -480 - 40 = -520, so its right
        // edge rests 40 beyond the screen's left side.
        counter.m_SlideOutPoint = Marker(name + " Hidden", root, TopLeft, size, new Vector2(-size.X - 40f, CounterTop), TopLeft);

        var icons = UiFactory.CreateRect("Icons", holder.Transform);
        // Leaves 448 by 120 for icons: seven of 60 overlapping by 2 take 408, while eight would
        // need 466, and two rows fill the height exactly. Changing the panel or cell size changes
        // that count.
        icons.Stretch(16f, 70f, 16f, 10f);
        var grid = icons.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(60f, 60f);
        grid.CellSpacing = new Vector2(-2f, 0f); // seven a row, just touching
        grid.ChildAlignment = new Vector2(0.5f, 0.5f);
        counter.m_AmmoHolder = icons;

        var text = Text("Count", holder.Transform, "", 62f);
        text.RectTransform!.Place(Bottom, new Vector2(440f, 76f), new Vector2(0f, 2f), new Vector2(0.5f, 0f));
        counter.m_AmmoText = text;
        return counter;
    }

    /// <summary>
    /// Mirrors the ammo counter on the right: the pivot is the right edge, so the shown offset is
    /// negative and the hidden one, 360 + 40 = 400, puts the left edge 40 past the screen.
    /// </summary>
    private static ArmySizeTracker Army(Transform root)
    {
        var size = new Vector2(360f, 130f);
        var holder = Panel("Army Counter", root, size);
        holder.RaycastTarget = false;
        var army = holder.SceneObject.AddComponent<ArmySizeTracker>();
        var rect = holder.RectTransform!;
        rect.Place(TopRight, size, new Vector2(-30f, CounterTop), TopRight);
        army.m_HolderTrans = rect;
        army.m_SlideInPoint = Marker("Army Shown", root, TopRight, size, new Vector2(-30f, CounterTop), TopRight);
        army.m_SlideOutPoint = Marker("Army Hidden", root, TopRight, size, new Vector2(size.X + 40f, CounterTop), TopRight);

        var icon = Icon("Soldier", holder.Transform, UiIcons.Soldier, new Vector2(96f, 96f));
        icon.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(96f, 96f), new Vector2(20f, 0f), new Vector2(0f, 0.5f));
        var text = Text("Count", holder.Transform, "0/0", 66f);
        text.Alignment = TextAnchor.MiddleLeft;
        // The left margin of 130 keeps the count clear of the icon, which ends at 116 (20 plus
        // 96).
        text.RectTransform!.Stretch(130f, 0f, 16f, 0f);
        army.m_ArmySizeText = text;
        return army;
    }

    /// <summary>
    /// Fills the post-game fields of the given GameUI instead of returning a panel, and has no
    /// slide markers because this panel is faded through its CanvasGroup.
    /// </summary>
    private static void PostGame(Transform root, GameUI ui)
    {
        var size = new Vector2(940f, 430f);
        var panel = Panel("Post Game", root, size);
        panel.RectTransform!.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0f, 120f));
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var header = Text("Title", panel.Transform, "", 118f);
        header.OutlineWidth = 10f;
        header.ShadowOffset = new Vector2(0f, -9f);
        header.RectTransform!.Place(Top, new Vector2(900f, 170f), new Vector2(0f, -50f), new Vector2(0.5f, 1f));
        var detail = Text("Detail", panel.Transform, "", 84f);
        detail.OutlineWidth = 8f;
        detail.Gradient = CornerGradient.Vertical(Color.White, new Color(1f, 0.9f, 0.7f, 1f));
        detail.RectTransform!.Place(Bottom, new Vector2(900f, 130f), new Vector2(0f, 70f), new Vector2(0.5f, 0f));
        // Showing the panel takes both activating this object and raising the group's alpha from
        // 0; either alone leaves it unseen. The group also lets presses through until
        // BlocksRaycasts is turned on.
        panel.SceneObject.SetActive(false);
        ui.m_PostGameGroup = group;
        ui.m_PostGameHeader = header;
        ui.m_PostGameSubHeader = detail;
    }

    /// <summary>Places a bottom panel at its shown marker, with the hidden marker below the screen.</summary>
    private static void Segment(UISegment segment, Transform root, RectTransform holder, Vector2 anchor, Vector2 size, float shownY)
    {
        // Anchor and pivot are the same point, so for a bottom anchor the offset is the panel's
        // lower edge. The shop, 650 high, hides at -710, with its top 60 below the screen;
        // deriving this from size keeps a taller panel hidden too.
        holder.Place(anchor, size, new Vector2(0f, shownY), anchor);
        segment.m_HolderTrans = holder;
        segment.m_SlideInPoint = Marker(holder.SceneObject.Name + " Shown", root, anchor, size, new Vector2(0f, shownY), anchor);
        segment.m_SlideOutPoint = Marker(holder.SceneObject.Name + " Hidden", root, anchor, size, new Vector2(0f, -size.Y - 60f), anchor);
    }

    /// <summary>
    /// An empty rectangle that only records a position. Giving it the panel's own anchor, size and
    /// pivot means the two ends of a slide differ in offset alone.
    /// </summary>
    private static RectTransform Marker(string name, Transform root, Vector2 anchor, Vector2 size, Vector2 offset, Vector2 pivot) =>
        UiFactory.CreateRect(name, root).Place(anchor, size, offset, pivot);

    /// <summary>
    /// Sets size and looks only; the caller places the panel and turns RaycastTarget off where
    /// presses should pass through.
    /// </summary>
    private static Image Panel(string name, Transform parent, Vector2 size)
    {
        var panel = UiFactory.CreatePanel(name, parent, UiStyle.Panel, UiStyle.PanelRadius);
        panel.RectTransform!.SizeDelta = size;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.18f);
        panel.OutlineWidth = 4f;
        return panel;
    }

    /// <summary>
    /// The white fill leaves the sprite's colours untinted, and presses go through to whatever lies
    /// behind.
    /// </summary>
    private static Image Icon(string name, Transform parent, string sprite, Vector2 size)
    {
        var icon = UiFactory.CreatePanel(name, parent, Color.White);
        icon.Sprite = sprite;
        icon.RaycastTarget = false;
        icon.RectTransform!.SizeDelta = size;
        return icon;
    }

    /// <summary>
    /// The outline and shadow are defaults for ordinary text; larger headings overwrite them after
    /// this returns. With wrapping off, a long string stays on one line and can run past its
    /// rectangle.
    /// </summary>
    private static Label Text(string name, Transform parent, string text, float size)
    {
        var label = UiFactory.CreateLabel(name, parent, text, size, UiStyle.Title);
        label.Wrap = false;
        label.OutlineColor = UiStyle.TitleOutline;
        label.OutlineWidth = 6f;
        label.ShadowOffset = new Vector2(0f, -6f);
        return label;
    }
}
