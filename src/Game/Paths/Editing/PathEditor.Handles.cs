// PathEditor: the handles on screen. Each control point of the chosen path is a round image placed where
// the main camera sees the point, anchors big and warm, handles small and pale, and a dotted line runs
// from each anchor to its handles. They are UI images on the page's own canvas, placed after the cameras
// moved (late update), so the pointer finds them with the same raycast as the buttons. Images are made
// once and reused; a point behind the camera, or in the band of the page strip at the top, shows none.
using System.Numerics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Paths.Editing;

public sealed partial class PathEditor
{
    public const float AnchorSize = 64f;
    public const float HandleSize = 42f;
    private const float DotSize = 14f;
    private const int DotsPerLine = 7;

    /// <summary>The band at the top of the page (canvas units) kept free for the page strip.</summary>
    internal float m_TopBand;

    internal Color m_AnchorColor = new(1f, 0.72f, 0.18f, 1f);
    internal Color m_HandleColor = new(0.85f, 0.95f, 1f, 1f);
    internal Color m_DraggedColor = new(1f, 0.35f, 0.25f, 1f);
    internal Color m_EdgeColor = new(0.1f, 0.16f, 0.35f, 1f);

    private readonly List<Image> m_handles = [];
    private readonly List<Image> m_dots = [];
    private RectTransform? m_lineLayer;
    private RectTransform? m_pointLayer;

    /// <summary>The handle image of control point <paramref name="index"/> of the chosen path, for tests and tools.</summary>
    public Image? HandleOf(int index) => index >= 0 && index < m_handles.Count && m_handles[index].SceneObject.ActiveSelf ? m_handles[index] : null;

    private void PlaceHandles()
    {
        var bezier = Selected?.Path.bezier;
        var camera = Camera.Main;
        var canvas = m_HandleLayer?.Canvas;
        var count = bezier == null || camera == null || canvas == null ? 0 : bezier.NumPoints;
        var usedDots = 0;
        for (var i = 0; i < count; i++)
        {
            var image = HandleImage(i);
            var shown = ToCanvas(camera!, canvas!, bezier!.points[i], out var at);
            image.SceneObject.SetActive(shown);
            if (!shown)
                continue;
            var anchor = i % 3 == 0;
            image.Color = i == m_dragging ? m_DraggedColor : anchor ? m_AnchorColor : m_HandleColor;
            var size = anchor ? AnchorSize : HandleSize;
            image.CornerRadius = size * 0.5f;
            image.RectTransform!.Place(Vector2.Zero, new Vector2(size), at, new Vector2(0.5f, 0.5f));
            if (!anchor)
            {
                // Handle 3k+1 belongs to the anchor before it, handle 3k+2 to the one after.
                var owner = i % 3 == 1 ? i - 1 : i + 1;
                if (ToCanvas(camera!, canvas!, bezier.points[owner], out var from))
                    usedDots = PlaceDots(from, at, usedDots);
            }
        }
        for (var i = count; i < m_handles.Count; i++)
            m_handles[i].SceneObject.SetActive(false);
        for (var i = usedDots; i < m_dots.Count; i++)
            m_dots[i].SceneObject.SetActive(false);
    }

    private int PlaceDots(Vector2 from, Vector2 to, int used)
    {
        for (var k = 1; k <= DotsPerLine; k++)
        {
            var dot = DotImage(used++);
            dot.SceneObject.SetActive(true);
            dot.RectTransform!.Place(Vector2.Zero, new Vector2(DotSize), Vector2.Lerp(from, to, k / (DotsPerLine + 1f)), new Vector2(0.5f, 0.5f));
        }
        return used;
    }

    /// <summary>The canvas position of a world point, false when it is behind the camera, off screen or in the top band.</summary>
    private bool ToCanvas(Camera camera, Canvas canvas, Vector3 world, out Vector2 at)
    {
        var screen = camera.WorldToScreenPoint(world);
        at = new Vector2(screen.X, screen.Y) / canvas.ScaleFactor;
        var rect = canvas.Rect;
        return screen.Z > camera.NearClipPlane && at.X >= 0f && at.X <= rect.Width && at.Y >= 0f && at.Y <= rect.Height - m_TopBand;
    }

    private Image HandleImage(int index)
    {
        while (m_handles.Count <= index)
        {
            var image = UiFactory.CreatePanel($"Handle {m_handles.Count}", Layers().Points.Transform, m_HandleColor);
            image.OutlineColor = m_EdgeColor;
            image.OutlineWidth = 5f;
            m_handles.Add(image);
        }
        return m_handles[index];
    }

    private Image DotImage(int index)
    {
        while (m_dots.Count <= index)
        {
            // Dark dots read on grass, sand and the pale road alike.
            var dot = UiFactory.CreatePanel($"Dot {m_dots.Count}", Layers().Lines.Transform, m_EdgeColor, DotSize * 0.5f);
            dot.RaycastTarget = false;
            m_dots.Add(dot);
        }
        return m_dots[index];
    }

    /// <summary>The lines under the points, so a dot never covers the handle it leads to.</summary>
    private (RectTransform Lines, RectTransform Points) Layers()
    {
        m_lineLayer ??= UiFactory.CreateRect("Lines", m_HandleLayer!.Transform).Stretch();
        m_pointLayer ??= UiFactory.CreateRect("Points", m_HandleLayer!.Transform).Stretch();
        return (m_lineLayer, m_pointLayer);
    }
}
