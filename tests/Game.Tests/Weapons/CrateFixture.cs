// CrateFixture: the small fixture level with gates on a straight crate path from the sea onto the island,
// a launcher standing still in place of the circling ship, and counters of squads, texts and ends.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Tests.Weapons;

internal sealed class CrateFixture
{
    /// <summary>From high over the sea to the island's top short of the wall: no contact before the landing.</summary>
    public static readonly Vector3 Start = new(0f, 8f, -60f);
    public static readonly Vector3 Landing = new(0f, 1.15f, -10f);

    private readonly HeadlessDriver _driver;

    public CrateFixture(HeadlessDriver driver, params LevelLayout.GatePlace[] gates)
    {
        _driver = driver;
        var layout = LevelFixture.Small();
        layout.Gates = [.. gates];
        LevelFixture.Load(layout);
        _driver.Step(2);
        // The gates sail with the ship's pivot: the ship stays still here, so the pivot's frame is the world's.
        SceneManager.FindComponent<Ship>()!.Enabled = false;
        Launcher = new SceneObject("Launcher").Transform;
        // A straight path, so gates can be placed on it.
        DataHolder.Data.CrateHeightPerUnit = 0f;
        DataHolder.Data.CrateSpeed = 20f;
        Projectile.Deactivated += () => Deactivations++;
    }

    public Transform Launcher { get; }

    public int Deactivations { get; private set; }

    public ObjectSpawner Spawner => ObjectSpawner.Inst!;

    public int Squads => ObjectPool.Current.SpawnCount(Spawner.m_SquadPrefab!.SceneObject);

    public int Texts => ObjectPool.Current.SpawnCount(Spawner.m_MultiplierTextPrefab!.SceneObject);

    /// <summary>A gate on the straight path at the given depth.</summary>
    public static LevelLayout.GatePlace GateAt(float z, int value)
    {
        var t = (z - Start.Z) / (Landing.Z - Start.Z);
        var y = Start.Y + (Landing.Y - Start.Y) * t;
        return new LevelLayout.GatePlace { X = 0f, Y = y, Z = z, Yaw = 0f, Value = value };
    }

    /// <summary>Puts the level in the deploy stage and waits until the gates are shown.</summary>
    public void Deploy()
    {
        var controller = GameController.Inst!;
        controller.AdvanceStage();
        controller.AdvanceStage();
        Assert.Equal(GameState.Deploy, controller.State);
        _driver.RunForGameSeconds(0.8f);
    }

    public Crate Fire(Vector3 start, Vector3 end)
    {
        var crate = Spawner.RequestCrate(Launcher)!;
        crate.Init(start, Launcher.InverseTransformPoint(end));
        return crate;
    }
}
