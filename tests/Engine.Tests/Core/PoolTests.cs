/*
 * Takes copies of a template through the object pool: spawned, despawned, handed out again, and
 * made ahead by a prewarm. The constructor builds one template in the active scene, and xUnit
 * constructs the class anew for each test, so the counts start from nothing. Effect counts its
 * hook calls on the copy itself, and Ticker does so for the update hooks; the tests then read
 * those fields next to the pool's own counts. An object the pool did not make is passed in as
 * well, to show where its care for copies ends.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class PoolTests : EngineTest
{
    /// <summary>
    /// The counts live on the component and nothing here resets them, so they add up over the
    /// reuses of one copy: after two spawns Enables is 2.
    /// </summary>
    private sealed class Effect : Component, IPrewarmed
    {
        public int Creates;
        public int Prewarms;
        public int Enables;
        public int Disables;
        public int Uses;
        /// <summary>
        /// Read inside OnEnable, so a copy that was placed only after waking would record its old
        /// position and fail the tests.
        /// </summary>
        public Vector3 PositionAtEnable;

        protected internal override void OnEnable()
        {
            Enables++;
            PositionAtEnable = Transform.Position;
        }

        protected internal override void OnDisable() => Disables++;

        protected internal override void OnCreate() => Creates++;

        public void Prewarm() => Prewarms++;
    }

    /// <summary>
    /// Overrides both update hooks, so that a copy needs room in both of the frame's update lists.
    /// </summary>
    private sealed class Ticker : Component
    {
        public int Updates;
        public int LateUpdates;

        protected internal override void OnUpdate() => Updates++;

        protected internal override void OnLateUpdate() => LateUpdates++;
    }

    private readonly SceneObject _template;

    public PoolTests()
    {
        _template = SceneManager.ActiveScene.CreateTemplate("splash");
        // Neither the offset nor the scale below is a default value, so a copy that missed the
        // template's placement would show it.
        _template.Transform.LocalPosition = new Vector3(0, 1, 0);
        _template.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.5f);
        _template.AddComponent<Effect>();
    }

    [Fact]
    public void A_reused_copy_keeps_the_state_game_code_changed_and_runs_its_hooks_each_time()
    {
        var pool = ObjectPool.Current;
        var first = pool.Spawn(_template);
        var effect = first.GetComponent<Effect>()!;
        // Stands for state the pool knows nothing of. The spawn below leaves it alone, while the
        // scale set on the next line is put back to the template's.
        effect.Uses = 5;
        first.Transform.LocalScale = new Vector3(3, 3, 3);
        pool.Despawn(first);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, effect.Disables);

        var again = pool.Spawn(_template, new Vector3(4, 0, 4), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(5, effect.Uses);
        Assert.Equal(2, effect.Enables);
        Assert.Equal(new Vector3(4, 0, 4), effect.PositionAtEnable); // placed before it woke
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), again.Transform.LocalScale); // the template's scale
        Assert.Null(again.Transform.Parent);
        Assert.Equal(1, pool.CopyCount(_template));
    }

    [Fact]
    public void Prewarmed_copies_sleep_until_spawned_come_out_in_the_order_made_and_a_bounded_template_says_when_it_ran_dry()
    {
        var pool = ObjectPool.Current;
        pool.Prewarm(_template, 3, bounded: true);
        Assert.Equal(3, pool.FreeCount(_template));
        // Copies made ahead do not count as spawns; the count reaches 3 only after the three calls
        // below.
        Assert.Equal(0, pool.SpawnCount(_template));
        Assert.False(pool.IsExhausted(_template));

        var a = pool.Spawn(_template);
        var b = pool.Spawn(_template);
        var c = pool.Spawn(_template, new Vector3(2, 0, 0), Quaternion.Identity);
        var effects = new[] { a, b, c }.Select(o => o.GetComponent<Effect>()!).ToArray();
        // Buffers filled at prewarm; no hook ran until the spawn, which then runs them as for a new copy.
        Assert.All(effects, e => Assert.Equal((1, 1, 1, 0), (e.Prewarms, e.Creates, e.Enables, e.Disables)));
        Assert.Equal(new Vector3(2, 0, 0), effects[2].PositionAtEnable);
        // Handed out oldest first, as copies made on demand would have been created.
        Assert.True(effects[0].CreationIndex < effects[1].CreationIndex && effects[1].CreationIndex < effects[2].CreationIndex);
        // Exhausted here means bounded with nothing free: three copies made, three handed out. One
        // return is enough to end it.
        Assert.True(pool.IsExhausted(_template));
        Assert.Equal(3, pool.SpawnCount(_template));

        pool.Despawn(b);
        Assert.False(pool.IsExhausted(_template));
        // Prewarming again tops up to the count, it does not add the count again.
        pool.Prewarm(_template, 2);
        // The returned copy was free already, so one more is made: 2 free and 2 still out give 4
        // copies. Adding the count again would have given 3 free and 5 copies.
        Assert.Equal(2, pool.FreeCount(_template));
        Assert.Equal(4, pool.CopyCount(_template));
    }

    [Fact]
    public void Prewarmed_copies_waking_all_at_once_at_the_root_find_room_made_at_load_in_the_frames_lists()
    {
        var template = SceneManager.ActiveScene.CreateTemplate("squad member");
        template.AddComponent<Ticker>();
        template.AddComponent<Effect>();
        var pool = ObjectPool.Current;
        pool.Prewarm(template, 300);
        // Read after the prewarm and before the first spawn, so the comparison at the end shows
        // whether waking the copies made a list grow.
        var lists = Lifecycle.Capacities;
        var roots = SceneManager.ActiveScene.RootCapacity;
        // Of the two components only Ticker has update hooks, so 300 copies need 300 places in
        // each update list. Both components count for the starts: 2 × 300 = 600.
        Assert.True(lists.Updaters >= 300 && lists.LateUpdaters >= 300 && lists.Starts >= 600 && lists.StartBatch >= 600, lists.ToString());

        var copies = new SceneObject[300];
        for (var i = 0; i < copies.Length; i++)
            copies[i] = pool.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity);
        Step();

        Assert.All(copies, c => Assert.Equal((1, 1), (c.GetComponent<Ticker>()!.Updates, c.GetComponent<Ticker>()!.LateUpdates)));
        Assert.Equal(lists, Lifecycle.Capacities);
        Assert.Equal(roots, SceneManager.ActiveScene.RootCapacity);
    }

    [Fact]
    public void A_copys_despawn_call_returns_it_and_is_the_same_call_on_every_spawn()
    {
        var pool = ObjectPool.Current;
        var copy = pool.Spawn(_template);
        // Taken while the copy is out and used again after the next spawn, so a caller may keep
        // one call for the copy's whole life.
        var call = pool.DespawnCall(copy);
        call();
        Assert.True(pool.IsInPool(copy));
        Assert.Same(copy, pool.Spawn(_template));
        Assert.Same(call, pool.DespawnCall(copy));
        call();
        Assert.True(pool.IsInPool(copy));
        Assert.Equal(1, pool.CopyCount(_template));

        // An object the pool did not make is only deactivated, with the usual warning.
        var stranger = new SceneObject("stranger");
        pool.DespawnCall(stranger)();
        Assert.False(stranger.ActiveSelf);
        // Counted over the whole test, so the two returns of the pool's own copy logged nothing.
        Assert.Equal(1, Logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void Spawning_under_a_parent_takes_the_templates_local_placement_every_time()
    {
        var pool = ObjectPool.Current;
        var ship = new SceneObject("ship");
        ship.Transform.Position = new Vector3(10, 0, 0);
        // The template's local position (0, 1, 0) under a ship at (10, 0, 0) puts the copy at (10,
        // 1, 0) in the world.
        var copy = pool.Spawn(_template, ship.Transform);
        Assert.Same(ship.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
        // Moved away before the return, so that the reuse has something to undo.
        copy.Transform.LocalPosition = new Vector3(9, 9, 9);
        pool.Despawn(copy);
        var reused = pool.Spawn(_template, ship.Transform);
        Assert.Same(copy, reused);
        Assert.Equal(new Vector3(0, 1, 0), reused.Transform.LocalPosition);
        // The hook saw the world position with the ship's offset in it, so both parent and local
        // placement were set before the copy woke.
        Assert.Equal(new Vector3(10, 1, 0), reused.GetComponent<Effect>()!.PositionAtEnable);
    }

    [Fact]
    public void A_copy_returned_twice_is_handed_out_once_and_a_stranger_is_only_deactivated()
    {
        var pool = ObjectPool.Current;
        var copy = pool.Spawn(_template);
        pool.Despawn(copy);
        // The second return must change nothing. Were the copy listed as free twice, the two
        // spawns below would hand the same object to two owners.
        pool.Despawn(copy);
        Assert.Equal(1, pool.FreeCount(_template));
        var a = pool.Spawn(_template);
        var b = pool.Spawn(_template);
        Assert.NotSame(a, b);

        var stranger = new SceneObject("stranger");
        pool.Despawn(stranger);
        Assert.False(stranger.ActiveSelf);
        // One warning over the whole test, so the double return and the stranger do not both log
        // one.
        Assert.Equal(1, Logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_spawned_copy_is_active_even_when_the_template_root_is_not()
    {
        // Turns off the template's own flag; the copy must not inherit it, or its hooks would not
        // run.
        _template.SetActive(false);
        var copy = ObjectPool.Current.Spawn(_template);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, copy.GetComponent<Effect>()!.Enables);
    }
}
