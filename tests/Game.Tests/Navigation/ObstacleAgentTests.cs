// ObstacleAgent: the one-frame move that keeps only the last place, the tuning applied at start and when
// the designer panel closes, and switching off at death.
using System.Numerics;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Navigation;

/// <summary>
/// Follows a soldier's ObstacleAgent from its start through moves, retuning and death, watching the
/// NavAgent and NavObstacle it switches. Each test loads the fixture level, creates soldiers and
/// steps a frame so that they start. A place set in one frame is handed to the agent in the next,
/// so the checks on either side of a step show what is immediate and what is deferred. Speeds are
/// drawn from the range in the fixture's live data, while acceleration and turn speed are copied
/// from it.
/// </summary>
public sealed class ObstacleAgentTests : GameTest
{
    /// <summary>
    /// Each test calls this before creating soldiers, because it loads the scene and sets the speed
    /// range they draw from at their start.
    /// </summary>
    private NavFixture Level(float min = 3f, float max = 4f) => new(Driver, min, max);

    [Fact]
    public void Starting_switches_the_obstacle_off_and_applies_the_tuning()
    {
        Level();
        var soldier = NavFixture.Soldier(Vector3.Zero);
        Assert.True(soldier.m_Obstacle!.Enabled);
        Driver.Step();
        Assert.False(soldier.m_Obstacle.Enabled);
        Assert.InRange(soldier.MaxSpeed, 3f, 4f);
        Assert.Equal(20f, soldier.m_Agent!.Acceleration);
        Assert.Equal(540f, soldier.m_Agent.AngularSpeed);
        Assert.False(soldier.m_Agent.Enabled); // untouched until the first move
        Assert.Equal(0f, soldier.CurrentSpeed);
    }

    [Fact]
    public void Three_places_in_one_frame_send_the_agent_to_the_third_only_from_the_next_frame()
    {
        Level();
        var soldier = NavFixture.Soldier(Vector3.Zero);
        Driver.Step();
        soldier.SetDestination(new Vector3(5f, 0f, 0f));
        soldier.SetDestination(new Vector3(0f, 0f, 5f));
        soldier.SetDestination(new Vector3(-5f, 0f, -5f));
        // The three calls only replace one another's pending place; the agent is not switched on
        // until the next step.
        Assert.False(soldier.m_Agent!.Enabled);
        Driver.Step();
        Assert.True(soldier.m_Agent.Enabled);
        Assert.Equal(new Vector3(-5f, 0f, -5f), soldier.m_Agent.Destination);
        Assert.True(Driver.RunUntil(() => soldier.m_Agent.IsParked, 600));
        Assert.True(Vector3.Distance(soldier.Transform.Position, new Vector3(-5f, 0f, -5f)) < 0.1f);
        Assert.True(soldier.MaxSpeed > 0f);
    }

    [Fact]
    public void Closing_the_designer_panel_draws_every_soldier_a_new_speed_and_opening_it_changes_nothing()
    {
        var level = Level();
        var soldiers = NavFixture.Soldiers(20, Vector3.Zero);
        Driver.Step();
        var before = soldiers.ConvertAll(s => s.MaxSpeed);
        // The soldiers have already started with 20, so the 7 can reach them only if the data is
        // read again; it shows up when the panel closes, not when it opens.
        level.Live.SoldierAcceleration = 7f;
        LevelManager.Instance.ToggleDebug(); // shown: true
        Assert.Equal(before, soldiers.ConvertAll(s => s.MaxSpeed));
        Assert.All(soldiers, s => Assert.Equal(20f, s.m_Agent!.Acceleration));
        LevelManager.Instance.ToggleDebug(); // hidden: false
        var after = soldiers.ConvertAll(s => s.MaxSpeed);
        Assert.All(after, v => Assert.InRange(v, 3f, 4f));
        // One changed speed among the twenty is enough; with that many draws from 3 to 4, an
        // identical list is not a realistic outcome.
        Assert.NotEqual(before, after);
        Assert.All(soldiers, s => Assert.Equal(7f, s.m_Agent!.Acceleration));
    }

    [Fact]
    public void A_speed_range_of_one_value_gives_every_soldier_exactly_that_speed()
    {
        Level(3.25f, 3.25f);
        var soldiers = NavFixture.Soldiers(10, Vector3.Zero);
        Driver.Step();
        // Exact equality is fair here, since 3.25 has an exact float value and a range of zero
        // width leaves nothing to round.
        Assert.All(soldiers, s => Assert.Equal(3.25f, s.MaxSpeed));
    }

    [Fact]
    public void Deactivating_switches_the_agent_off_once_and_a_pending_move_does_not_bring_the_dead_back()
    {
        var level = Level();
        var soldier = NavFixture.Soldier(Vector3.Zero);
        var target = NavFixture.Target(new Vector3(10f, 0f, 0f), new Vector3(2f, 2f, 2f));
        Driver.Step();
        soldier.DoMoveCommand(AIDestination.FormationType.Loose, target, 0f, false);
        Driver.Step();
        Assert.True(soldier.m_Agent!.Enabled);
        // Killed in the frame a new place arrives.
        soldier.SetDestination(new Vector3(0f, 0f, 10f));
        soldier.Deactivate();
        Assert.False(soldier.m_Agent.Enabled);
        Assert.False(soldier.m_Obstacle!.Enabled);
        soldier.Deactivate(); // nothing more
        // Two frames give the place set just before Deactivate time to be applied, which would
        // switch the agent back on if the pending move had survived.
        Driver.Step(2);
        Assert.False(soldier.m_Agent.Enabled);
        // Its formation is recomputed when another member joins: it gets a place but stays down.
        var other = NavFixture.Soldier(new Vector3(1f, 0f, 0f));
        Driver.Step();
        other.DoMoveCommand(AIDestination.FormationType.Loose, target, 0f, false);
        // The dead soldier is still a member, so the recompute caused by the newcomer includes it;
        // the next steps show that receiving a place is not enough to revive it.
        Assert.Equal(2, level.Helper.m_Destinations[0].Agents.Count);
        Driver.Step(2);
        Assert.False(soldier.m_Agent.Enabled);
        Assert.True(other.m_Agent!.Enabled);
        // A new command of its own makes it active again.
        soldier.DoMoveCommand(AIDestination.FormationType.Loose, target, 0f, false);
        Driver.Step();
        Assert.True(soldier.m_Agent.Enabled);
    }
}
