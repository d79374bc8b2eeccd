/*
 * Checks which virtual camera is live and how the brain moves the real camera to it. The
 * constructor puts a Camera and a CameraBrain on one object; the tests then add virtual cameras
 * with Virtual, advance frames with Step or Driver.RunForGameSeconds, and read the position and
 * field of view the brain has given _camera. A blend needs a starting view, so the first virtual
 * camera gets a frame to itself before the next is added. The priority test asks
 * VirtualCamera.FindLive directly and runs no frames.
 */
using System.Numerics;
using SiegeTide.Engine.CameraRig;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.CameraRig;

public sealed class CameraRigTests : EngineTest
{
    private readonly CameraBrain _brain;
    private readonly Camera _camera;

    public CameraRigTests()
    {
        var obj = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        _camera = obj.AddComponent<Camera>();
        _brain = obj.AddComponent<CameraBrain>();
    }

    /// <summary>
    /// AddComponent enables the camera before its priority is set, so the order of the calls to
    /// this method is also the order that settles ties.
    /// </summary>
    private static VirtualCamera Virtual(string name, int priority, Vector3 position, float fov = 60f)
    {
        var v = new SceneObject(name).AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.FieldOfView = fov;
        v.Transform.Position = position;
        return v;
    }

    [Fact]
    public void The_highest_priority_is_live_and_ties_go_to_the_newest_enabled_or_raised()
    {
        var a = Virtual("a", 5, Vector3.Zero);
        var b = Virtual("b", 5, Vector3.One);
        var low = Virtual("low", -1, Vector3.One);
        Assert.Same(b, VirtualCamera.FindLive()); // b was enabled last
        a.Priority = 4;
        a.Priority = 5; // raised back to 5: newest among the fives
        Assert.Same(a, VirtualCamera.FindLive());
        b.Enabled = false;
        b.Enabled = true;
        Assert.Same(b, VirtualCamera.FindLive());
        b.Priority = 2; // lowering never makes a camera newer
        Assert.Same(a, VirtualCamera.FindLive());
        a.SceneObject.SetActive(false);
        Assert.Same(b, VirtualCamera.FindLive());
        b.Enabled = false;
        // A negative priority doesn't rule a camera out: -1 is live once a is inactive and b is
        // disabled.
        Assert.Same(low, VirtualCamera.FindLive());
    }

    [Fact]
    public void The_first_live_camera_is_taken_at_once_and_a_new_one_is_blended_to_in_about_a_second_and_a_half()
    {
        var main = Virtual("main", 0, new Vector3(0, 10, -20), 60f);
        Step();
        Assert.Equal(main.Transform.Position, _camera.Transform.Position);
        Assert.False(_brain.IsBlending);

        var action = Virtual("action", 1, new Vector3(10, 10, -20), 40f);
        Step();
        Assert.Same(action, _brain.ActiveCamera);
        Assert.True(_brain.IsBlending);
        // Together with the frame just stepped, 0.74 s lands close to the middle of the 1.5 s
        // blend.
        Driver.RunForGameSeconds(0.74f);
        // Halfway in time is halfway in space: the in-out ease is symmetric.
        Assert.InRange(_camera.Transform.Position.X, 4.5f, 5.5f);
        // The field of view blends along with the position: halfway from 60 to 40 is 50.
        Assert.InRange(_camera.FieldOfView, 48f, 52f);
        // 0.74 + 0.8 = 1.54 s, just past the end of the blend.
        Driver.RunForGameSeconds(0.8f);
        Assert.False(_brain.IsBlending);
        Assert.True(Vector3.Distance(action.Transform.Position, _camera.Transform.Position) < 1e-4f);
        Assert.Equal(40f, _camera.FieldOfView, 3);
    }

    [Fact]
    public void The_ease_is_slow_at_the_start_of_a_blend()
    {
        Virtual("main", 0, Vector3.Zero);
        // Without this frame "next" would be the first camera the brain sees and would be taken at
        // once, with no ease to measure.
        Step();
        Virtual("next", 1, new Vector3(100, 0, 0));
        Driver.RunForGameSeconds(0.15f); // a tenth of the blend
        Assert.InRange(_camera.Transform.Position.X, 0.5f, 5f); // linear would be 10
    }

    [Fact]
    public void Follow_and_look_at_targets_place_and_turn_the_view()
    {
        var ship = new SceneObject("ship").Transform;
        var castle = new SceneObject("castle").Transform;
        castle.Position = new Vector3(0, 0, 30);
        var v = Virtual("follow", 0, Vector3.Zero);
        v.Follow = ship;
        v.FollowOffset = new Vector3(0, 5, -10);
        v.LookAt = castle;
        Step();
        ship.Position = new Vector3(20, 0, 0);
        Step();
        // The offset is added along the world axes: (20, 0, 0) + (0, 5, -10). The match is exact,
        // so following has no lag.
        Assert.Equal(new Vector3(20, 5, -10), _camera.Transform.Position);
        var toCastle = Vector3.Normalize(castle.Position - _camera.Transform.Position);
        // A dot product of 0.9999 allows an error of less than one degree.
        Assert.True(Vector3.Dot(toCastle, _camera.Transform.Forward) > 0.9999f);
        // A chase offset turns with the target.
        v.FollowInTargetSpace = true;
        // Turned 90 degrees, the 10 units behind the ship point along -X, so the camera belongs at
        // (20 - 10, 5, 0).
        ship.EulerAngles = new Vector3(0, 90, 0);
        Step();
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), _camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_change_during_a_blend_continues_from_where_the_camera_is()
    {
        Virtual("a", 0, Vector3.Zero);
        Step();
        Virtual("b", 1, new Vector3(10, 0, 0));
        Driver.RunForGameSeconds(0.75f);
        var mid = _camera.Transform.Position;
        var c = Virtual("c", 2, new Vector3(10, 10, 0));
        Step();
        // No jump back to the start: the next blend begins at the halfway point.
        Assert.True(Vector3.Distance(mid, _camera.Transform.Position) < 0.2f);
        // A change restarts the clock: c gets a full blend of its own, and 1.6 s outlasts it.
        Driver.RunForGameSeconds(1.6f);
        Assert.Equal(c.Transform.Position, _camera.Transform.Position);
    }
}
