// Canvas: the root of a UI tree. It is laid out in reference units (1080 × 1920 for the portrait view)
// and scaled to the letterboxed view in pixels, so a panel keeps its place and proportion at every window
// size. Canvases with a higher sort order draw on top and are hit first.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.UI;

public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private static readonly List<Canvas> _active = [];

    public Vector2 ReferenceResolution { get; set; } = DefaultReferenceResolution;

    public int SortOrder { get; set; }

    /// <summary>Enabled canvases, in the order they draw (sort order, then the order they were enabled).</summary>
    public static IReadOnlyList<Canvas> Active => _active;

    /// <summary>Screen pixels per canvas unit: the view is fitted inside the reference resolution.</summary>
    public float ScaleFactor => MathF.Min(Display.Width / ReferenceResolution.X, Display.Height / ReferenceResolution.Y);

    /// <summary>The canvas's own rectangle in canvas units: the whole view.</summary>
    public UiRect Rect => new(0f, 0f, Display.Width / ScaleFactor, Display.Height / ScaleFactor);

    protected internal override void OnEnable()
    {
        var i = 0;
        while (i < _active.Count && _active[i].SortOrder <= SortOrder)
            i++;
        _active.Insert(i, this);
    }

    protected internal override void OnDisable() => _active.Remove(this);

    internal static void ResetAll() => _active.Clear();
}
