// The layer table and matrix, the engine reset, and the debug view's data.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

/// <summary>
/// Pins down the lookup rules of the static layer table, the collision matrix and the debug lists.
/// Layer changes are global, so the matrix test switches a pair off and then relies on the engine
/// reset to bring it back. The debug test builds a small scene, steps it, then reads shapes and
/// contacts into lists it owns.
/// </summary>
public sealed class LayersAndDebugTests : PhysicsTest
{
    [Fact]
    public void Named_layers_map_both_ways_and_masks_combine_them()
    {
        foreach (var name in new[] { "Default", "TransparentFX", "Ignore Raycast", "Water", "UI", "Target", "Character", "Destructible", "FrozenDestructible" })
        {
            var layer = Layers.NameToLayer(name);
            // A layer must fit one bit of an int mask, and this also catches the -1 given for an
            // unknown name.
            Assert.InRange(layer, 0, 31);
            Assert.Equal(name, Layers.LayerToName(layer));
        }
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("Nowhere"));
        // 31 is a valid index with no name and 40 is past the end; neither throws.
        Assert.Equal("", Layers.LayerToName(31));
        Assert.Equal("", Layers.LayerToName(40));
        Assert.Equal((1 << Layers.Destructible) | (1 << Layers.FrozenDestructible), Layers.GetMask("Destructible", "FrozenDestructible"));
        // The unknown name must add no bit: shifting by its -1 would set bit 31 in C#.
        Assert.Equal(1 << Layers.Water, Layers.GetMask("Water", "Watr"));
        Assert.True(Logs.Contains(LogLevel.Warning, "Layers.GetMask: there is no layer named 'Watr'."));
    }

    [Fact]
    public void The_matrix_is_symmetric_starts_all_on_and_the_engine_reset_restores_it()
    {
        for (var a = 0; a < 32; a++)
        {
            for (var b = 0; b < 32; b++)
                Assert.True(Layers.Collides(a, b));
        }
        Layers.SetCollision(Layers.Character, Layers.Water, false);
        // Set as Character-Water but read as Water-Character, so one call has to cover both
        // orders.
        Assert.False(Layers.Collides(Layers.Water, Layers.Character));
        Assert.True(Layers.Collides(Layers.Water, Layers.Water));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.SetCollision(32, 0, false));
        EngineState.Reset();
        Assert.True(Layers.Collides(Layers.Character, Layers.Water));
    }

    [Fact]
    public void The_debug_view_lists_every_collider_outline_and_the_last_contacts()
    {
        Floor();
        var box = Box("box", new Vector3(0f, 0.5f, 0f), new Vector3(1f, 1f, 2f), body: true);
        var trigger = Sphere("trigger", new Vector3(5f, 1f, 0f), radius: 0.75f, trigger: true);
        var capsule = new SceneObject("capsule").AddComponent<CapsuleCollider>();
        capsule.Transform.Position = new Vector3(-5f, 1f, 0f);
        capsule.Direction = CapsuleAxis.Z;
        // The box starts with its underside at 0.5 - 0.5 = 0, so it is resting when contacts are
        // read.
        Step(30);

        var shapes = new List<DebugShape>();
        Assert.Equal(4, PhysicsDebug.GetShapes(shapes));
        // ToDictionary throws on a repeated key, so a collider listed twice fails here.
        var byName = shapes.ToDictionary(s => s.Collider.Name);
        Assert.Equal(DebugShapeKind.Mesh, byName["floor"].Kind);
        Assert.NotNull(byName["floor"].Mesh);
        Assert.Equal((DebugShapeKind.Box, new Vector3(1f, 1f, 2f), false, false), (byName["box"].Kind, byName["box"].Size, byName["box"].IsTrigger, byName["box"].IsStatic));
        // A sphere carries its radius in Size.X, and without a body it counts as static.
        Assert.Equal((DebugShapeKind.Sphere, 0.75f, true, true), (byName["trigger"].Kind, byName["trigger"].Size.X, byName["trigger"].IsTrigger, byName["trigger"].IsStatic));
        Assert.Equal(new Vector3(5f, 1f, 0f), byName["trigger"].World.Translation);
        // The capsule lies along Z: its outline's Y axis points along the world's Z.
        Assert.Equal(DebugShapeKind.Capsule, byName["capsule"].Kind);
        // Neither radius nor height was set above, so these are the capsule's defaults.
        Assert.Equal(new Vector3(0.5f, 2f, 0f), byName["capsule"].Size);
        Assert.True(Vector3.Distance(Vector3.UnitZ, Vector3.TransformNormal(Vector3.UnitY, byName["capsule"].World)) < 1e-5f);

        var contacts = new List<DebugContact>();
        // Checked first because Assert.All passes on an empty list.
        Assert.True(PhysicsDebug.GetContacts(contacts) > 0);
        Assert.All(contacts, c => Assert.InRange(c.Point.Y, -0.05f, 0.05f));
        Assert.False(PhysicsDebug.Enabled);
        _ = box;
        _ = trigger;
    }
}
