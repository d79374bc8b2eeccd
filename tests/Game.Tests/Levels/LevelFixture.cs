// LevelFixture: a small level layout built by the real level builder, with the real designer data.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Tests.Levels;

internal static class LevelFixture
{
    /// <summary>The assets the build copies beside the tests, as beside the game.</summary>
    public static string FindAssets() => Application.DefaultAssetsRoot;

    /// <summary>One island, two towers in front of a small castle, a short wall; the ship close in.</summary>
    public static LevelLayout Small() => new()
    {
        Title = "Fixture",
        IslandRadius = 22f,
        IslandHeight = 1.4f,
        Castle = new LevelLayout.CastlePlace { X = 0f, Z = 6f, Yaw = 180f },
        Towers =
        [
            new LevelLayout.TowerPlace { X = -7f, Z = -2f, Roof = LevelLayout.RoofColor.Red },
            new LevelLayout.TowerPlace { X = 7f, Z = -2f, Roof = LevelLayout.RoofColor.Blue },
        ],
        Walls = [new LevelLayout.WallPlace { X = 0f, Z = -4f, Yaw = 0f, Columns = 4, Rows = 2 }],
        Gates = [],
        Ship = new LevelLayout.ShipPlace { Radius = 44f, StartAngle = 0f },
        AimArea = new LevelLayout.AimAreaSettings { Near = 8f, Length = 70f, StartWidth = 24f, ArcAngle = 40f },
    };

    /// <summary>Installs the game's content and a build whose level "01" is <paramref name="layout"/>, and loads it.</summary>
    public static void Load(LevelLayout layout)
    {
        Application.AssetsRoot = FindAssets();
        GameContent.Install();
        SceneManager.SetBuildList(["00", "01"]);
        SceneManager.SetBuilders(name => name == "01" ? scene => LevelBuilder.Build(scene, layout) : null);
        SceneManager.LoadNow("01");
    }

    /// <summary>Taps the loaded level to start it and waits until the attack has begun and the shop has slid away.</summary>
    public static void StartAttack(HeadlessDriver driver)
    {
        var p = new Vector2(Display.Width * 0.5f, Display.Height * 0.4f);
        InputState.Feed.PointerDown(p);
        driver.Step(2);
        InputState.Feed.PointerUp(p);
        // The shop slides away at the start of the attack: let it clear the bottom of the screen.
        driver.Step(60);
        Assert.Equal(GameState.Attack, GameController.Inst!.State);
    }
}
