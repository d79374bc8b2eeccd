// LevelPaths: the level scene's record of its paths, kept for the path editor. It holds the layout the
// level was built from, the file that layout was read from, and for each path the layout's place, the
// path object built from it and the world height of the place's y = 0 on its curve. Layout points are on
// the island's frame (x, z from the island's centre, which is the world origin; y in metres above the
// island's top); the curve's points are world points, so the two differ by that height only. The level
// builder lifts each curve onto the grass and by half its piece's height (a piece is centred on its
// curve), so each entry keeps its own height; an entry added without one sits at the island's height.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Content;

namespace SiegeTide.Game.Paths;

public sealed class LevelPaths : Component
{
    public sealed class Entry(LevelLayout.PathPlace place, PathObject path, float height)
    {
        public LevelLayout.PathPlace Place { get; } = place;

        public PathObject Path { get; } = path;

        /// <summary>The world y of the place's y = 0 on this path's curve.</summary>
        public float Height { get; } = height;
    }

    /// <summary>The layout the level was built from; saving writes it whole.</summary>
    public LevelLayout Layout = new();

    /// <summary>The file the layout was read from (empty for a level built in code).</summary>
    public string LayoutFile = "";

    public List<Entry> Paths = [];

    public float IslandHeight => Layout.IslandHeight;

    public Entry Add(LevelLayout.PathPlace place, PathObject path) => Add(place, path, IslandHeight);

    public Entry Add(LevelLayout.PathPlace place, PathObject path, float height)
    {
        var entry = new Entry(place, path, height);
        Paths.Add(entry);
        return entry;
    }

    public static Vector3 ToWorld(LevelLayout.PointPlace p, float islandHeight) => new(p.X, p.Y + islandHeight, p.Z);

    /// <summary>
    /// The layout's point for a world point, to a tenth of a millimetre: taking the island's height off
    /// again would otherwise leave float noise (0.29999995 for 0.3) in the designer's file.
    /// </summary>
    public static LevelLayout.PointPlace ToPlace(Vector3 world, float islandHeight) => new() { X = Round4(world.X), Y = Round4(world.Y - islandHeight), Z = Round4(world.Z) };

    /// <summary>The layout's points as world points, for a new curve.</summary>
    public static List<Vector3> WorldPoints(LevelLayout.PathPlace place, float islandHeight)
    {
        var points = new List<Vector3>(place.Points.Count);
        foreach (var p in place.Points)
            points.Add(ToWorld(p, islandHeight));
        return points;
    }

    /// <summary>Writes the curve's points back into the layout's place, after an edit.</summary>
    public void StorePoints(Entry entry)
    {
        var points = entry.Path.bezier.points;
        var places = entry.Place.Points;
        places.Clear();
        foreach (var p in points)
            places.Add(ToPlace(p, entry.Height));
    }

    private static float Round4(float v) => MathF.Round(v, 4, MidpointRounding.ToEven);
}
