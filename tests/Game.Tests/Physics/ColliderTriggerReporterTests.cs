// The collider event reporters: each reporter names itself first, both sides of a contact report,
// triggers report every step they last, nothing listens by default, and 2D and 3D events stay apart.
// (Namespace "Colliders", not "Physics", so game tests keep seeing the engine's Physics class.)
using System.Numerics;
using System.Reflection;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Physics;

/// <summary>
/// Each test writes what the reporters raise into one list and compares the whole list, so a
/// missing, extra or reordered report fails it. Contacts come from stepping the driver with
/// overlapping colliders, except in the 2D test, which calls the hooks itself.
/// </summary>
public sealed class ColliderTriggerReporterTests : GameTest
{
    /// <summary>
    /// Handlers append as they are called, so the list keeps the order of events across both
    /// reporter types.
    /// </summary>
    private readonly List<string> _heard = [];

    /// <summary>
    /// Two of these balls overlap when 0.5 apart and are clear of each other when 5 apart, which is
    /// how the tests start and end a contact. The position is set before the collider is added, so
    /// the ball does not first appear at the origin.
    /// </summary>
    private static SceneObject Ball(string name, Vector3 at, bool trigger, bool kinematic)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>().IsTrigger = trigger;
        obj.AddComponent<Rigidbody>().IsKinematic = kinematic;
        obj.AddComponent<ColliderTriggerReporter3D>();
        return obj;
    }

    /// <summary>
    /// The names are written in argument order, so the first name in a line is the object that
    /// reported. The "3d" prefix tells these lines from those of Listen2D in the shared list.
    /// </summary>
    private void Listen3D()
    {
        ColliderTriggerReporter3D.CollisionEnterEvent += (a, b) => _heard.Add($"3d collision-enter {a.Name} {b.Name}");
        ColliderTriggerReporter3D.CollisionExitEvent += (a, b) => _heard.Add($"3d collision-exit {a.Name} {b.Name}");
        ColliderTriggerReporter3D.TriggerEnterEvent += (a, b) => _heard.Add($"3d trigger-enter {a.Name} {b.Name}");
        ColliderTriggerReporter3D.TriggerStayEvent += (a, b) => _heard.Add($"3d trigger-stay {a.Name} {b.Name}");
        ColliderTriggerReporter3D.TriggerExitEvent += (a, b) => _heard.Add($"3d trigger-exit {a.Name} {b.Name}");
    }

    private void Listen2D()
    {
        ColliderTriggerReporter2D.CollisionEnterEvent += (a, b) => _heard.Add($"2d collision-enter {a.Name} {b.Name}");
        ColliderTriggerReporter2D.CollisionExitEvent += (a, b) => _heard.Add($"2d collision-exit {a.Name} {b.Name}");
        // This event hands over the contact record instead of the other object, so the name is
        // read through the record.
        ColliderTriggerReporter2D.CollisionStayEvent += (a, c) => _heard.Add($"2d collision-stay {a.Name} {c.SceneObject.Name}");
        ColliderTriggerReporter2D.TriggerEnterEvent += (a, b) => _heard.Add($"2d trigger-enter {a.Name} {b.Name}");
        ColliderTriggerReporter2D.TriggerStayEvent += (a, b) => _heard.Add($"2d trigger-stay {a.Name} {b.Name}");
        ColliderTriggerReporter2D.TriggerExitEvent += (a, b) => _heard.Add($"2d trigger-exit {a.Name} {b.Name}");
    }

    /// <summary>
    /// Both balls are kinematic, so only the position changes below begin and end the contact.
    /// </summary>
    [Fact]
    public void Two_reporters_in_a_trigger_contact_both_report_each_naming_itself_first_every_step()
    {
        var gate = Ball("gate", Vector3.Zero, trigger: true, kinematic: true);
        var crate = Ball("crate", new Vector3(5f, 0f, 0f), trigger: false, kinematic: true);
        // The crate carries a 2D reporter as well. If 3D contacts reached it, "2d" lines would
        // show up in the list.
        crate.AddComponent<ColliderTriggerReporter2D>();
        Listen3D();
        Listen2D();
        Driver.Step();
        Assert.Empty(_heard);

        crate.Transform.Position = new Vector3(0.5f, 0f, 0f);
        // The first of these steps gives the enter reports and the second the stay reports, so a
        // stay does not come in the same step as its enter.
        Driver.Step(2);
        crate.Transform.Position = new Vector3(5f, 0f, 0f);
        Driver.Step();
        // Three steps with two reporters give six lines: enter, stay, then exit, with the gate
        // reporting before the crate each time.
        Assert.Equal(
            [
                "3d trigger-enter gate crate", "3d trigger-enter crate gate",
                "3d trigger-stay gate crate", "3d trigger-stay crate gate",
                "3d trigger-exit gate crate", "3d trigger-exit crate gate",
            ],
            _heard);
    }

    /// <summary>
    /// The falling body sits on "crate" but its collider sits on the child "side". The expected
    /// name therefore shows which of the two objects the reporter passes on.
    /// </summary>
    [Fact]
    public void Collisions_report_enter_and_exit_with_the_other_collider_s_object_not_its_body_s()
    {
        var ground = new SceneObject("ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        // Only the ground has a reporter, so each contact change gives one line and not a mirrored
        // pair.
        ground.AddComponent<ColliderTriggerReporter3D>();
        var crate = new SceneObject("crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<Rigidbody>();
        var side = new SceneObject("side", crate.Transform);
        side.AddComponent<BoxCollider>();
        Listen3D();
        Listen2D();

        // The run ends as soon as anything is heard, within at most 120 steps, so the list holds
        // just the first contact when it is checked.
        Assert.True(Driver.RunUntil(() => _heard.Count > 0, 120));
        Assert.Equal(["3d collision-enter ground side"], _heard);
        // Lifting the crate far above the ground breaks the contact, and the exit must name "side"
        // just as the enter did.
        crate.Transform.Position = new Vector3(0f, 10f, 0f);
        Driver.Step(2);
        Assert.Equal(["3d collision-enter ground side", "3d collision-exit ground side"], _heard);
    }

    [Fact]
    public void Without_listeners_contacts_raise_only_the_empty_default_subscribers()
    {
        var a = Ball("a", Vector3.Zero, trigger: true, kinematic: true);
        Ball("b", new Vector3(0.5f, 0f, 0f), trigger: false, kinematic: true);
        // The balls overlap from the start, so these steps raise enter and stay events while the
        // test has no handler attached. An error in the log would mean that raising them had
        // failed.
        Driver.Step(3);
        Assert.Equal(0, Logs.Count(LogLevel.Error));

        // A listener added and removed again leaves nothing behind.
        Action<SceneObject, SceneObject> listener = (x, y) => _heard.Add("heard");
        ColliderTriggerReporter3D.TriggerStayEvent += listener;
        // The contact is already three steps old, so this step is a stay for both balls. The step
        // after the removal must add nothing, which keeps the count at two.
        Driver.Step();
        ColliderTriggerReporter3D.TriggerStayEvent -= listener;
        Driver.Step();
        Assert.Equal(["heard", "heard"], _heard); // both a and b reported once, in the one step
        _ = a;
    }

    [Fact]
    public void The_2D_reporter_forwards_2D_contacts_only_and_3D_reporters_never_hear_them()
    {
        var self = new SceneObject("self");
        var reporter = self.AddComponent<ColliderTriggerReporter2D>();
        var three = self.AddComponent<ColliderTriggerReporter3D>();
        var other = new SceneObject("other");
        // The record names "other" as its object, so the collision lines and the trigger lines end
        // in the same name.
        var record = new Collision2D(other, Vector2.One, [Vector2.Zero]);
        Listen3D();
        Listen2D();

        // No 2D physics exists to call these hooks, so the test calls them as one would.
        foreach (var (hook, arg) in new (string, object)[]
        {
            ("OnCollisionEnter2D", record), ("OnCollisionStay2D", record), ("OnCollisionExit2D", record),
            ("OnTriggerEnter2D", other), ("OnTriggerStay2D", other), ("OnTriggerExit2D", other),
        })
        {
            // The hooks are not public, so they are looked up by name. A name that is not found
            // gives null and the call throws, so a renamed hook fails the test instead of passing
            // unnoticed. Both reporters get each hook in turn, and a reply from the 3D one would
            // land between the expected lines.
            foreach (var target in new Component[] { reporter, three })
                target.GetType().GetMethod(hook, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, [arg]);
        }
        Assert.Equal(
            [
                "2d collision-enter self other", "2d collision-stay self other", "2d collision-exit self other",
                "2d trigger-enter self other", "2d trigger-stay self other", "2d trigger-exit self other",
            ],
            _heard);
    }

    [Fact]
    public void Resetting_the_game_statics_drops_every_listener()
    {
        Listen3D();
        Listen2D();
        // The reset must come after the listeners are attached and before the contact. The
        // overlapping balls would otherwise fill the list with enter and stay lines in the two
        // steps below.
        GameStatics.ResetAll();
        Ball("a", Vector3.Zero, trigger: true, kinematic: true);
        Ball("b", new Vector3(0.5f, 0f, 0f), trigger: false, kinematic: true);
        Driver.Step(2);
        Assert.Empty(_heard);
    }
}
