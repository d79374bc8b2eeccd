// The blast's camera shake: it sways only the drawn view, the aim under a held finger stays where it is,
// the camera's pose is the rig's throughout, and when the shake dies the view is back exactly.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Feel;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Feel;

public sealed class CameraShakeTests : GameTest
{
    private (Camera Camera, CameraShake Shake) LoadStill()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step(2);
        // A ship at anchor: the rig's view stands still, so any change of the camera would be the shake's.
        SceneManager.FindComponent<Ship>()!.Enabled = false;
        Driver.Step(2);
        var camera = Camera.Main!;
        return (camera, camera.GetComponent<CameraShake>()!);
    }

    [Fact]
    public void A_near_blast_sways_the_drawn_view_only_and_the_aim_and_the_pose_stay_put()
    {
        var (camera, shake) = LoadStill();
        LevelFixture.StartAttack(Driver);

        // Hold over the island, as if aiming, and note where the crosshair sits and how the camera stands.
        var aimer = SceneManager.FindComponent<Aimer>()!;
        var aimAt = new Vector2(Engine.Core.Display.Width * 0.5f, Engine.Core.Display.Height * 0.55f);
        Engine.Core.InputState.Feed.PointerDown(aimAt);
        Driver.Step(3);
        var crosshair = aimer.m_Crosshair!.Transform.Position;
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var view = camera.WorldToCameraMatrix;
        var ray = camera.ScreenPointToRay(aimAt);

        ObjectSpawner.Inst!.RequestExplosion(position + camera.Transform.Forward * 20f);
        var swayed = 0;
        var duration = DataHolder.Data.ShakeDuration;
        for (var t = 0f; t < duration * 0.8f; t += Driver.FrameDelta)
        {
            Driver.Step();
            if (camera.ViewOffset != Vector3.Zero && camera.RenderWorldToCameraMatrix != view)
                swayed++;
            Assert.Equal(position, camera.Transform.Position);
            Assert.Equal(rotation, camera.Transform.Rotation);
            Assert.Equal(ray, camera.ScreenPointToRay(aimAt));
            Assert.Equal(crosshair, aimer.m_Crosshair.Transform.Position);
        }
        Assert.True(swayed > 5, $"the view swayed in {swayed} frames");
        Assert.True(camera.ViewOffset.Length() <= DataHolder.Data.ShakeMaxAmplitude * 1.01f);

        Driver.RunForGameSeconds(duration * 0.3f + 0.05f);
        Assert.Equal(0f, shake.Strength);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
        Assert.Equal(0f, camera.ViewRoll);
        Assert.Equal(camera.WorldToCameraMatrix, camera.RenderWorldToCameraMatrix);
        Assert.Equal(view, camera.WorldToCameraMatrix);
        Engine.Core.InputState.Feed.PointerUp(aimAt);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(10f, 1f)] // at the near radius
    [InlineData(20f, 0.5f)] // halfway, on the smooth curve's middle
    [InlineData(30f, 0f)] // at the far radius
    [InlineData(300f, 0f)]
    public void The_shake_fades_with_the_distance_from_the_camera(float distance, float expected) =>
        Assert.Equal(expected, CameraShake.Falloff(distance, 10f, 30f), 5);

    [Fact]
    public void A_far_radius_inside_the_near_one_is_a_hard_edge() =>
        Assert.Equal([1f, 0f], new[] { CameraShake.Falloff(5f, 5f, 3f), CameraShake.Falloff(5.01f, 5f, 3f) });

    [Fact]
    public void Blasts_in_a_row_add_up_to_the_cap_and_no_further_and_the_tuning_turns_it_off()
    {
        var (camera, shake) = LoadStill();
        var data = DataHolder.Data;
        data.ShakeAmplitude = 0.4f;
        data.ShakeMaxAmplitude = 1f;
        var near = camera.Transform.Position + camera.Transform.Forward;
        shake.Kick(near);
        Assert.Equal(0.4f, shake.Strength, 5);
        shake.Kick(near);
        Assert.Equal(0.8f, shake.Strength, 5);
        shake.Kick(near);
        shake.Kick(near);
        Assert.Equal(1f, shake.Strength, 5);
        // Beyond the far radius a blast adds nothing.
        var before = shake.Strength;
        shake.Kick(camera.Transform.Position + camera.Transform.Forward * (data.ShakeFarRadius + 1f));
        Assert.Equal(before, shake.Strength);
        Driver.RunForGameSeconds(data.ShakeDuration + 0.05f);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);

        data.ShakeAmplitude = 0f;
        ObjectSpawner.Inst!.RequestExplosion(near);
        Driver.Step(3);
        Assert.Equal(0f, shake.Strength);
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
    }
}
