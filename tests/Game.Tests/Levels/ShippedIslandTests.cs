// Every level of the build, built for real: its island's ground and collider follow the outline (land
// just inside the shore at every bearing, open water just outside), its decorations are static scenery
// on the island's material with no collider, and no decoration, wall or tower cuts a part of the grass
// off from the castle: from well out on every bearing the soldiers find a way to its gate.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using System.Text.Json;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Content;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Levels;

public sealed class ShippedIslandTests : GameTest
{
    private const int Ground = (1 << Layers.Default) | (1 << Layers.Water);

    public static TheoryData<string> BuildLevels()
    {
        var build = JsonDocument.Parse(File.ReadAllText(Path.Combine(LevelFixture.FindAssets(), "levels", "build.json")));
        var data = new TheoryData<string>();
        foreach (var e in build.RootElement.GetProperty("scenes").EnumerateArray().Skip(1))
            data.Add(e.GetString()!);
        return data;
    }

    [Theory]
    [MemberData(nameof(BuildLevels))]
    public void The_level_builds_on_its_outline_with_static_decor_and_every_bearing_reaches_the_castle(string level)
    {
        Application.AssetsRoot = LevelFixture.FindAssets();
        var layout = LevelBuilder.Load(LevelBuilder.LayoutPath(level));
        LevelFixture.Load(layout);
        Driver.Step(2);
        var shape = new IslandShape(layout.IslandRadius, layout.Outline);

        var island = Root("Island")!.GetComponent<MeshRenderer>()!;
        var decor = Root("Decor");
        Assert.Equal(layout.Decor.Count, decor?.Transform.ChildCount ?? 0);
        var colliders = new List<Collider>();
        for (var i = 0; i < (decor?.Transform.ChildCount ?? 0); i++)
        {
            var prop = decor!.Transform.GetChild(i).SceneObject;
            var r = prop.GetComponent<MeshRenderer>()!;
            Assert.True(r.Static, $"{level}: {prop.Name} is not static");
            Assert.Same(island.SharedMaterial, r.SharedMaterial);
            prop.GetComponentsInChildren(colliders, includeInactive: true);
        }
        Assert.Empty(colliders);

        var world = NavWorld.Current;
        var gate = Castle.Transform!.Position + Castle.Transform.Forward * 6f;
        Assert.True(world.SamplePosition(gate, 2f, NavAreas.DefaultMask, out var door), $"{level}: no ground before the castle gate");
        var path = new NavPath();
        const int bearings = 24;
        for (var i = 0; i < bearings; i++)
        {
            var a = i * MathF.Tau / bearings;
            var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var shore = shape.ShoreRadius(a);
            Assert.True(PhysicsQueries.Raycast(dir * shore * 0.95f + Vector3.UnitY * 20f, -Vector3.UnitY, out var land, 40f, Ground), $"{level}: nothing under {a * 180f / MathF.PI:0}° inside the shore");
            Assert.Equal("Island", land.Collider.SceneObject.Name);
            Assert.True(!PhysicsQueries.Raycast(dir * shore * 1.18f + Vector3.UnitY * 20f, -Vector3.UnitY, out var sea, 40f, Ground) || sea.Collider.SceneObject.Layer == Layers.Water,
                $"{level}: land beyond the shore at {a * 180f / MathF.PI:0}°: {sea.Collider.SceneObject.Name} at {sea.Point}");

            var far = dir * shore * 0.7f + Vector3.UnitY * layout.IslandHeight;
            if (!world.SamplePosition(far, 3f, NavAreas.DefaultMask, out var start))
                continue; // a tower, a wall or a hut stands there
            world.CalculatePath(start, door, NavAreas.DefaultMask, path);
            Assert.True(path.Status == NavPathStatus.Complete && Vector3.Distance(path.End, door) < 1f,
                $"{level}: from {start} at {a * 180f / MathF.PI:0}° the castle gate is out of reach ({path.Status}, ends at {path.End})");
        }
    }

    private static SceneObject? Root(string name)
    {
        foreach (var o in SceneManager.ActiveScene.RootObjects)
        {
            if (o.Name == name)
                return o;
        }
        return null;
    }
}
