// ShowcaseArmy: brings the showcase's army ashore the way a level does. At set times it throws a crate
// from the ship onto a landing place on the beach; the crate bursts there into a squad of the spawner's
// soldiers, which the squad sends to the castle in the Bounds formation. From there on it is all the
// game's own code: the soldiers strike the castle, the towers' arrows kill some into ragdolls, and the
// survivors cheer when the castle falls. Every ten seconds it writes one line of how the fight stands,
// counted from the soldiers themselves, and one when the castle falls, so a run's log tells whether the
// army really walked and fought.
using System.Globalization;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Spawning;

namespace SiegeTide.Game.Content;

public sealed class ShowcaseArmy : Component
{
    /// <summary>How far below the landing place a crate is aimed: a little, as the ship aims its crates.</summary>
    private const float AimBelowGround = 0.25f;

    private const float ReportInterval = 10f;

    internal Transform? m_Ship;
    internal Transform? m_CrateHolder;
    internal Vector3[] m_Landings = [];
    internal float[] m_ThrowTimes = [];

    private float m_clock;
    private int m_thrown;
    private float m_nextReport = ReportInterval;

    /// <summary>Crates thrown so far.</summary>
    public int CratesThrown => m_thrown;

    /// <summary>How the soldiers of the scene stand now, read from each soldier and its animator.</summary>
    public readonly record struct Census(int Soldiers, int Alive, int Walking, int Striking, int Cheering, float MeanDistanceToCastle);

    protected override void OnEnable() => Castle.Destroyed += OnCastleDestroyed;

    protected override void OnDisable() => Castle.Destroyed -= OnCastleDestroyed;

    protected override void OnUpdate()
    {
        m_clock += Time.DeltaTime;
        while (m_thrown < m_ThrowTimes.Length && m_thrown < m_Landings.Length && m_clock >= m_ThrowTimes[m_thrown])
        {
            Throw(m_Landings[m_thrown]);
            m_thrown++;
        }
        if (m_clock >= m_nextReport)
        {
            m_nextReport += ReportInterval;
            Report();
        }
    }

    private void Throw(Vector3 landing)
    {
        if (m_Ship == null || m_CrateHolder == null || ObjectSpawner.Inst?.RequestCrate(m_CrateHolder) is not { } crate)
            return;
        var from = m_Ship.Position + new Vector3(0f, 2.5f, 0f);
        crate.Init(from, m_CrateHolder.InverseTransformPoint(landing - AimBelowGround * Vector3.UnitY));
    }

    /// <summary>Counts the soldiers at the root of the scene (where the spawner puts them).</summary>
    public static Census Count()
    {
        int soldiers = 0, alive = 0, walking = 0, striking = 0, cheering = 0;
        var distance = 0f;
        var castle = Castle.Transform;
        var roots = SceneManager.ActiveScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
        {
            var obj = roots[i];
            if (!obj.ActiveSelf || obj.GetComponent<Soldier>() is not { } soldier)
                continue;
            soldiers++;
            if (!soldier.IsAlive)
                continue;
            alive++;
            if (castle != null)
                distance += Vector3.Distance(obj.Transform.Position with { Y = 0f }, castle.Position with { Y = 0f });
            var state = soldier.m_AnimationController?.m_Animator?.CurrentStateName;
            if (state == "Attack")
                striking++;
            else if (state == "Celebrate")
                cheering++;
            else if (soldier.m_ObstacleAgent is { } agent && agent.CurrentSpeed > 0.3f)
                walking++;
        }
        return new Census(soldiers, alive, walking, striking, cheering, alive > 0 ? distance / alive : 0f);
    }

    private void OnCastleDestroyed() =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"showcase {m_clock:0.0} s: the castle falls"));

    private void Report()
    {
        var c = Count();
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"showcase {m_clock:0} s: {c.Soldiers} soldiers, {c.Alive} alive ({c.Walking} walking, {c.Striking} striking, {c.Cheering} cheering), {c.Soldiers - c.Alive} dead, mean distance to the castle {c.MeanDistanceToCastle:0.0}, castle hit points {Castle.HitPoints:0}"));
    }
}
