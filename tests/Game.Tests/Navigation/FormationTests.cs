// Formation records and places: shared records per target, forced records, moving between targets, and
// the places of Encircle, Loose and Bounds, read from where each member's agent is sent.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Navigation;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Navigation;

/// <summary>
/// Checks which record a commanded soldier ends up in and where its formation sends it. Each test
/// puts soldiers and targets on the fixture's open field, steps one frame so their components
/// start, then issues DoMoveCommand calls. Records change during the call itself and can be read
/// straight away, while a place reaches the soldier's NavAgent only in a later frame and needs
/// another step first. The order of the commands matters: it fixes the order of a record's members,
/// and with it each member's place.
/// </summary>
public sealed class FormationTests : GameTest
{
    private readonly NavFixture _level;

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with its own
    /// field and an empty registry.
    /// </summary>
    public FormationTests() => _level = new NavFixture(Driver);

    private List<AIDestination> Records => _level.Helper.m_Destinations;

    /// <summary>
    /// Commands go out one at a time in list order, so soldiers[i] becomes member i of a fresh
    /// record, and the place checks below rely on that index. The flag goes with each call:
    /// forceNew would give each soldier a record of its own.
    /// </summary>
    private static void Command(IEnumerable<ObstacleAgent> soldiers, AIDestination.FormationType type, SceneObject target, float radius, bool forceNew = false)
    {
        foreach (var s in soldiers)
            s.DoMoveCommand(type, target, radius, forceNew);
    }

    /// <summary>
    /// The step is needed because a command only leaves a pending place; read before it,
    /// Destination would still hold the agent's earlier value.
    /// </summary>
    private List<Vector3> PlacesAfterAFrame(List<ObstacleAgent> soldiers)
    {
        Driver.Step();
        return soldiers.ConvertAll(s => s.m_Agent!.Destination);
    }

    [Fact]
    public void Squads_sent_to_one_target_share_a_record_and_the_first_squad_is_placed_again()
    {
        var castle = NavFixture.Target(new Vector3(0f, 0f, 10f), new Vector3(12f, 4f, 12f));
        var first = NavFixture.Soldiers(5, new Vector3(-10f, 0f, -10f));
        var second = NavFixture.Soldiers(5, new Vector3(10f, 0f, -10f));
        Driver.Step();
        Command(first, AIDestination.FormationType.Loose, castle, 1f);
        var placesBefore = PlacesAfterAFrame(first);
        Command(second, AIDestination.FormationType.Loose, castle, 1f);
        Driver.Step();
        var record = Assert.Single(Records);
        Assert.Equal([.. first, .. second], record.Agents);
        // The lists are compared element by element, so one changed place out of five is enough.
        // The radius of 1 leaves room for new steps; with radius 0 both lists would hold the
        // target's position.
        Assert.NotEqual(placesBefore, first.ConvertAll(s => s.m_Agent!.Destination)); // new steps drawn for everyone
        Assert.Same(record, _level.Helper.DestinationOf(second[4]));
    }

    [Fact]
    public void A_forced_command_starts_a_new_record_and_later_unforced_ones_join_the_older_record()
    {
        var castle = NavFixture.Target(new Vector3(0f, 0f, 10f), new Vector3(4f, 2f, 4f));
        var soldiers = NavFixture.Soldiers(3, Vector3.Zero);
        Driver.Step();
        soldiers[0].DoMoveCommand(AIDestination.FormationType.Loose, castle, 0f, false);
        // Same target as soldier 0, but the force flag keeps soldier 1 out of Records[0] and
        // appends Records[1].
        soldiers[1].DoMoveCommand(AIDestination.FormationType.Loose, castle, 0f, true);
        Assert.Equal(2, Records.Count);
        Assert.Equal([soldiers[1]], Records[1].Agents);
        // A forced command for a member of the only-member record: its record goes, a new one comes.
        soldiers[1].DoMoveCommand(AIDestination.FormationType.Encircle, castle, 2f, true);
        // Still two: soldier 1 was alone in its record, so that one is dropped as the new one is
        // appended, and Records[1] is now the Encircle record.
        Assert.Equal(2, Records.Count);
        Assert.Equal(AIDestination.FormationType.Encircle, Records[1].Type);
        soldiers[2].DoMoveCommand(AIDestination.FormationType.Bounds, castle, 0f, false);
        Assert.Equal([soldiers[0], soldiers[2]], Records[0].Agents);
        Assert.Equal(AIDestination.FormationType.Bounds, Records[0].Type); // the last command's kind
        // An unforced command from the forced record's member, same target: it stays where it is.
        soldiers[1].DoMoveCommand(AIDestination.FormationType.Loose, castle, 0f, false);
        // Without the force flag the search for a record does not pull soldier 1 over to the older
        // Records[0], because it already belongs to one for this target; only the formation kind
        // changes.
        Assert.Equal([soldiers[1]], Records[1].Agents);
        Assert.Equal(AIDestination.FormationType.Loose, Records[1].Type);
    }

    [Fact]
    public void Commanding_an_agent_to_another_target_moves_it_and_its_emptied_record_goes()
    {
        var castle = NavFixture.Target(new Vector3(0f, 0f, 10f), new Vector3(4f, 2f, 4f));
        var gathering = new SceneObject("gathering");
        gathering.Transform.Position = new Vector3(0f, 0f, -10f);
        var soldiers = NavFixture.Soldiers(2, Vector3.Zero);
        Driver.Step();
        Command(soldiers, AIDestination.FormationType.Loose, castle, 0f);
        soldiers[0].DoMoveCommand(AIDestination.FormationType.Loose, gathering, 0f, false);
        // Soldier 1 still holds the castle's record open; it goes only when its last member
        // leaves, two lines further down.
        Assert.Equal(2, Records.Count);
        soldiers[1].DoMoveCommand(AIDestination.FormationType.Loose, gathering, 0f, false);
        var record = Assert.Single(Records);
        Assert.Same(gathering, record.Target);
        Assert.Equal(soldiers, record.Agents);
    }

    [Fact]
    public void Encircle_walks_a_polygon_of_side_radius_from_beside_the_target()
    {
        var t = new Vector3(2f, 0f, 3f);
        var target = new SceneObject("target");
        target.Transform.Position = t;
        var one = NavFixture.Soldiers(1, new Vector3(-5f, 0f, 0f));
        var four = NavFixture.Soldiers(4, new Vector3(-5f, 0f, -5f));
        // A second target at the same position keeps the groups in separate records. Sent to one
        // target, they would merge into a single formation of five and the polygon would have five
        // corners.
        var other = new SceneObject("other");
        other.Transform.Position = t;
        Driver.Step();
        Command(one, AIDestination.FormationType.Encircle, target, 2f);
        Command(four, AIDestination.FormationType.Encircle, other, 2f);
        Driver.Step();
        Assert.Equal(t + new Vector3(2f, 0f, 0f), one[0].m_Agent!.Destination);
        var places = four.ConvertAll(s => s.m_Agent!.Destination);
        // Four members turn 90° after each step of 2: +X, +Z, −X, −Z. From (2, 0, 3) that gives
        // (4, 0, 3), (4, 0, 5), (2, 0, 5) and back to (2, 0, 3), so the last member is sent to the
        // target itself.
        Vector3[] expected = [t + new Vector3(2f, 0f, 0f), t + new Vector3(2f, 0f, 2f), t + new Vector3(0f, 0f, 2f), t];
        for (var i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(expected[i], places[i]) < 1e-5f, $"member {i}: {places[i]}, expected {expected[i]}");
    }

    [Fact]
    public void Loose_with_radius_zero_sends_everyone_to_the_target_and_otherwise_walks_steps_no_longer_than_the_radius()
    {
        var t = new Vector3(1f, 0f, -4f);
        var target = new SceneObject("target");
        target.Transform.Position = t;
        var soldiers = NavFixture.Soldiers(6, Vector3.Zero);
        Driver.Step();
        Command(soldiers, AIDestination.FormationType.Loose, target, 0f);
        Assert.All(PlacesAfterAFrame(soldiers), p => Assert.Equal(t, p));
        Command(soldiers, AIDestination.FormationType.Loose, target, 1.5f);
        var places = PlacesAfterAFrame(soldiers);
        // The walk starts at the target and each step is measured from the member before, not from
        // the target, so the sixth place may lie up to 6 × 1.5 = 9 away.
        var prev = t;
        foreach (var p in places)
        {
            Assert.InRange(Vector3.Distance(prev, p), 0f, 1.5f + 1e-4f);
            Assert.Equal(t.Y, p.Y);
            prev = p;
        }
    }

    [Fact]
    public void Bounds_turns_twenty_degrees_per_member_from_member_zero_onto_the_target_box()
    {
        // A box of 4 × 2 × 4 at the origin: the ring of 4.65 lies outside it, so places are on its sides.
        var castle = NavFixture.Target(Vector3.Zero, new Vector3(4f, 2f, 4f));
        var soldiers = NavFixture.Soldiers(19, new Vector3(10f, 0f, 0f)); // member 0 on +X
        Driver.Step();
        Command(soldiers, AIDestination.FormationType.Bounds, castle, 0f);
        var places = PlacesAfterAFrame(soldiers);
        for (var i = 0; i < 19; i++)
        {
            var a = 20f * i * MathF.PI / 180f;
            // Positive turns take +Z towards +X: +X turns towards −Z.
            var q = 4.65f * new Vector3(MathF.Cos(a), 0f, -MathF.Sin(a));
            // Clamping each axis gives the point of an axis-aligned box nearest to q. Member 1, at
            // 20°, has q = (4.37, 0, −1.59) and lands on (2, 0, −1.59); member 4, at 80°, has q =
            // (0.81, 0, −4.58) and lands on (0.81, 0, −2).
            var onBox = Vector3.Clamp(q, new Vector3(-2f, -1f, -2f), new Vector3(2f, 1f, 2f));
            Assert.True(Vector3.Distance(onBox, places[i]) < 1e-4f, $"member {i}: {places[i]}, expected {onBox}");
        }
        Assert.True(Vector3.Distance(places[0], places[18]) < 1e-5f); // a full turn: the same place (to rounding)
        Assert.Equal(new Vector3(2f, 0f, 0f), places[0]);
        Assert.Equal(-2f, places[4].Z, 4); // 80°: on the −Z side
    }

    [Fact]
    public void Bounds_with_member_zero_right_above_the_target_gives_everyone_the_box_point_nearest_the_target()
    {
        var inside = NavFixture.Target(new Vector3(3f, 0f, 3f), new Vector3(2f, 2f, 2f));
        var soldiers = NavFixture.Soldiers(3, Vector3.Zero);
        // Straight above the target, member 0 has no horizontal direction from it, so there is no
        // bearing to start the ring from.
        soldiers[0].Transform.Position = new Vector3(3f, 5f, 3f);
        // A box whose centre sits beside the target's position, so the nearest point is on its face.
        var offset = NavFixture.Target(new Vector3(-6f, 0f, -6f), new Vector3(2f, 2f, 2f), "offset");
        // The collider now spans x from −4 to −2 and z from −7 to −5, while the target stays at
        // (−6, 0, −6), outside it; the nearest box point is therefore (−4, 0, −6).
        offset.GetComponent<BoxCollider>()!.Center = new Vector3(3f, 0f, 0f);
        var others = NavFixture.Soldiers(2, new Vector3(5f, 0f, 5f));
        others[0].Transform.Position = new Vector3(-6f, 7f, -6f);
        Driver.Step();
        // Agents are on the ground after a frame: put member 0 back above the target for the command.
        soldiers[0].Transform.Position = new Vector3(3f, 5f, 3f);
        others[0].Transform.Position = new Vector3(-6f, 7f, -6f);
        Command(soldiers, AIDestination.FormationType.Bounds, inside, 0f);
        Command(others, AIDestination.FormationType.Bounds, offset, 0f);
        // This target lies inside its own box, so the nearest point is its own position.
        Assert.All(PlacesAfterAFrame(soldiers), p => Assert.Equal(new Vector3(3f, 0f, 3f), p));
        Assert.All(PlacesAfterAFrame(others), p => Assert.Equal(new Vector3(-4f, 0f, -6f), p));
    }
}
