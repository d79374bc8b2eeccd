/*
 * Checks the camera's conversions between world, screen and viewport space, and the choice of the
 * main camera. The projection tests set the Display size, build a camera on part of that display,
 * then compare its results with its own transform, with a round trip, or with hand-worked pixels.
 * Both projections run through the same cases, so a change to one conversion that its inverse does
 * not match shows up here.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Rendering;

public sealed class CameraTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Field of view and orthographic size are both set whichever projection is used, so one helper
    /// serves both and the ortho flag alone selects between them.
    /// </summary>
    private static Camera MakeCamera(bool ortho, ViewRect rect, Vector3 position, Vector3 euler)
    {
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.Rect = rect;
        cam.FieldOfView = 50f;
        cam.OrthographicSize = 7f;
        cam.Transform.Position = position;
        cam.Transform.EulerAngles = euler;
        return cam;
    }

    /// <summary>
    /// Columns are the ortho flag, then the viewport's x, y, width and height as fractions of the
    /// display. The last row is off centre horizontally, which catches code that assumes the middle
    /// of the display.
    /// </summary>
    public static TheoryData<bool, float, float, float, float> Setups => new()
    {
        { false, 0f, 0f, 1f, 1f },
        { false, 0.125f, 0f, 0.75f, 1f },
        { false, 0f, 0.1f, 1f, 0.8f },
        { true, 0f, 0f, 1f, 1f },
        { true, 0.2f, 0.3f, 0.5f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(Setups))]
    public void A_ray_through_the_centre_of_the_viewport_is_the_forward_axis(bool ortho, float x, float y, float w, float h)
    {
        Display.Width = 1080;
        Display.Height = 1920;
        var cam = MakeCamera(ortho, new ViewRect(x, y, w, h), new Vector3(3, 20, -30), new Vector3(35, 20, 0));
        // For the last row on this 1080 by 1920 display the rectangle starts at x = 216 and is 540
        // wide, so its centre is x = 486, not 540.
        var pr = cam.PixelRect;
        var ray = cam.ScreenPointToRay(new Vector2(pr.X + pr.Width / 2, pr.Y + pr.Height / 2));
        Near(cam.Transform.Forward, ray.Direction);
        // Rays start on the near plane, not at the camera's position.
        Near(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, ray.Origin);
    }

    [Theory]
    [MemberData(nameof(Setups))]
    public void World_to_screen_and_back_returns_the_point(bool ortho, float x, float y, float w, float h)
    {
        Display.Width = 540;
        Display.Height = 960;
        var cam = MakeCamera(ortho, new ViewRect(x, y, w, h), new Vector3(-4, 12, -25), new Vector3(25, -15, 5));
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(5, 2, 3), new Vector3(-8, 1, 10) })
        {
            var screen = cam.WorldToScreenPoint(p);
            // Z carries the depth in front of the camera, and ScreenToWorldPoint needs it to
            // recover the point.
            Assert.True(screen.Z > 0f);
            Near(p, cam.ScreenToWorldPoint(screen));
            // The point lies on the ray through its own screen position.
            var ray = cam.ScreenPointToRay(screen);
            // Projecting onto the direction gives the distance along the ray only if the direction
            // has unit length.
            var along = Vector3.Dot(p - ray.Origin, ray.Direction);
            Near(p, ray.GetPoint(along));
        }
    }

    [Fact]
    public void The_edge_of_the_field_of_view_lands_on_the_edge_of_the_viewport()
    {
        Display.Width = 900;
        Display.Height = 1600;
        var cam = MakeCamera(false, new ViewRect(0.25f, 0f, 0.5f, 1f), Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 60f;
        // Half of the 60 degree vertical field is 30, so at depth 10 the top edge is tan 30 × 10,
        // about 5.77 up. It lands on Y = 1600, so screen Y grows upwards.
        var top = new Vector3(0, MathF.Tan(30f * Rotations.Deg2Rad) * 10f, 10f);
        var s = cam.WorldToScreenPoint(top);
        Assert.Equal(450f, s.X, 2);
        Assert.Equal(1600f, s.Y, 2);
        Assert.Equal(10f, s.Z, 4);
        // +X world shows on the right of the screen.
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 10)).X > 450f);
        // The viewport spans x from 225 to 675, so 225 maps to 0, and 400 / 1600 gives 0.25. Depth
        // passes through unchanged.
        var vp = cam.ScreenToViewportPoint(new Vector3(225f, 400f, 3f));
        Near(new Vector3(0f, 0.25f, 3f), vp);
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_tagged_main_camera()
    {
        // An enabled camera without the tag is no fallback: Main stays null.
        var other = new SceneObject("other").AddComponent<Camera>();
        Assert.Null(Camera.Main);
        var mainObj = new SceneObject("main") { Tag = Tags.MainCamera };
        var main = mainObj.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        Assert.Null(Camera.Main);
        // Enabled again first, so that the inactive object alone accounts for the next null.
        main.Enabled = true;
        mainObj.SetActive(false);
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }
}
