// ArmyFixture: the small fixture level built by the real level builder, with its walkable grid built,
// ready to drop squads through the real spawner.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Army;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Levels;

namespace SiegeTide.Game.Tests.Army;

internal static class ArmyFixture
{
    /// <summary>Loads the fixture level and steps until its grid is built.</summary>
    public static void Load(HeadlessDriver driver, LevelFixtureOptions? options = null)
    {
        var layout = LevelFixture.Small();
        options?.Apply(layout);
        LevelFixture.Load(layout);
        driver.Step(2);
    }

    /// <summary>A point of open ground between the towers and the ship.</summary>
    public static Vector3 OpenGround => new(0f, 1.5f, -12f);

    public static Squad Drop(Vector3 at, int multiplier, bool alive) =>
        ObjectSpawner.Inst!.RequestSquad(at, multiplier, alive)!;
}

internal sealed class LevelFixtureOptions
{
    public bool NoTowers { get; init; }

    /// <summary>Walls in place of the fixture's own, when given.</summary>
    public List<Game.Content.LevelLayout.WallPlace>? Walls { get; init; }

    public void Apply(Game.Content.LevelLayout layout)
    {
        if (NoTowers)
            layout.Towers.Clear();
        if (Walls != null)
            layout.Walls = [.. Walls];
    }
}
