/*
 * Checks two decorations: floor tiling that follows an object's scale, and a rotator with a random
 * part in its speed. The tiling tests look at the material after the change to see whether the
 * renderer received its own copy. The rotator draws its speed when it is enabled, so those tests
 * set the fields first and then switch the object off and on.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Screen;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Screen;

public sealed class DecorationTests : GameTest
{
    /// <summary>
    /// The scale (4, 1, 2) must give a tiling of (4, 2): x becomes u, z becomes v and y is ignored.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 2f, 4f, 2f)]
    [InlineData(1f, 1f, 1f, 1f, 1f)]
    public void Tiling_follows_the_x_and_z_scale_on_a_copy_of_the_material(float sx, float sy, float sz, float u, float v)
    {
        var shared = new Material("floor", Color.White) { Texture = "planks" };
        var floor = new SceneObject("floor");
        floor.Transform.LocalScale = new Vector3(sx, sy, sz);
        var renderer = floor.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        // A second renderer shares the material. Writing the tiling into the shared one would
        // stretch this object's texture too.
        var neighbour = new SceneObject("other").AddComponent<MeshRenderer>();
        neighbour.SharedMaterial = shared;
        floor.AddComponent<AutomaticTileTexture>();
        Driver.Step();
        Assert.NotSame(shared, renderer.SharedMaterial);
        Assert.Equal(new Vector2(u, v), renderer.SharedMaterial!.Tiling);
        Assert.Equal("planks", renderer.SharedMaterial.Texture);
        Assert.Equal(Vector2.One, shared.Tiling);
        Assert.Same(shared, neighbour.SharedMaterial);
    }

    [Fact]
    public void The_static_form_retiles_a_given_renderer_from_another_object()
    {
        var r = new SceneObject("r").AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("m", Color.White);
        var source = new SceneObject("s");
        source.Transform.LocalScale = new Vector3(3, 9, 5);
        // The renderer's own object keeps its scale, so (3, 5) can only come from the source; its
        // y scale of 9 must not show up.
        AutomaticTileTextureStatic.FixTextureUVs(r, source);
        Assert.Equal(new Vector2(3, 5), r.SharedMaterial!.Tiling);
    }

    [Fact]
    public void A_rotator_without_random_range_turns_at_exactly_its_speed_and_stands_still_when_paused()
    {
        var obj = new SceneObject("mill");
        var rotator = obj.AddComponent<Rotator>();
        rotator.RotationDir = new Vector3(0, 1, 0);
        rotator.RotationSpeed = 90f;
        rotator.RandomRotationRange = new FloatRange(0f, 0f);
        // Adding the component to an active object has already enabled it with its default values.
        // Switching the object off and on draws the speed again from the fields set above.
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.Equal(90f, rotator.CurrentRotationSpeed);
        Driver.RunForGameSeconds(1f);
        // 90 degrees a second for one second about +Y is a quarter turn, which brings the forward
        // direction from +Z to +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, obj.Transform.Forward) < 1e-3f, $"{obj.Transform.Forward}");
        var before = obj.Transform.LocalRotation;
        Time.TimeScale = 0f;
        // With the time scale at zero, thirty steps must leave the rotation exactly as it was.
        Driver.Step(30);
        Assert.Equal(before, obj.Transform.LocalRotation);
    }

    [Fact]
    public void Each_enable_draws_a_new_speed_from_the_range()
    {
        var obj = new SceneObject("mill");
        var rotator = obj.AddComponent<Rotator>();
        rotator.RandomRotationRange = new FloatRange(0f, 100f);
        var speeds = new HashSet<float>();
        for (var i = 0; i < 5; i++)
        {
            obj.SetActive(false);
            obj.SetActive(true);
            // The draw of 0 to 100 is added to the base speed. The test sets no base, so these
            // bounds rely on a default of 10.
            Assert.InRange(rotator.CurrentRotationSpeed, 10f, 110f);
            speeds.Add(rotator.CurrentRotationSpeed);
        }
        // The set drops repeated values, so more than one entry shows that the speed is drawn
        // again and not kept from the first enable.
        Assert.True(speeds.Count > 1);
    }
}
