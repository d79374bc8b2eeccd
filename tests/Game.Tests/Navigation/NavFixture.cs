// NavFixture: a level for the navigation tests: the fixture level's singletons, an open walkable field,
// the formation registry, soldiers made of a navigation agent, a carving obstacle and an ObstacleAgent,
// and targets with box colliders.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Navigation;

internal sealed class NavFixture
{
    private readonly FixtureLevels _levels = new();

    public NavFixture(HeadlessDriver driver, float minSpeed = 3f, float maxSpeed = 4f)
    {
        foreach (var data in new[] { _levels.Live, _levels.Defaults })
        {
            data.SoldierSpeed = new FloatRange(minSpeed, maxSpeed);
            data.SoldierAcceleration = 20f;
            data.SoldierTurnSpeed = 540f;
        }
        _levels.Install("L1");
        SceneManager.LoadNow("L1");
        driver.Step();
        NavWorld.Current.Build(new NavGridSettings(Bounds.FromMinMax(new Vector3(-30f, -1f, -30f), new Vector3(30f, 1f, 30f))), Open);
        Helper = new SceneObject("NavigationDestinationHelper").AddComponent<NavigationDestinationHelper>();
    }

    public NavigationDestinationHelper Helper { get; }

    public ScriptableGeneralData Live => _levels.Live;

    private static bool Open(float x, float z, out float height, out int area)
    {
        height = 0f;
        area = NavAreas.Walkable;
        return true;
    }

    /// <summary>A soldier's navigation: the agent off (as in the template), the obstacle on until the component starts.</summary>
    public static ObstacleAgent Soldier(Vector3 at, string name = "soldier")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        var agent = obj.AddComponent<NavAgent>();
        agent.Enabled = false;
        var obstacle = obj.AddComponent<NavObstacle>();
        obstacle.Size = new Vector3(0.6f, 1f, 0.6f);
        var nav = obj.AddComponent<ObstacleAgent>();
        nav.m_Agent = agent;
        nav.m_Obstacle = obstacle;
        return nav;
    }

    public static List<ObstacleAgent> Soldiers(int count, Vector3 around)
    {
        var list = new List<ObstacleAgent>();
        for (var i = 0; i < count; i++)
            list.Add(Soldier(around + new Vector3(i % 5, 0f, i / 5), $"soldier {i}"));
        return list;
    }

    /// <summary>A target carrying a box collider of <paramref name="size"/>.</summary>
    public static SceneObject Target(Vector3 at, Vector3 size, string name = "target")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider>().Size = size;
        return obj;
    }
}
