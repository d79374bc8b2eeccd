// PathEditor: the pointer and the keys. A press on a handle picks its point; while held, the point
// follows the pointer across the horizontal plane at the point's own height (the pointer's ray meets
// that plane), keeping the offset between the pointer and the point at the press, so the point never
// jumps to the cursor. The arrow keys shift the whole path by half a metre along the world axis that is
// nearest the screen's direction, so "up" always moves it away from the viewer.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Paths.Editing;

public sealed partial class PathEditor
{
    private readonly List<UiRaycastResult> m_hits = new(16);
    private int m_dragging = -1;
    private Vector3 m_dragOffset;
    private float m_dragHeight;

    /// <summary>The control point being dragged, or −1.</summary>
    public int DraggedPoint => m_dragging;

    private void UpdateKeys()
    {
        // Keys belong to a text field while one is being typed in.
        if (EventSystem.Current?.Focused != null)
            return;
        for (var key = Key.Left; key <= Key.Down; key++)
        {
            if (InputState.GetKeyDown(key))
                ShiftTowards(key);
        }
    }

    /// <summary>Shifts the path half a metre the way an arrow key points on screen, along the nearest world axis.</summary>
    public void ShiftTowards(Key arrow)
    {
        var by = arrow switch
        {
            Key.Left => -ScreenRight(),
            Key.Right => ScreenRight(),
            Key.Up => ScreenAway(),
            Key.Down => -ScreenAway(),
            _ => Vector3.Zero,
        };
        if (by != Vector3.Zero)
            Shift(by * ShiftStep);
    }

    private void UpdatePointer()
    {
        var pointer = InputState.PointerPosition;
        if (InputState.PointerDown)
            BeginDrag(pointer);
        // The ray meets the plane a float's breadth off its height; the point keeps its height exactly.
        if (m_dragging >= 0 && InputState.PointerHeld && GroundUnder(pointer, m_dragHeight) is { } hit)
            MovePoint(m_dragging, new Vector3(hit.X + m_dragOffset.X, m_dragHeight, hit.Z + m_dragOffset.Z));
        if (InputState.PointerUp)
            EndDrag();
    }

    private void BeginDrag(Vector2 pointer)
    {
        EndDrag();
        var index = HandleUnder(pointer);
        if (index < 0)
            return;
        var point = Selected!.Path.bezier.points[index];
        if (GroundUnder(pointer, point.Y) is not { } hit)
            return;
        m_dragging = index;
        m_dragHeight = point.Y;
        m_dragOffset = new Vector3(point.X - hit.X, 0f, point.Z - hit.Z);
    }

    private void EndDrag() => m_dragging = -1;

    /// <summary>The point whose handle is the topmost UI element under the pointer, or −1 (a button or nothing).</summary>
    private int HandleUnder(Vector2 pointer)
    {
        UiRaycaster.RaycastAll(pointer, m_hits);
        if (m_hits.Count == 0)
            return -1;
        var top = m_hits[0].Graphic;
        for (var i = 0; i < m_handles.Count; i++)
        {
            if (m_handles[i] == top)
                return i;
        }
        return -1;
    }

    /// <summary>Where the pointer's ray meets the horizontal plane at <paramref name="height"/>, or null when it runs above it or away.</summary>
    internal static Vector3? GroundUnder(Vector2 pointer, float height)
    {
        if (Camera.Main is not { } camera)
            return null;
        var ray = camera.ScreenPointToRay(pointer);
        var dy = ray.Direction.Y;
        if (MathF.Abs(dy) < 1e-6f)
            return null;
        var distance = (height - ray.Origin.Y) / dy;
        if (distance <= 0f || !float.IsFinite(distance))
            return null;
        var hit = ray.GetPoint(distance);
        return float.IsFinite(hit.X) && float.IsFinite(hit.Z) ? hit : null;
    }

    private static Vector3 ScreenRight() => NearestAxis(Camera.Main?.Transform.Right ?? Vector3.UnitX);

    private static Vector3 ScreenAway() => NearestAxis(Camera.Main?.Transform.Forward ?? Vector3.UnitZ);

    /// <summary>The world axis (±X or ±Z) closest to a direction's ground part.</summary>
    private static Vector3 NearestAxis(Vector3 d)
    {
        if (MathF.Abs(d.X) >= MathF.Abs(d.Z))
            return d.X >= 0f ? Vector3.UnitX : -Vector3.UnitX;
        return d.Z >= 0f ? Vector3.UnitZ : -Vector3.UnitZ;
    }
}
