// HudBuilder: the level's designer controls. A round pause button at the upper left opens the debug
// dialog (a dimmed screen with a panel: Resume, Restart, Menu), with the frame-rate reading under the
// button; a round tuning button at the upper right shows and hides the debug view. The pause button and
// the dialog draw over the overlay but under the debug view, which covers them while it is open; the
// tuning button has a canvas of its own above the view, so the same button closes it again.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Content.Ui;

internal static class HudBuilder
{
    public const int HudSortOrder = 10;
    public const int DebugButtonSortOrder = 110;

    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 RoundSize = new(120f, 120f);
    private static readonly Vector2 DialogSize = new(760f, 780f);
    private static readonly Vector2 DialogButtonSize = new(560f, 140f);

    // Red at a standstill, yellow at half speed, green at the full 60 frames a second.
    private static readonly Color Slow = Color.FromHex(0xFF4A3D);
    private static readonly Color Middling = Color.FromHex(0xFFD23F);
    private static readonly Color Smooth = Color.FromHex(0x5CE65C);

    public static HudManager Add()
    {
        var canvas = UiFactory.CreateCanvas("HUD", HudSortOrder);
        var hud = canvas.SceneObject.AddComponent<HudManager>();
        var pause = RoundButton("Pause Button", canvas.Transform, UiIcons.Pause, TopLeft, new Vector2(30f, -30f));
        pause.OnClick.AddListener(hud.DebugButtonClicked);
        AddFrameRate(canvas.Transform);
        hud.debugDialog = Dialog(canvas.Transform, hud);

        var top = UiFactory.CreateCanvas("HUD Debug Button", DebugButtonSortOrder);
        hud.debugButton = RoundButton("Debug Button", top.Transform, UiIcons.Tuning, TopRight, new Vector2(-30f, -30f)).SceneObject;
        return hud;
    }

    private static void AddFrameRate(Transform root)
    {
        var label = UiFactory.CreateLabel("FPS", root, "", 44f, Smooth);
        label.Alignment = TextAnchor.UpperLeft;
        label.Wrap = false;
        label.OutlineColor = UiStyle.TitleOutline;
        label.OutlineWidth = 5f;
        label.RectTransform!.Place(TopLeft, new Vector2(320f, 110f), new Vector2(36f, -170f), TopLeft);
        var counter = label.SceneObject.AddComponent<FPSCounter>();
        counter.Display = label;
        counter.m_Gradient = Gradient.Of(Slow, Middling, Smooth);
    }

    private static SceneObject Dialog(Transform root, HudManager hud)
    {
        // The dim covers the whole screen, so no press reaches the level while the dialog is open.
        var dim = UiFactory.CreatePanel("Debug Dialog", root, UiStyle.DebugBackdrop);
        dim.RectTransform!.Stretch();

        var panel = UiFactory.CreatePanel("Panel", dim.Transform, UiStyle.Panel, UiStyle.PanelRadius);
        panel.RectTransform!.Place(Centre, DialogSize, new Vector2(0f, 60f));
        panel.OutlineColor = UiStyle.PanelEdge;
        panel.OutlineWidth = 4f;

        var title = UiFactory.CreateLabel("Title", panel.Transform, "PAUSED", 110f, UiStyle.Title);
        title.Wrap = false;
        title.Gradient = CornerGradient.Vertical(Color.White, UiStyle.TitleLow);
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 10f;
        title.ShadowOffset = new Vector2(0f, -9f);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(700f, 170f), new Vector2(0f, -40f), new Vector2(0.5f, 1f));

        var y = -240f;
        DialogButton("Resume", panel.Transform, y, warm: true).OnClick.AddListener(hud.DebugButtonClicked);
        y -= DialogButtonSize.Y + 36f;
        DialogButton("Restart", panel.Transform, y, warm: false).OnClick.AddListener(hud.Reset);
        y -= DialogButtonSize.Y + 36f;
        DialogButton("Menu", panel.Transform, y, warm: false).OnClick.AddListener(hud.BackToMenu);

        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    private static Button DialogButton(string text, Transform parent, float y, bool warm)
    {
        var button = UiStyle.PillButton(text, parent, text, DialogButtonSize, warm, 64f, textOutline: 6f);
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 1f), DialogButtonSize, new Vector2(0f, y), new Vector2(0.5f, 1f));
        return button;
    }

    private static Button RoundButton(string name, Transform parent, string icon, Vector2 corner, Vector2 offset)
    {
        var back = UiFactory.CreatePanel(name, parent, UiStyle.QuietButton, RoundSize.Y * 0.5f);
        back.RectTransform!.Place(corner, RoundSize, offset, corner);
        back.OutlineColor = UiStyle.PanelEdge;
        back.OutlineWidth = 4f;
        var button = back.SceneObject.AddComponent<Button>();
        button.TargetGraphic = back;
        var sign = UiFactory.CreatePanel("Icon", back.Transform, Color.White);
        sign.Sprite = icon;
        sign.RaycastTarget = false;
        sign.RectTransform!.Place(Centre, new Vector2(76f, 76f), Vector2.Zero);
        return button;
    }
}
