// UiStyle: the game's look for canvases: rounded translucent panels, bold light text with a dark
// outline, warm buttons.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Content;

internal static class UiStyle
{
    public static readonly Color Panel = new(0.08f, 0.12f, 0.22f, 0.72f);
    public static readonly Color DebugBackdrop = new(0.02f, 0.04f, 0.1f, 0.6f);
    public static readonly Color Button = new(1f, 0.72f, 0.18f, 1f);
    public static readonly Color ButtonText = new(0.25f, 0.13f, 0.02f, 1f);
    public static readonly Color Title = new(1f, 0.97f, 0.88f, 1f);
    public static readonly Color TitleOutline = new(0.1f, 0.16f, 0.35f, 1f);
    public static readonly Color ButtonEdge = new(0.85f, 0.45f, 0.05f, 1f);
    public static readonly Color QuietButton = new(0.08f, 0.12f, 0.22f, 0.6f);
    public static readonly Color PanelEdge = new(1f, 1f, 1f, 0.18f);
    public static readonly Color TitleLow = new(1f, 0.85f, 0.5f, 1f);

    // The menu's emblem.
    public static readonly Color EmblemSky = new(0.55f, 0.8f, 0.98f, 1f);
    public static readonly Color Stone = new(0.72f, 0.74f, 0.78f, 1f);
    public static readonly Color Pennant = new(0.9f, 0.2f, 0.2f, 1f);
    public static readonly Color Sea = new(0.1f, 0.72f, 0.8f, 1f);
    public static readonly Color DeepSea = new(0.06f, 0.42f, 0.7f, 1f);
    public static readonly Color Foam = new(0.92f, 0.98f, 1f, 1f);

    public const float PanelRadius = 48f;

    /// <summary>
    /// A rounded button of the game's look: warm (orange with dark text) for the action a screen offers
    /// first, quiet (dark glass with light, outlined text) for the others. The caller places it.
    /// </summary>
    public static Button PillButton(string name, Transform parent, string text, Vector2 size, bool warm, float fontSize, float textOutline = 4f)
    {
        var button = UiFactory.CreateButton(name, parent, text, size, warm ? Button : QuietButton, warm ? ButtonText : Title, fontSize);
        var image = (Image)button.TargetGraphic!;
        image.CornerRadius = size.Y * 0.5f;
        image.OutlineColor = warm ? ButtonEdge : PanelEdge;
        image.OutlineWidth = 4f;
        var label = button.SceneObject.GetComponentInChildren<Label>(includeInactive: true)!;
        label.Wrap = false;
        if (!warm)
        {
            label.OutlineColor = TitleOutline;
            label.OutlineWidth = textOutline;
        }
        return button;
    }
}
