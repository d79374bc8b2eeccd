/*
 * Checks when the engine calls a component's hooks and how components are looked up. Hooks adds a
 * word to its own Calls list in each hook, and the tests compare that list after every change and
 * every Step. On an active object creating and enabling happen inside AddComponent, and SetActive
 * takes effect at once, while start, update, late update and destruction wait for a frame.
 * Spawner, Throws and the Target pair serve the tests for spawning during an update, failing hooks
 * and lookups by interface.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class LifecycleTests : EngineTest
{
    private sealed class Hooks : Component
    {
        public readonly List<string> Calls = [];
        /// <summary>
        /// Put before each word to tell two components apart. It can be set only after AddComponent
        /// returns, so "create" and "enable" are always recorded without it.
        /// </summary>
        public string Tag = "";

        protected internal override void OnCreate() => Calls.Add(Tag + "create");

        protected internal override void OnEnable() => Calls.Add(Tag + "enable");

        protected internal override void OnStart() => Calls.Add(Tag + "start");

        protected internal override void OnUpdate() => Calls.Add(Tag + "update");

        protected internal override void OnLateUpdate() => Calls.Add(Tag + "late");

        protected internal override void OnDisable() => Calls.Add(Tag + "disable");

        protected internal override void OnDestroy() => Calls.Add(Tag + "destroy");
    }

    [Fact]
    public void A_component_goes_through_its_hooks_in_order()
    {
        var obj = new SceneObject("obj");
        var c = obj.AddComponent<Hooks>();
        Assert.Equal(["create", "enable"], c.Calls);

        Step(2);
        // Start runs once, ahead of the first update, and each frame then adds one update and one
        // late update.
        Assert.Equal(["create", "enable", "start", "update", "late", "update", "late"], c.Calls);

        c.Calls.Clear();
        c.Enabled = false;
        Step();
        c.Enabled = true;
        Step();
        // The frame spent disabled adds nothing, and enabling again brings neither a second create
        // nor a second start.
        Assert.Equal(["disable", "enable", "update", "late"], c.Calls);

        c.Calls.Clear();
        obj.Destroy();
        Assert.Empty(c.Calls); // destruction waits for the end of the frame
        Step();
        // A destroyed object still gets its update and late update in the frame that removes it,
        // and is disabled before it is destroyed.
        Assert.Equal(["update", "late", "disable", "destroy"], c.Calls);
        Assert.True(obj.IsDestroyed);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_start_waits_for_the_first_enable()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var hooks = child.AddComponent<Hooks>();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // The child is disabled through its parent although its own flag stays true. No frame has
        // run yet, so there is no start before the disable.
        Assert.Equal(["create", "enable", "disable"], hooks.Calls);

        Step(3); // inactive: neither start nor update
        Assert.Equal(["create", "enable", "disable"], hooks.Calls);

        parent.SetActive(true);
        Step();
        // The start left waiting comes after the second enable; create isn't repeated.
        Assert.Equal(["create", "enable", "disable", "enable", "start", "update", "late"], hooks.Calls);
    }

    [Fact]
    public void Components_on_an_inactive_object_are_created_when_it_first_wakes()
    {
        var obj = new SceneObject("obj");
        // Has to come before AddComponent, which would otherwise create and enable the component
        // straight away.
        obj.SetActive(false);
        var hooks = obj.AddComponent<Hooks>();
        Assert.Empty(hooks.Calls);
        obj.SetActive(true);
        Assert.Equal(["create", "enable"], hooks.Calls);
    }

    [Fact]
    public void Starts_run_in_creation_order_and_updates_follow_creation_order()
    {
        var a = new SceneObject("a").AddComponent<Hooks>();
        var b = new SceneObject("b").AddComponent<Hooks>();
        a.Tag = "a-";
        b.Tag = "b-";
        b.Enabled = false;
        b.Enabled = true; // b was enabled last, but a was created first
        Step();
        var merged = a.Calls.Concat(b.Calls).Where(s => s.EndsWith("start", StringComparison.Ordinal)).ToList();
        Assert.Equal(["a-start", "b-start"], merged);
    }

    [Fact]
    public void A_component_added_during_update_starts_next_frame_before_its_first_update()
    {
        Hooks? added = null;
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.OnSpawn = () => added = new SceneObject("late").AddComponent<Hooks>();
        Step();
        Assert.NotNull(added);
        // Being added in the middle of an update brings create and enable at once, but no start,
        // update or late update in that same frame.
        Assert.Equal(["create", "enable"], added!.Calls);
        Step();
        Assert.Equal(["create", "enable", "start", "update", "late"], added.Calls);
    }

    private sealed class Spawner : Component
    {
        public Action? OnSpawn;

        protected internal override void OnUpdate()
        {
            OnSpawn?.Invoke();
            // Cleared so that it spawns once. Otherwise the second frame would replace the
            // component the test holds with a new one that hasn't started.
            OnSpawn = null;
        }
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        // Created first, and updates follow creation order, so the exception comes before the good
        // component's turn.
        new SceneObject("bad").AddComponent<Throws>();
        var good = new SceneObject("good").AddComponent<Hooks>();
        Step();
        Assert.Contains("update", good.Calls);
        // One frame with one throwing update leaves exactly one error.
        Assert.Equal(1, Logs.Count(LogLevel.Error));
    }

    private sealed class Throws : Component
    {
        protected internal override void OnUpdate() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Lookups_find_interfaces_in_children_and_parents()
    {
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.Transform);
        var grandchild = new SceneObject("grandchild", child.Transform);
        var target = grandchild.AddComponent<Target>();
        // The search goes down two levels and matches by interface, while GetComponent looks only
        // at the object itself.
        Assert.Same(target, root.GetComponentInChildren<ITarget>());
        Assert.Null(root.GetComponent<ITarget>());
        var marker = root.AddComponent<Hooks>();
        Assert.Same(marker, grandchild.GetComponentInParent<Hooks>());

        grandchild.SetActive(false);
        // An inactive object is passed over unless the caller asks for inactive ones too.
        Assert.Null(root.GetComponentInChildren<ITarget>());
        Assert.Same(target, root.GetComponentInChildren<ITarget>(includeInactive: true));
    }

    /// <summary>
    /// Only Target implements this, so a lookup by the interface has a single possible match.
    /// </summary>
    private interface ITarget
    {
    }

    private sealed class Target : Component, ITarget
    {
    }
}
