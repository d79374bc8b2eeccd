// PathEditor: the debug view's path page in a level. The designer picks one of the level's paths, drags
// its anchors and handles on screen (PathEditor.Pointer.cs, drawn by PathEditor.Handles.cs), and shapes it
// with the toolbar: add or remove the last segment, straighten, turn by 15°, shift by half a metre. Every
// edit rebuilds the path's mesh at once and is copied into the level's layout, which Save writes back to
// the layout file (PathEditor.Save.cs). The component sits on the page's root, which the page strip shows
// and hides, so it runs only while the page is open; the game is paused meanwhile.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Paths.Editing;

public sealed partial class PathEditor : Component
{
    /// <summary>How far one shift moves the whole path, in metres.</summary>
    public const float ShiftStep = 0.5f;

    /// <summary>How far one turn button turns the path about its centre, in degrees.</summary>
    public const int RotateStep = 15;

    public const string NoPathsText = "This level has no paths.";
    public const string LastSegmentText = "A path keeps at least one segment.";

    private int m_selected;

    /// <summary>The level's paths; null in a level built without them.</summary>
    internal LevelPaths? m_Paths;

    internal Label? m_PathName;
    internal Label? m_PathInfo;
    internal Label? m_Message;

    /// <summary>The chooser and the toolbar, hidden in a level without paths.</summary>
    internal SceneObject? m_Controls;

    /// <summary>"This level has no paths.", shown instead of the controls.</summary>
    internal SceneObject? m_NoPaths;

    /// <summary>The layer the handles and their lines are drawn on, under the controls.</summary>
    internal RectTransform? m_HandleLayer;

    /// <summary>The line under the chooser: what the last edit or save did, or why it could not.</summary>
    public string Message { get; private set; } = "";

    public int PathCount => m_Paths?.Paths.Count ?? 0;

    /// <summary>The path being edited, or null when the level has none.</summary>
    public LevelPaths.Entry? Selected => PathCount == 0 ? null : m_Paths!.Paths[Math.Clamp(m_selected, 0, PathCount - 1)];

    protected override void OnEnable()
    {
        EndDrag();
        Refresh();
    }

    protected override void OnDisable() => EndDrag();

    protected override void OnUpdate()
    {
        if (Selected == null)
            return;
        UpdateKeys();
        UpdatePointer();
    }

    protected override void OnLateUpdate() => PlaceHandles();

    public void SelectNext() => Select(m_selected + 1);

    public void SelectPrevious() => Select(m_selected - 1);

    /// <summary>Chooses a path by its index, wrapping round at both ends.</summary>
    public void Select(int index)
    {
        if (PathCount == 0)
            return;
        EndDrag();
        m_selected = ((index % PathCount) + PathCount) % PathCount;
        SetMessage("");
        Refresh();
    }

    /// <summary>Appends a straight segment that continues the last one.</summary>
    public void AddSegment()
    {
        if (Selected is not { } entry)
            return;
        entry.Path.bezier.AddSegment();
        Edited(entry, $"Added segment {entry.Path.bezier.NumSegments}.");
    }

    /// <summary>Removes the last segment; the first one always stays.</summary>
    public void RemoveSegment()
    {
        if (Selected is not { } entry)
            return;
        var bezier = entry.Path.bezier;
        if (bezier.NumSegments <= 1)
        {
            SetMessage(LastSegmentText);
            return;
        }
        var removed = bezier.NumSegments;
        bezier.RemoveSegment(removed - 1);
        Edited(entry, $"Removed segment {removed}.");
    }

    /// <summary>"Y" makes the path level at its first anchor's height; "X" and "Z" run it along that axis.</summary>
    public void Straighten(string axis)
    {
        if (Selected is not { } entry)
            return;
        entry.Path.bezier.StraightenCurve(axis);
        Edited(entry, axis == "Y" ? "Levelled the path." : $"Straightened the path along {axis}.");
    }

    /// <summary>Turns the path about the centre of its points, in degrees (positive: +Z towards +X).</summary>
    public void Rotate(int degrees)
    {
        if (Selected is not { } entry)
            return;
        entry.Path.RotationAngle = degrees;
        entry.Path.RotatePath();
        Edited(entry, $"Turned the path by {degrees}°.");
    }

    /// <summary>Moves the whole path by a world offset.</summary>
    public void Shift(Vector3 by)
    {
        if (Selected is not { } entry || !IsFinite(by))
            return;
        entry.Path.bezier.PositionChanged(by);
        Edited(entry, $"Shifted the path by ({Metres(by.X)}, {Metres(by.Z)}) m.");
    }

    /// <summary>
    /// Moves control point <paramref name="index"/> to a world position, kept on the island's top; an
    /// anchor takes its two handles along, so the curve keeps its shape on both sides. Refuses a position
    /// that is not finite. Returns whether the point moved.
    /// </summary>
    public bool MovePoint(int index, Vector3 position)
    {
        if (Selected is not { } entry)
            return false;
        var bezier = entry.Path.bezier;
        if (index < 0 || index >= bezier.NumPoints)
            return false;
        if (!IsFinite(position))
        {
            SetMessage("That point lies nowhere on the island; it stays where it was.");
            return false;
        }
        var target = KeepOnIsland(position);
        var delta = target - bezier.points[index];
        if (delta == Vector3.Zero)
            return false;
        bezier.MovePoint(index, target);
        if (index % 3 == 0)
        {
            if (index > 0)
                bezier.MovePoint(index - 1, bezier.points[index - 1] + delta);
            if (index + 1 < bezier.NumPoints)
                bezier.MovePoint(index + 1, bezier.points[index + 1] + delta);
        }
        Edited(entry, "");
        return true;
    }

    /// <summary>Clamps a point's ground position into the island's circle, to the centimetre.</summary>
    private Vector3 KeepOnIsland(Vector3 p)
    {
        var radius = m_Paths!.Layout.IslandRadius;
        var flat = new Vector2(p.X, p.Z);
        if (radius > 0f && flat.Length() > radius)
            flat *= radius / flat.Length();
        return new Vector3(Centimetres(flat.X), p.Y, Centimetres(flat.Y));
    }

    private void Edited(LevelPaths.Entry entry, string message)
    {
        entry.Path.UpdateMesh();
        m_Paths!.StorePoints(entry);
        if (message.Length > 0)
            SetMessage(message);
        Refresh();
    }

    private void SetMessage(string text)
    {
        Message = text;
        if (m_Message != null)
            m_Message.Text = text;
    }

    /// <summary>Shows the chosen path's name and measures, or the note for a level without paths.</summary>
    private void Refresh()
    {
        var entry = Selected;
        m_Controls?.SetActive(entry != null);
        m_NoPaths?.SetActive(entry == null);
        if (entry == null)
        {
            SetMessage("");
            return;
        }
        if (m_PathName != null)
            m_PathName.Text = entry.Place.Name.Length > 0 ? entry.Place.Name : $"Path {m_selected + 1}";
        if (m_PathInfo != null)
        {
            var segments = entry.Path.bezier.NumSegments;
            m_PathInfo.Text = $"{m_selected + 1} of {PathCount} · {entry.Place.Piece} · {segments} segment{(segments == 1 ? "" : "s")}";
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static float Centimetres(float v) => MathF.Round(v * 100f) / 100f;

    private static string Metres(float v) => v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);
}
