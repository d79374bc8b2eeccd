/*
 * Drives the path editor's page as a user would, over a level built from a layout file in a
 * temporary folder. Open writes the layout, loads the level from that file and reaches the page by
 * key and tap; Click, Tap and Drag then feed input and step the driver so that the page can react.
 * Tests compare three things that must stay in step: the chosen path's curve, its built mesh and
 * the layout entry that gets saved. The save tests also arrange a solution file and a second level
 * file in the folder, to check which files are written and what the message says.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Content;
using SiegeTide.Game.Paths;
using SiegeTide.Game.Paths.Editing;
using SiegeTide.Game.Tests.Content;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Tuning;

namespace SiegeTide.Game.Tests.Paths;

/// <summary>
/// The real level builder's small level with two paths (a path object per layout path and the level's
/// path record), and the editor's page over it, driven through the pointer and the keys.
/// </summary>
public sealed class PathEditorTests : GameTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the fresh GUID keeps the files of
    /// one test away from those of another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"st-editor-{Guid.NewGuid():N}");

    public PathEditorTests() => Directory.CreateDirectory(_folder);

    public override void Dispose()
    {
        base.Dispose();
        // Some tests leave files read-only, and on Windows a recursive delete fails on those, so
        // the attributes are cleared first.
        foreach (var f in Directory.GetFiles(_folder, "*", SearchOption.AllDirectories))
            File.SetAttributes(f, FileAttributes.Normal);
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Looked up again on each use, and with inactive objects included, because the editor's object
    /// is inactive while another page shows.
    /// </summary>
    private PathEditor Editor => SceneManager.FindComponent<PathEditor>(includeInactive: true)!;

    private LevelPaths Paths => SceneManager.FindComponent<LevelPaths>()!;

    /// <summary>
    /// This is the live curve of the chosen path, so it changes when the chooser moves on. Tests
    /// that need the old points copy them with ToArray before an edit.
    /// </summary>
    private Bezier Curve => Editor.Selected!.Path.bezier;

    /// <summary>Two paths on the island's front: a two-segment road across it and a one-segment fence.</summary>
    private static LevelLayout Layout(bool withPaths = true)
    {
        // Both paths are laid over the small fixture level. A curve of n segments has 3n + 1
        // points: seven for the road's two segments, four for the fence's one.
        var layout = LevelFixture.Small();
        if (!withPaths)
            return layout;
        layout.Paths =
        [
            new LevelLayout.PathPlace
            {
                Name = "Road to the Gate",
                Piece = LevelLayout.PathPiece.Road,
                Collider = LevelLayout.PathCollider.Walkable,
                Points = [P(-12, 0, -8), P(-9, 0.5f, -9), P(-6, 0.5f, -10), P(-3, 0, -10), P(0, 0, -10), P(3, 1, -11), P(6, 0, -12)],
            },
            new LevelLayout.PathPlace
            {
                Name = "Fence",
                Piece = LevelLayout.PathPiece.Fence,
                Collider = LevelLayout.PathCollider.Blocking,
                Points = [P(4, 0, 8), P(6, 0, 8), P(8, 0, 8), P(10, 0, 8)],
            },
        ];
        return layout;
    }

    private static LevelLayout.PointPlace P(float x, float y, float z) => new() { X = x, Y = y, Z = z };

    /// <summary>Loads the level, writes its layout to a file the level counts as read from, and opens the Paths page by the real input.</summary>
    private string Open(LevelLayout layout, string? file = null)
    {
        file ??= Path.Combine(_folder, "01.json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        // The level is built from the file and not from the passed object, so the layout the
        // editor changes is the one read back here. A test has to look at Paths.Layout or the
        // chosen entry to see edits.
        LevelLayoutWriter.Save(layout, file);
        Application.AssetsRoot = LevelFixture.FindAssets();
        GameContent.Install();
        SceneManager.SetBuildList(["00", "01"]);
        SceneManager.SetBuilders(name => name == "01" ? scene => Build(scene, LevelBuilder.Load(file), file) : null);
        SceneManager.LoadNow("01");
        Driver.Step(120); // the stage cameras settle
        // The key is held over one step and then released, so the driver sees it go down before it
        // comes up. The tabs are looked up after that.
        InputState.Feed.KeyDown(Key.F1);
        Driver.Step();
        InputState.Feed.KeyUp(Key.F1);
        var tabs = SceneManager.FindComponent<DebugViewTabs>()!;
        // Tabs are picked by the number of the DebugPage value, so the order of the tabs has to
        // match the order of that enum.
        Tap(tabs.Tabs[(int)DebugPage.Paths].TargetGraphic!);
        Driver.Step();
        return file;
    }

    private static void Build(Scene scene, LevelLayout layout, string file) => LevelBuilder.Build(scene, layout, file);

    private void Tap(Graphic g) => Tap(g.RectTransform!.ScreenRect.Center);

    /// <summary>
    /// Press and release are fed at one spot before a single step, which makes a tap. Drag below
    /// steps between its events instead.
    /// </summary>
    private void Tap(Vector2 p)
    {
        InputState.Feed.PointerDown(p);
        InputState.Feed.PointerUp(p);
        Driver.Step();
    }

    /// <summary>Taps a control of the page; a listener that threw would only be logged, so that is checked too.</summary>
    private void Click(string button)
    {
        Tap(Editor.Transform.Find("Controls/" + button)!.SceneObject.GetComponent<Image>()!);
        Assert.Equal(0, Logs.Count(LogLevel.Error));
    }

    /// <summary>
    /// The pointer stops halfway and is stepped there, so the editor handles a move in the middle
    /// of the drag as well as one at the end. The release gets its own step, after which the drag
    /// must be over.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        InputState.Feed.PointerDown(from);
        Driver.Step();
        InputState.Feed.PointerMove(Vector2.Lerp(from, to, 0.5f));
        Driver.Step();
        InputState.Feed.PointerMove(to);
        Driver.Step();
        InputState.Feed.PointerUp(to);
        Driver.Step();
    }

    /// <summary>
    /// The point must have a handle on the page, since HandleOf gives null for an index past the
    /// curve's last point.
    /// </summary>
    private Vector2 ScreenOf(int point) => Editor.HandleOf(point)!.RectTransform!.ScreenRect.Center;

    /// <summary>
    /// Layout points are stored relative to the entry's height, so they are turned back into world
    /// space before being compared with the curve. The counts are compared first, which catches a
    /// segment added to one side and not to the other.
    /// </summary>
    private void AssertLayoutFollowsCurve()
    {
        var entry = Editor.Selected!;
        Assert.Equal(entry.Path.bezier.NumPoints, entry.Place.Points.Count);
        for (var i = 0; i < entry.Place.Points.Count; i++)
        {
            var back = LevelPaths.ToWorld(entry.Place.Points[i], entry.Height);
            Assert.True(Vector3.Distance(back, entry.Path.bezier.points[i]) < 1e-3f, $"point {i}: layout {back}, curve {entry.Path.bezier.points[i]}");
        }
    }

    [Fact]
    public void The_paths_page_shows_the_chosen_paths_handles_and_its_chooser_goes_round_both_ways()
    {
        Open(Layout());

        Assert.True(Editor.SceneObject.ActiveInHierarchy);
        var name = Editor.m_PathName!;
        Assert.Equal("Road to the Gate", name.Text);
        Assert.Equal("1 of 2 · Road · 2 segments", Editor.m_PathInfo!.Text);
        Assert.False(Editor.m_NoPaths!.ActiveSelf);
        // Anchors at every third point are the big ones; all seven points sit where the camera sees them.
        for (var i = 0; i < 7; i++)
        {
            var size = Editor.HandleOf(i)!.RectTransform!.Rect.Width;
            Assert.Equal(i % 3 == 0 ? PathEditor.AnchorSize : PathEditor.HandleSize, size);
            var seen = Camera.Main!.WorldToScreenPoint(Curve.points[i]);
            Assert.True(Vector2.Distance(new Vector2(seen.X, seen.Y), ScreenOf(i)) < 0.5f, $"handle {i}");
        }

        Click("Path Chooser/Next Path");
        Assert.Equal("Fence", name.Text);
        // The fence has four points, 0 to 3, so the road's handle 4 must be gone after the switch.
        Assert.Null(Editor.HandleOf(4));
        // With two paths, one more step forward wraps round to the first, and a step back from the
        // first wraps to the last.
        Click("Path Chooser/Next Path");
        Assert.Equal("Road to the Gate", name.Text);
        Click("Path Chooser/Previous Path");
        Assert.Equal("Fence", name.Text);

        // Another page of the view, or the view closed, hides the editor.
        Tap(SceneManager.FindComponent<DebugViewTabs>()!.Tabs[(int)DebugPage.Tuning].TargetGraphic!);
        Assert.False(Editor.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Anchors sit at 0, 3 and 6, and their handles are the direct neighbours. Anchor 3 therefore
    /// moves 2 and 4, anchor 0 has nothing before it and moves just 1, and point 5 is itself a
    /// handle of anchor 6.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2, 4 })] // an inner anchor takes both its handles
    [InlineData(0, new[] { 1 })] // the first anchor has one
    [InlineData(5, new int[0])] // a handle moves alone
    public void Dragging_a_point_moves_it_across_its_own_height_and_an_anchor_takes_its_handles(int point, int[] alongWith)
    {
        Open(Layout());
        var before = Curve.points.ToArray();
        var mesh = Editor.Selected!.Path.Filter.SharedMesh;
        var from = ScreenOf(point);
        var to = from + new Vector2(40f, -25f);
        // The press lands a little off the point's centre: the point keeps that offset, it does not jump.
        var offset = before[point] - PathEditor.GroundUnder(from, before[point].Y)!.Value;
        var expected = PathEditor.GroundUnder(to, before[point].Y)!.Value + offset;

        Drag(from, to);

        var moved = Curve.points[point];
        // The drag runs in the horizontal plane at the point's own height, so Y must come back
        // exactly, without a tolerance.
        Assert.Equal(before[point].Y, moved.Y);
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Z), new Vector2(moved.X, moved.Z)) < 0.01f, $"expected {expected}, got {moved}");
        var delta = moved - before[point];
        // If the point had barely moved, the neighbour checks below would pass whether or not the
        // handles followed, so a real distance is required first.
        Assert.True(delta.Length() > 0.3f, $"the drag moved the point only {delta}");
        for (var i = 0; i < before.Length; i++)
        {
            if (i == point)
                continue;
            var want = Array.IndexOf(alongWith, i) >= 0 ? before[i] + delta : before[i];
            Assert.True(Vector3.Distance(want, Curve.points[i]) < 1e-4f, $"point {i}: expected {want}, got {Curve.points[i]}");
        }
        // A rebuild puts a new mesh object on the filter, so a changed reference shows that the
        // drag reached the mesh.
        Assert.NotSame(mesh, Editor.Selected!.Path.Filter.SharedMesh);
        // An index of -1 means that no point is held, so the release has ended the drag.
        Assert.Equal(-1, Editor.DraggedPoint);
        AssertLayoutFollowsCurve();
    }

    [Fact]
    public void A_drag_stops_at_the_shore_a_pointer_in_the_sky_leaves_the_point_and_a_position_nowhere_is_refused()
    {
        Open(Layout());
        var radius = Paths.Layout.IslandRadius;

        // The target lies about 707 m from the centre, far past the shore. The move still counts
        // as done, and the point is pulled back to the island's radius.
        Assert.True(Editor.MovePoint(3, new Vector3(500f, Curve.points[3].Y, -500f)));
        Assert.InRange(new Vector2(Curve.points[3].X, Curve.points[3].Z).Length(), radius - 0.01f, radius + 0.01f);

        var before = Curve.points.ToArray();
        // A NaN or infinite target returns false, leaves the curve untouched and sets a message,
        // unlike a target that is merely too far out.
        Assert.False(Editor.MovePoint(0, new Vector3(float.NaN, 0f, 1f)));
        Assert.False(Editor.MovePoint(0, new Vector3(float.PositiveInfinity, 0f, 1f)));
        Assert.Equal(before, Curve.points);
        Assert.Contains("stays where it was", Editor.Message, StringComparison.Ordinal);

        // Dragged up to the top of the view the ray runs above the point's plane: the point stays put.
        var from = ScreenOf(6);
        Drag(from, new Vector2(from.X, Display.Height - 2f));
        // The drag's halfway stop can still lie over ground and shift the point, so the shore and
        // the height are checked here rather than the exact place.
        Assert.True(new Vector2(Curve.points[6].X, Curve.points[6].Z).Length() <= radius + 0.01f);
        Assert.Equal(before[6].Y, Curve.points[6].Y);
    }

    /// <summary>
    /// Pairs a button's object name under Toolbar with the curve call that must give the same
    /// points. A renamed button has to be renamed here too, or Click finds nothing to tap.
    /// </summary>
    public static TheoryData<string, Action<Bezier>> ToolbarEdits() => new()
    {
        { "Add Segment", b => b.AddSegment() },
        { "Remove Segment", b => b.RemoveSegment(b.NumSegments - 1) },
        { "Straighten", b => b.StraightenCurve("Y") },
        { "Along X", b => b.StraightenCurve("X") },
        { "Along Z", b => b.StraightenCurve("Z") },
        { "Rotate -15°", b => b.RotatePoints(-15) },
        { "Rotate +15°", b => b.RotatePoints(15) },
    };

    [Theory]
    [MemberData(nameof(ToolbarEdits))]
    public void Each_toolbar_button_shapes_the_path_rebuilds_its_mesh_and_updates_the_layout(string button, Action<Bezier> same)
    {
        Open(Layout());
        // The expected curve gets its own list of the same points, so running the edit on it
        // leaves the editor's curve alone.
        var expected = new Bezier { points = [.. Curve.points] };
        same(expected);
        var mesh = Editor.Selected!.Path.Filter.SharedMesh;

        Click("Toolbar/" + button);

        // The points are compared without a tolerance, so the button has to go through the same
        // arithmetic as the direct call.
        Assert.Equal(expected.points, Curve.points);
        Assert.NotEqual("", Editor.Message);
        Assert.NotSame(mesh, Editor.Selected!.Path.Filter.SharedMesh);
        // The vertex count must fit the new curve: whole copies times the vertices of one source
        // piece.
        Assert.Equal(Editor.Selected!.Path.bezier.NumMeshes * Editor.Selected!.Path.mesh!.Vertices.Length, Editor.Selected!.Path.VertCount);
        AssertLayoutFollowsCurve();
    }

    [Fact]
    public void The_last_segment_cannot_be_removed()
    {
        Open(Layout());
        // The road starts with two segments, so the first click is allowed and leaves one. The
        // second click must change neither the curve nor the layout's four points.
        Click("Toolbar/Remove Segment");
        Assert.Equal(1, Curve.NumSegments);
        var before = Curve.points.ToArray();

        Click("Toolbar/Remove Segment");

        Assert.Equal(before, Curve.points);
        Assert.Equal(PathEditor.LastSegmentText, Editor.Message);
        Assert.Equal(4, Editor.Selected!.Place.Points.Count);
    }

    [Theory]
    [InlineData(Key.Right, "Toolbar/Right")]
    [InlineData(Key.Left, "Toolbar/Left")]
    [InlineData(Key.Up, "Toolbar/Up")]
    [InlineData(Key.Down, "Toolbar/Down")]
    public void An_arrow_key_and_its_button_shift_the_path_half_a_metre_the_way_it_points_on_screen(Key key, string button)
    {
        Open(Layout());
        var start = Curve.points[0];
        InputState.Feed.KeyDown(key);
        Driver.Step();
        InputState.Feed.KeyUp(key);
        Driver.Step();
        var byKey = Curve.points[0] - start;
        Click(button);
        // The key has already moved the path, so its shift is subtracted to leave the button's
        // share alone.
        var byButton = Curve.points[0] - start - byKey;

        Assert.Equal(PathEditor.ShiftStep, byKey.Length(), 4);
        Assert.True(byKey.Y == 0f && (byKey.X == 0f || byKey.Z == 0f), $"not along a ground axis: {byKey}");
        Assert.Equal(byKey, byButton);
        var camera = Camera.Main!.Transform;
        // Left and right are judged against the camera's right, up and down against its forward. A
        // positive dot product, after the sign for the opposite key, means that the path went the
        // way the key points on screen.
        var onScreen = key is Key.Left or Key.Right ? camera.Right : camera.Forward;
        var sign = key is Key.Right or Key.Up ? 1f : -1f;
        Assert.True(sign * Vector3.Dot(byKey, onScreen) > 0f, $"{key} moved the path {byKey}, the screen's way is {onScreen}");
        AssertLayoutFollowsCurve();
    }

    [Fact]
    public void Save_writes_the_edited_layout_to_the_levels_file_and_to_its_source_beside_the_solution()
    {
        var source = Path.Combine(_folder, "assets", "levels", "01.json");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        // The solution file marks the folder from which the source copy under assets is found. The
        // level itself is opened from bin below it, as in a build.
        File.WriteAllText(Path.Combine(_folder, "SiegeTide.sln"), "");
        // The source starts with other content than the level, so equal files at the end prove
        // that it was overwritten.
        File.WriteAllText(source, "{}");
        var copy = Open(Layout(), Path.Combine(_folder, "bin", "Debug", "assets", "levels", "01.json"));
        Editor.MovePoint(3, Curve.points[3] + new Vector3(1.5f, 0f, -0.5f));
        Click("Toolbar/Add Segment");

        Click("Toolbar/Save");

        var bin = Path.Combine("bin", "Debug", "assets", "levels", "01.json");
        Assert.Equal($"Saved {bin} and {Path.Combine("assets", "levels", "01.json")}", Editor.Message);
        foreach (var file in new[] { copy, source })
        {
            var saved = LevelBuilder.Load(file);
            LevelLayoutWriterTests.AssertSame(Paths.Layout, saved, file);
            // The road's seven points grow by three for the added segment.
            Assert.Equal(10, saved.Paths[0].Points.Count);
            // Point 3 started at (-3, 0, -10) and was moved by (1.5, 0, -0.5).
            Assert.Equal(new Vector3(-1.5f, 0f, -10.5f), new Vector3(saved.Paths[0].Points[3].X, saved.Paths[0].Points[3].Y, saved.Paths[0].Points[3].Z));
        }
        Assert.Equal(File.ReadAllText(copy), File.ReadAllText(source));
    }

    [Fact]
    public void A_save_to_a_read_only_file_says_so_keeps_the_old_file_and_the_edit_and_a_later_save_succeeds()
    {
        var file = Open(Layout());
        var old = File.ReadAllText(file);
        // The attribute is set after Open, because Open writes this same file itself.
        File.SetAttributes(file, FileAttributes.ReadOnly);
        Click("Toolbar/Add Segment");

        Click("Toolbar/Save");

        // No solution file was put in the folder here, and the message gives the full path, where
        // the test above expects paths relative to the solution's folder.
        Assert.Equal($"Could not save {file}: the file is read-only", Editor.Message);
        Assert.Equal(old, File.ReadAllText(file));
        Assert.Equal(3, Curve.NumSegments);
        Assert.Equal(10, Editor.Selected!.Place.Points.Count);

        // The edit is not repeated: the segment added before the failed save must still be there
        // to be written by the second one.
        File.SetAttributes(file, FileAttributes.Normal);
        Click("Toolbar/Save");
        Assert.Equal($"Saved {file}", Editor.Message);
        Assert.Equal(10, LevelBuilder.Load(file).Paths[0].Points.Count);
    }

    [Fact]
    public void A_source_file_that_cannot_be_written_is_named_and_the_build_copy_is_still_saved()
    {
        var source = Path.Combine(_folder, "assets", "levels", "01.json");
        Directory.CreateDirectory(Path.GetDirectoryName(source)!);
        File.WriteAllText(Path.Combine(_folder, "SiegeTide.sln"), "");
        File.WriteAllText(source, "{}");
        // Open writes just the copy under bin, so the source can be locked beforehand.
        File.SetAttributes(source, FileAttributes.ReadOnly);
        var copy = Open(Layout(), Path.Combine(_folder, "bin", "assets", "levels", "01.json"));
        Click("Toolbar/Add Segment");

        Click("Toolbar/Save");

        var bin = Path.Combine("bin", "assets", "levels", "01.json");
        // The failure comes first and names the source file, and the copy that did get saved
        // follows in brackets.
        Assert.Equal($"Could not save {Path.Combine("assets", "levels", "01.json")}: the file is read-only (Saved {bin})", Editor.Message);
        Assert.Equal("{}", File.ReadAllText(source));
        Assert.Equal(10, LevelBuilder.Load(copy).Paths[0].Points.Count);
    }

    [Fact]
    public void A_level_without_paths_says_so_on_the_page()
    {
        Open(Layout(withPaths: false));

        Assert.True(Editor.SceneObject.ActiveInHierarchy);
        // The page itself stays open and shows the note, while its controls are hidden and no
        // handle exists.
        Assert.True(Editor.m_NoPaths!.ActiveInHierarchy);
        Assert.Equal("This level has no paths.", Editor.m_NoPaths.GetComponent<Label>()!.Text);
        Assert.False(Editor.m_Controls!.ActiveSelf);
        Assert.Null(Editor.HandleOf(0));
        // The level has a page of its own, so the view's "open a level" note stays away.
        Assert.False(SceneManager.FindComponent<DebugViewTabs>()!.NoPageNote!.SceneObject.ActiveSelf);
    }
}
