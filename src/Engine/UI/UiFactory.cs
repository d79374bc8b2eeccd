// UiFactory: builds the common pieces of a canvas (a canvas with its event system, panels, labels,
// buttons, toggles, text fields) so tools and scene builders write one line per element. Every object
// it makes sits on the "UI" layer.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.UI;

public static class UiFactory
{
    /// <summary>The physics layer of UI objects ("UI").</summary>
    public static int UiLayer => Physics.Layers.UI;

    public static Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var obj = new SceneObject(name) { Layer = UiLayer };
        obj.AddComponent<RectTransform>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // Inactive ones count too: while a scene builder runs, nothing it made is live yet, and a second
        // event system would click every control twice.
        if (SceneManager.FindComponent<EventSystem>(includeInactive: true) == null)
            new SceneObject("EventSystem").AddComponent<EventSystem>();
        return canvas;
    }

    public static RectTransform CreateRect(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent) { Layer = UiLayer };
        return obj.AddComponent<RectTransform>();
    }

    public static Image CreatePanel(string name, Transform parent, Color color, float cornerRadius = 0f)
    {
        var rect = CreateRect(name, parent);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>Turns a panel into a scrolling column: the panel masks and scrolls, the returned content grows with its children.</summary>
    public static VerticalLayoutGroup CreateScrollColumn(Image viewport, Padding padding, float spacing, Vector2 childAlignment)
    {
        viewport.SceneObject.AddComponent<RectMask>();
        var content = CreateRect("Content", viewport.Transform);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = padding;
        column.Spacing = spacing;
        column.FitToContent = true;
        column.ChildAlignment = childAlignment;
        var scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.RectTransform;
        scroll.Content = content;
        return column;
    }

    public static Label CreateLabel(string name, Transform parent, string text, float fontSize, Color color)
    {
        var rect = CreateRect(name, parent);
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        return label;
    }

    public static Button CreateButton(string name, Transform parent, string text, Vector2 size, Color color, Color textColor, float fontSize = 56f)
    {
        var image = CreatePanel(name, parent, color, cornerRadius: size.Y * 0.3f);
        image.RectTransform!.SizeDelta = size;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = CreateLabel("Text", image.Transform, text, fontSize, textColor);
        label.RectTransform!.Stretch();
        return button;
    }

    public static Toggle CreateToggle(string name, Transform parent, Vector2 size, Color back, Color check)
    {
        var image = CreatePanel(name, parent, back, cornerRadius: size.Y * 0.2f);
        image.RectTransform!.SizeDelta = size;
        var toggle = image.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        var mark = CreatePanel("Checkmark", image.Transform, check, cornerRadius: size.Y * 0.15f);
        mark.RectTransform!.Stretch(size.X * 0.2f, size.Y * 0.2f, size.X * 0.2f, size.Y * 0.2f);
        mark.RaycastTarget = false;
        mark.SceneObject.SetActive(false);
        toggle.Checkmark = mark.SceneObject;
        return toggle;
    }

    public static InputField CreateInputField(string name, Transform parent, Vector2 size, Color back, Color textColor, float fontSize = 44f)
    {
        var image = CreatePanel(name, parent, back, cornerRadius: size.Y * 0.2f);
        image.RectTransform!.SizeDelta = size;
        var field = image.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = image;
        var text = CreateLabel("Text", image.Transform, "", fontSize, textColor);
        text.RectTransform!.Stretch(16f, 4f, 16f, 4f);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
        field.TextComponent = text;
        return field;
    }
}
