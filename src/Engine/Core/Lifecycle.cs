// Lifecycle: the engine's bookkeeping of live components. It calls OnCreate, OnEnable and OnDisable as
// states change, keeps the creation-ordered lists that the frame steps walk, queues OnStart, and runs
// the end-of-frame destruction. A hook that throws is logged and the game goes on.
namespace SiegeTide.Engine.Core;

internal enum Hook
{
    Create,
    Enable,
    Start,
    Update,
    LateUpdate,
    Disable,
    Destroy,
}

internal static class Lifecycle
{
    private static readonly List<Component> _updaters = [];
    private static readonly List<Component> _lateUpdaters = [];
    private static readonly List<Component> _pendingStart = [];
    private static readonly List<Component> _startBatch = [];
    private static readonly List<SceneObject> _destroyObjects = [];
    private static readonly List<Component> _destroyComponents = [];
    private static readonly List<SceneObject> _subtree = [];
    private static readonly Comparison<Component> _byCreation = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);
    private static long _nextCreationIndex;
    private static bool _anyRemoved;
    // Components prewarmed at load that have not come to life yet (see Reserve), by the lists they will join.
    private static int _reservedUpdaters;
    private static int _reservedLateUpdaters;
    private static int _reservedStarts;

    /// <summary>Components that have run OnCreate and not yet gone, across every loaded scene.</summary>
    public static int LiveCount { get; private set; }

    public static void Reset()
    {
        _updaters.Clear();
        _lateUpdaters.Clear();
        _pendingStart.Clear();
        _startBatch.Clear();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _nextCreationIndex = 0;
        _anyRemoved = false;
        _reservedUpdaters = _reservedLateUpdaters = _reservedStarts = 0;
        LiveCount = 0;
    }

    /// <summary>
    /// Makes room ahead in the frame's lists for <paramref name="waiting"/>: components of a piece that
    /// waits inactive and comes to life in play (a pooled copy, a tower's pre-broken chunks). When it
    /// wakes, its components join the update lists and the starts of that frame; without this, the first
    /// tower to break or the first squad to land grew those lists in play. Call it at load.
    /// </summary>
    internal static void Reserve(List<Component> waiting)
    {
        foreach (var c in waiting)
        {
            if (c.IsCreated || c.IsRemoved || c.IsReserved)
                continue;
            c.IsReserved = true;
            _reservedStarts++;
            if (c.Hooks.Update)
                _reservedUpdaters++;
            if (c.Hooks.LateUpdate)
                _reservedLateUpdaters++;
        }
        _updaters.EnsureCapacity(_updaters.Count + _reservedUpdaters);
        _lateUpdaters.EnsureCapacity(_lateUpdaters.Count + _reservedLateUpdaters);
        _pendingStart.EnsureCapacity(_pendingStart.Count + _reservedStarts);
        _startBatch.EnsureCapacity(_pendingStart.Count + _reservedStarts);
    }

    /// <summary>What the frame's lists hold and have room for, for the tests.</summary>
    internal static (int Updaters, int LateUpdaters, int Starts, int StartBatch) Capacities
        => (_updaters.Capacity, _lateUpdaters.Capacity, _pendingStart.Capacity, _startBatch.Capacity);

    private static void Unreserve(Component c)
    {
        if (!c.IsReserved)
            return;
        c.IsReserved = false;
        _reservedStarts--;
        if (c.Hooks.Update)
            _reservedUpdaters--;
        if (c.Hooks.LateUpdate)
            _reservedLateUpdaters--;
    }

    public static void ComponentAttached(Component c) => RefreshComponent(c);

    /// <summary>Brings a component's hooks in line with its enabled flag and its object's state.</summary>
    public static void RefreshComponent(Component c)
    {
        if (c.IsRemoved)
            return;
        var obj = c.SceneObject;
        if (!obj.ActiveInHierarchy)
        {
            if (c.IsLive)
                Disable(c);
            return;
        }
        if (!c.IsCreated)
        {
            c.IsCreated = true;
            Unreserve(c);
            c.CreationIndex = _nextCreationIndex++;
            LiveCount++;
            if (c.Hooks.Update)
                _updaters.Add(c);
            if (c.Hooks.LateUpdate)
                _lateUpdaters.Add(c);
            Call(c, Hook.Create);
            if (c.IsRemoved || !obj.ActiveInHierarchy)
                return;
        }
        var want = c.EnabledFlag;
        if (want && !c.IsLive)
        {
            c.IsLive = true;
            if (!c.IsStarted && !c.IsPendingStart)
            {
                c.IsPendingStart = true;
                _pendingStart.Add(c);
            }
            Call(c, Hook.Enable);
        }
        else if (!want && c.IsLive)
        {
            Disable(c);
        }
    }

    private static void Disable(Component c)
    {
        c.IsLive = false;
        Routines.StopAll(c);
        Call(c, Hook.Disable);
    }

    /// <summary>Step 4: OnStart of components enabled since the last frame, in creation order.</summary>
    public static void RunStarts()
    {
        if (_pendingStart.Count == 0)
            return;
        // Components enabled during this step wait for the next frame's step 4.
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        _startBatch.Sort(_byCreation);
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            c.IsPendingStart = false;
            if (c.IsStarted || c.IsRemoved || !c.IsLive)
                continue; // it starts when it is next enabled
            if (c.SceneObject.IsGoing || _destroyComponents.Contains(c))
                continue; // going at the end of this frame: it never starts
            c.IsStarted = true;
            Call(c, Hook.Start);
        }
        _startBatch.Clear();
    }

    /// <summary>Step 6.</summary>
    public static void RunUpdates() => RunFrameHook(_updaters, Hook.Update);

    /// <summary>Step 9.</summary>
    public static void RunLateUpdates() => RunFrameHook(_lateUpdaters, Hook.LateUpdate);

    private static void RunFrameHook(List<Component> list, Hook hook)
    {
        // Components added during the walk are appended; they have not started, so they are skipped.
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsLive && c.IsStarted)
                Call(c, hook);
        }
    }

    public static void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);

    public static void QueueDestroy(Component c)
    {
        if (!c.IsRemoved && !_destroyComponents.Contains(c))
            _destroyComponents.Add(c);
    }

    /// <summary>Step 12: objects and components destroyed during the frame go, with OnDisable and OnDestroy.</summary>
    public static void FlushDestroyed()
    {
        // A hook may destroy more; keep going until nothing is queued.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            while (_destroyComponents.Count > 0)
            {
                var c = _destroyComponents[^1];
                _destroyComponents.RemoveAt(_destroyComponents.Count - 1);
                DestroyComponentNow(c);
            }
            while (_destroyObjects.Count > 0)
            {
                var obj = _destroyObjects[^1];
                _destroyObjects.RemoveAt(_destroyObjects.Count - 1);
                DestroyNow(obj);
            }
        }
        if (_anyRemoved)
        {
            _updaters.RemoveAll(static c => c.IsRemoved);
            _lateUpdaters.RemoveAll(static c => c.IsRemoved);
            _anyRemoved = false;
        }
    }

    /// <summary>Removes an object and its subtree at once (scene unloads; the end-of-frame flush).</summary>
    public static void DestroyNow(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        _subtree.Clear();
        CollectSubtree(root, _subtree);
        var objects = _subtree.ToArray();
        _subtree.Clear();
        foreach (var obj in objects)
            obj.MarkDestroyed();
        foreach (var obj in objects)
        {
            foreach (var c in obj.Components)
            {
                if (c.IsLive)
                    Disable(c);
            }
        }
        foreach (var obj in objects)
        {
            foreach (var c in obj.Components)
                Remove(c);
        }
        root.Scene.RemoveRoot(root);
        root.Scene.RemoveTemplate(root);
        var parent = root.Transform.Parent;
        if (parent != null)
            parent.ChildList.Remove(root.Transform);
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsRemoved)
            return;
        if (c.IsLive)
            Disable(c);
        Remove(c);
        c.SceneObject.RemoveComponent(c);
    }

    private static void Remove(Component c)
    {
        if (c.IsRemoved)
            return;
        if (c.IsCreated)
            Call(c, Hook.Destroy);
        Unreserve(c);
        c.IsRemoved = true;
        Routines.StopAll(c);
        DelayedInvokes.CancelAll(c);
        if (c.IsCreated)
            LiveCount--;
        _anyRemoved = true;
    }

    private static void CollectSubtree(SceneObject obj, List<SceneObject> into)
    {
        into.Add(obj);
        var children = obj.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            CollectSubtree(children[i].SceneObject, into);
    }

    public static void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Create: c.OnCreate(); break;
                case Hook.Enable: c.OnEnable(); break;
                case Hook.Start: c.OnStart(); break;
                case Hook.Update: c.OnUpdate(); break;
                case Hook.LateUpdate: c.OnLateUpdate(); break;
                case Hook.Disable: c.OnDisable(); break;
                case Hook.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.On{hook} on '{SafeName(c)}' failed: {e}");
        }
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.SceneObject.Name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }
}
