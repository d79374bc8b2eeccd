using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Pooling;
using SiegeTide.Game.Content;
using SiegeTide.Game.Paths;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Levels;

public sealed class LevelPathTests : GameTest
{
    // The fixture island's grass top: IslandHeight 1.4 plus the lift of the grass.
    private const float Ground = 1.5f;

    private static LevelLayout.PathPlace Straight(string name, LevelLayout.PathPiece piece, LevelLayout.PathCollider collider, Vector2 from, Vector2 to, float spacing = 0f)
    {
        var place = new LevelLayout.PathPlace { Name = name, Piece = piece, Collider = collider, Spacing = spacing };
        for (var i = 0; i <= 3; i++)
        {
            var p = Vector2.Lerp(from, to, i / 3f);
            place.Points.Add(new LevelLayout.PointPlace { X = p.X, Y = 0f, Z = p.Y });
        }
        return place;
    }

    /// <summary>The small level with a road west of the wall, a fence across the open ground east of it and, north of the fence, a low wall with no collider.</summary>
    private static LevelLayout WithPaths(LevelLayout.PathCollider fence)
    {
        var layout = LevelFixture.Small();
        layout.Paths =
        [
            Straight("Road", LevelLayout.PathPiece.Road, LevelLayout.PathCollider.Walkable, new(-12f, -10f), new(-12f, 2f)),
            Straight("Fence", LevelLayout.PathPiece.Fence, fence, new(4f, -12f), new(12f, -12f)),
            Straight("Show Wall", LevelLayout.PathPiece.LowWall, LevelLayout.PathCollider.None, new(4f, -8f), new(12f, -8f)),
        ];
        return layout;
    }

    private static PathObject PathNamed(string name)
    {
        var paths = new List<PathObject>();
        SceneManager.FindComponents(paths);
        return paths.Single(p => p.SceneObject.Name == name);
    }

    private static float PathLength(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        NavWorld.Current.CalculatePath(from, to, NavAreas.DefaultMask, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);
        return path.Length;
    }

    [Fact]
    public void Paths_stand_on_the_island_top_as_static_scenery_and_shape_the_walkable_grid()
    {
        LevelFixture.Load(WithPaths(LevelLayout.PathCollider.Blocking));
        Driver.Step(2);

        // Each piece stands on the ground, whatever its height: the road 0.17 with its kerbs, the fence 1.1, the wall 0.9.
        foreach (var (name, height) in new[] { ("Path Road", 0.17f), ("Path Fence", 1.1f), ("Path Show Wall", 0.9f) })
        {
            var path = PathNamed(name);
            var bounds = path.Filter.SharedMesh!.Bounds;
            Assert.Equal(Vector3.Zero, path.Transform.Position);
            Assert.Equal(Ground, bounds.Min.Y, 3);
            Assert.Equal(Ground + height, bounds.Max.Y, 3);
            Assert.True(path.MeshRenderer.Static, name);
        }
        Assert.Equal(6, PathNamed("Path Road").bezier.NumMeshes); // 12 m of 2 m pieces

        // The editor's record writes each curve back as the layout gave it, whatever the lift of its piece.
        var record = SceneManager.FindComponent<LevelPaths>()!;
        Assert.Equal(3, record.Paths.Count);
        foreach (var entry in record.Paths)
        {
            var before = entry.Place.Points.Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4))).ToList();
            record.StorePoints(entry);
            Assert.Equal(before, entry.Place.Points.Select(p => (p.X, p.Y, p.Z)).ToList());
            Assert.Same(entry.Path, PathNamed("Path " + entry.Place.Name));
        }
        Assert.Null(PathNamed("Path Show Wall").MeshCollider.Mesh);

        // The road is ground for the soldiers, at its paving's height, not the grass under it.
        var world = NavWorld.Current;
        Assert.True(world.SamplePosition(new Vector3(-12f, Ground, -4f), 0.3f, NavAreas.DefaultMask, out var onRoad));
        Assert.Equal(Ground + PathPieceModels.RoadThickness, onRoad.Y, 2);
        Assert.True(world.SamplePosition(new Vector3(-16f, Ground, -4f), 0.3f, NavAreas.DefaultMask, out var beside));
        Assert.Equal(Ground, beside.Y, 2);

        // The blocking fence sends the way across it round one of its ends; the wall without a collider is walked through.
        var across = PathLength(new Vector3(8f, Ground, -14f), new Vector3(8f, Ground, -10f));
        Assert.True(across > 2f * MathF.Sqrt(16f + 4f), $"across the fence: {across} m");
        Assert.Equal(4f, PathLength(new Vector3(8f, Ground, -10f), new Vector3(8f, Ground, -6f)), 1);
    }

    [Theory]
    [InlineData(LevelLayout.PathCollider.Blocking, true)]
    [InlineData(LevelLayout.PathCollider.None, false)]
    public void A_fence_with_a_collider_stops_a_cannonball_like_the_ground(LevelLayout.PathCollider collider, bool bursts)
    {
        LevelFixture.Load(WithPaths(collider));
        Driver.Step(2);
        var spawner = ObjectSpawner.Inst!;
        var ship = SceneManager.FindComponent<Ship>()!;
        var explosions = ObjectPool.Current.SpawnCount(spawner.m_ExplosionPrefab!.SceneObject);

        // A low hop over the fence's line, clear of the ground at both ends.
        var ball = spawner.RequestCannonball(ship.Transform)!;
        ball.Init(new Vector3(8f, Ground + 0.6f, -13.5f), ship.Transform.InverseTransformPoint(new Vector3(8f, Ground + 0.6f, -10.5f)));
        Assert.True(Driver.RunUntil(() => !Projectile.Exists, 600));
        Driver.Step(2);

        Assert.Equal(bursts ? explosions + 1 : explosions, ObjectPool.Current.SpawnCount(spawner.m_ExplosionPrefab.SceneObject));
    }

    [Fact]
    public void A_path_with_a_zero_length_segment_warns_naming_it_and_builds_nothing()
    {
        var layout = LevelFixture.Small();
        var broken = Straight("Stub", LevelLayout.PathPiece.Fence, LevelLayout.PathCollider.Blocking, new(4f, -12f), new(12f, -12f));
        var end = broken.Points[3];
        for (var i = 0; i < 3; i++)
            broken.Points.Add(new LevelLayout.PointPlace { X = end.X, Y = end.Y, Z = end.Z });
        layout.Paths = [broken];
        LevelFixture.Load(layout);
        Driver.Step(2);

        Assert.True(Logs.Contains(LogLevel.Warning, "Path 'Path Stub': segment 1 has no length; nothing built"), string.Join(" | ", Logs.Entries));
        var path = PathNamed("Path Stub");
        Assert.Null(path.Filter.SharedMesh);
        Assert.Null(path.MeshCollider.Mesh);
        // Nothing of it stands in the soldiers' way.
        Assert.Equal(4f, PathLength(new Vector3(8f, Ground, -14f), new Vector3(8f, Ground, -10f)), 1);
    }
}
