/*
 * Checks that the quads under a camera are scaled to cover its view. The helper builds the camera
 * inactive, the test sets the lens, and activating the root lets the overlay find and size the
 * quads. Expected sizes follow from the display's shape and from either the orthographic size or
 * the field of view and distance. The last two tests cover what the overlay does when it has
 * nothing to work on and which descendants it takes as quads.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Screen;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Screen;

public sealed class CameraOverlayTests : GameTest
{
    private const string Message = "This script must be attached to Camera. Camera must have at least one Quad Transform as a child";

    /// <summary>
    /// The root is returned still inactive. Callers set the lens first and then activate it, so the
    /// overlay's first sizing already uses their values.
    /// </summary>
    private static (Camera Camera, SceneObject Root) CameraWithQuads(bool ortho, params Vector3[] quadPositions)
    {
        // The builder assembles the object first, so the overlay finds its quads when it is created.
        var root = new SceneObject("cam");
        root.SetActive(false);
        var cam = root.AddComponent<Camera>();
        cam.Orthographic = ortho;
        foreach (var p in quadPositions)
            new SceneObject("quad", root.Transform).Transform.LocalPosition = p;
        root.AddComponent<CameraOverlay>();
        return (cam, root);
    }

    [Fact]
    public void Orthographic_quads_take_the_screen_shape_at_twice_the_size()
    {
        Engine.Core.Display.Width = 900;
        Engine.Core.Display.Height = 1600;
        var (cam, root) = CameraWithQuads(true, new Vector3(0, 0, 3), new Vector3(1, 0, 8));
        cam.OrthographicSize = 5f;
        root.SetActive(true);
        foreach (var quad in new[] { root.Transform.GetChild(0), root.Transform.GetChild(1) })
        {
            // The height is 2 × 5 = 10 and the width 10 × 900 / 1600 = 5.625. The quads stand 3
            // and 8 away and still get the same size, since distance plays no part in this
            // projection.
            Assert.Equal(5.625f, quad.LocalScale.X, 3);
            Assert.Equal(10f, quad.LocalScale.Y, 3);
            Assert.Equal(Quaternion.Identity, quad.LocalRotation);
        }
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void Perspective_quads_fill_the_view_at_their_distance_and_follow_changes_every_frame()
    {
        Engine.Core.Display.Width = 540;
        Engine.Core.Display.Height = 960;
        var (cam, root) = CameraWithQuads(false, new Vector3(0, 0, 10));
        cam.FieldOfView = 60f;
        root.SetActive(true);
        var quad = root.Transform.GetChild(0);
        // The height at distance 10 is 2 × 10 × tan 30° = 11.55, and the width is 540 / 960 of
        // that, 6.50.
        Assert.Equal(6.50f, quad.LocalScale.X, 2);
        Assert.Equal(11.55f, quad.LocalScale.Y, 2);
        // Its +Z turns to the camera.
        Assert.True(Vector3.Dot(quad.Forward, -Vector3.UnitZ) > 0.9999f);
        cam.FieldOfView = 30f;
        // The narrower view must reach the quad without the root being activated again. Half of
        // 30° is 15°, so the height drops to about 5.36.
        Driver.Step(2);
        Assert.Equal(2f * 10f * MathF.Tan(15f * Rotations.Deg2Rad), quad.LocalScale.Y, 3);
    }

    [Fact]
    public void A_quad_inside_the_near_plane_is_moved_and_measured_again()
    {
        var (cam, root) = CameraWithQuads(false, new Vector3(0, 0, 0.1f));
        cam.NearClipPlane = 0.3f;
        root.SetActive(true);
        var quad = root.Transform.GetChild(0);
        // The test does not fix where the quad is moved to. It measures the new distance and
        // expects the height to fit that one, not the old 0.1. No field of view is set, so the 30°
        // below relies on a default of 60°.
        var d = Vector3.Distance(quad.Position, cam.Transform.Position);
        Assert.NotEqual(0.1f, d, 3);
        Assert.Equal(2f * d * MathF.Tan(30f * Rotations.Deg2Rad), quad.LocalScale.Y, 3);
    }

    [Fact]
    public void Without_a_camera_or_without_quads_it_logs_once_and_does_nothing()
    {
        var noQuads = new SceneObject("cam");
        noQuads.AddComponent<Camera>();
        noQuads.AddComponent<CameraOverlay>();
        var noCamera = new SceneObject("plain");
        var child = new SceneObject("quad", noCamera.Transform);
        noCamera.AddComponent<CameraOverlay>();
        Driver.Step(3);
        // Two faulty objects over three steps give two entries, so each overlay logs once and not
        // once a frame.
        Assert.Equal(2, Logs.Entries.Count);
        Assert.All(Logs.Entries, e => Assert.Equal(new LogEntry(LogLevel.Info, Message), e));
        // The child under the object without a camera keeps its scale, so the overlay did not
        // touch it.
        Assert.Equal(Vector3.One, child.Transform.LocalScale);
    }

    [Fact]
    public void Inactive_descendants_are_not_quads_but_grandchildren_are()
    {
        var root = new SceneObject("cam");
        root.SetActive(false);
        root.AddComponent<Camera>().Orthographic = true;
        var a = new SceneObject("a", root.Transform);
        var grand = new SceneObject("grand", a.Transform);
        var off = new SceneObject("off", root.Transform);
        // It is switched off before the overlay is created, so it is already inactive when the
        // quads are gathered.
        off.SetActive(false);
        root.AddComponent<CameraOverlay>();
        root.SetActive(true);
        Assert.NotEqual(Vector3.One, a.Transform.LocalScale);
        // The search goes below the direct children, so a quad nested under another one is scaled
        // as well.
        Assert.NotEqual(Vector3.One, grand.Transform.LocalScale);
        Assert.Equal(Vector3.One, off.Transform.LocalScale);
    }
}
