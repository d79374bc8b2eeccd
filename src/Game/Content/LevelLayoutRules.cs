// LevelLayoutRules: the checks of a layout's island outline, tower heights, coin reward and
// decorations, run by the level builder's validation after its own. Placement is judged against the
// island's real outline: a tower or a prop must stand on the grass at its own bearing, and props keep
// clear of the castle (and the ring where the soldiers strike it), the towers and every wall's stones.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Content;

internal static class LevelLayoutRules
{
    /// <summary>Towers stand within this fraction of the shore's distance at their bearing.</summary>
    public const float TowerReach = 0.8f;

    /// <summary>Props stand within this fraction of the shore's distance, on the grass.</summary>
    public const float DecorReach = 0.84f;

    /// <summary>The ground a prop leaves free round the castle's centre: its walls and the soldiers' ring at them.</summary>
    public const float CastleClearance = 7.5f;

    public const float TowerClearance = 2.2f;
    public const float WallClearance = 0.8f;

    public static void Check(LevelLayout l, string path)
    {
        Require(l.Outline != null, path, "Outline", "must be a list of radius factors (or be left out for a round island).");
        Require(l.Outline!.Count == 0 || l.Outline.Count is >= IslandShape.MinPoints and <= IslandShape.MaxPoints, path, "Outline",
            $"must hold from {IslandShape.MinPoints} to {IslandShape.MaxPoints} radius factors, or be left out for a round island.");
        for (var i = 0; i < l.Outline.Count; i++)
        {
            Require(l.Outline[i] is >= IslandShape.MinFactor and <= IslandShape.MaxFactor, path, $"Outline[{i}]",
                $"must be from {IslandShape.MinFactor} to {IslandShape.MaxFactor} (a factor of IslandRadius).");
        }
        var shape = new IslandShape(l.IslandRadius, l.Outline);
        Require(l.Ship.Radius >= shape.MaxShoreRadius * 1.15f, path, "Ship.Radius",
            $"must keep the ship off the shore: at least 1.15 × the outline's farthest reach ({shape.MaxShoreRadius * 1.15f:0.#} here).");
        for (var i = 0; i < l.Towers.Count; i++)
        {
            var t = l.Towers[i];
            Require(shape.Reach(t.X, t.Z) < TowerReach, path, $"Towers[{i}]", $"must stand on the island's top (within {TowerReach} of the shore's distance at its bearing).");
            Require(t.Height is >= 4f and <= 12f, path, $"Towers[{i}].Height", "must be from 4 to 12 metres.");
        }
        var castleRadius = CastleModel.Width * LevelWorld.CastleScale * 0.71f;
        Require(shape.HoldsDisc(l.Castle.X, l.Castle.Z, castleRadius, 0.86f), path, "Castle", "must stand wholly on the grass, inside the island's outline.");
        Require(l.CoinsReward is >= 0 and <= 500, path, "CoinsReward", "must be from 0 to 500 coins.");
        Require(l.Decor != null, path, "Decor", "must be a list of decorations (it may be empty or left out).");
        for (var i = 0; i < l.Decor!.Count; i++)
            CheckDecor(l, shape, path, i);
    }

    private static void CheckDecor(LevelLayout l, IslandShape shape, string path, int i)
    {
        var d = l.Decor[i];
        var field = $"Decor[{i}]";
        Require(d.Scale is >= 0.4f and <= 3f, path, field + ".Scale", "must be from 0.4 to 3.");
        var foot = DecorModels.Footprint(d.Kind) * d.Scale;
        Require(shape.HoldsDisc(d.X, d.Z, foot, DecorReach), path, field, $"must stand on the island's top (within {DecorReach} of the shore's distance at its bearing).");
        var at = new Vector2(d.X, d.Z);
        Require(Vector2.Distance(at, new Vector2(l.Castle.X, l.Castle.Z)) >= CastleClearance + foot, path, field,
            $"must keep {CastleClearance + foot:0.#} m from the castle's centre (its walls and the soldiers' ring round them).");
        for (var t = 0; t < l.Towers.Count; t++)
        {
            var tower = new Vector2(l.Towers[t].X, l.Towers[t].Z);
            Require(Vector2.Distance(at, tower) >= TowerClearance + foot, path, field, $"must keep {TowerClearance + foot:0.#} m from Towers[{t}].");
        }
        for (var w = 0; w < l.Walls.Count; w++)
        {
            var wall = l.Walls[w];
            var along = Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, wall.Yaw, 0f));
            for (var col = 0; col < wall.Columns; col++)
            {
                var stone = new Vector3(wall.X, 0f, wall.Z) + along * ((col - (wall.Columns - 1) / 2f) * LevelWorld.ChunkSize);
                Require(Vector2.Distance(at, new Vector2(stone.X, stone.Z)) >= WallClearance + foot, path, field, $"must keep {WallClearance + foot:0.#} m from the stones of Walls[{w}].");
            }
        }
    }

    private static void Require(bool ok, string path, string field, string problem)
    {
        if (!ok)
            throw new AssetException(path, field, problem);
    }
}
