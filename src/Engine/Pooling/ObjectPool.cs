// ObjectPool: per template, the copies made so far, handed out again after they are returned.
// One pool per scene; its copies die with the scene. A spawned copy is always active, so its enable
// hooks run on every spawn and its disable hooks on every despawn; nothing else is reset, and state that
// game code changed on an earlier use is still there. Placement is done before the copy wakes, so its
// OnEnable already sees where it is. Spawning a reused copy allocates nothing. Prewarm makes copies at
// load, so play frames only hand them out; a template prewarmed as bounded reports when it has run dry,
// for effects that would rather be skipped than make a copy in the middle of play.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Pooling;

public sealed class ObjectPool
{
    private readonly Scene _scene;
    private readonly Dictionary<SceneObject, Stack<SceneObject>> _free = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<SceneObject> _bounded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, int> _spawns = new(ReferenceEqualityComparer.Instance);
    private SceneObject? _holder;

    private sealed class Entry(SceneObject template)
    {
        public SceneObject Template { get; } = template;

        public bool InPool { get; set; }

        /// <summary>The copy's own "return me" call, made with a prewarmed copy (or on first use) and kept with it.</summary>
        public Action? Despawn { get; set; }
    }

    private ObjectPool(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>The pool of the active scene.</summary>
    public static ObjectPool Current => Of(SceneManager.ActiveScene);

    public static ObjectPool Of(Scene scene) => scene.GetService(static s => new ObjectPool(s));

    /// <summary>Copies made by this pool that are still alive, in the pool or out.</summary>
    public int CopyCount(SceneObject template)
    {
        var n = 0;
        foreach (var (copy, entry) in _entries)
        {
            if (entry.Template == template && !copy.IsDestroyed)
                n++;
        }
        return n;
    }

    /// <summary>How many times this template was spawned, reused copies and new ones alike (prewarming counts none).</summary>
    public int SpawnCount(SceneObject template) => _spawns.GetValueOrDefault(template);

    /// <summary>Copies made by this pool that are still alive, for all templates (the soak benchmark's figure).</summary>
    internal int CopiesAlive => _entries.Count;

    /// <summary>
    /// Makes copies of <paramref name="template"/> until at least <paramref name="count"/> wait in the pool,
    /// inactive under the pool's holder: they run no hook until spawned, so their creation order and
    /// first starts are those of copies made on demand, and they are handed out in the order they were
    /// made. Components that keep buffers fill them now (<see cref="IPrewarmed"/>). With
    /// <paramref name="bounded"/>, <see cref="IsExhausted"/> says when every copy is out.
    /// </summary>
    public void Prewarm(SceneObject template, int count, bool bounded = false)
    {
        if (bounded)
            _bounded.Add(template);
        // Its spawn count's entry too, so the first spawn in play adds nothing to the table.
        _spawns.TryAdd(template, 0);
        var stack = FreeStack(template);
        var need = count - stack.Count;
        if (need <= 0)
            return;
        var made = new SceneObject[need];
        var holder = Holder().Transform;
        var components = new List<Component>();
        for (var i = 0; i < need; i++)
        {
            var copy = ObjectCloner.CopyTree(template, _scene);
            // Its own flag off, as a despawned copy's is: a spawn places it first, then wakes it.
            copy.SetActiveFlagSilently(false);
            var entry = new Entry(template) { InPool = true };
            _entries[copy] = entry;
            // Its despawn call too, so a tween's or a delayed call's end that despawns it allocates nothing.
            entry.Despawn = () => Despawn(copy);
            ObjectCloner.Place(copy, holder, null);
            Prewarming.InPlace(copy, components);
            made[i] = copy;
        }
        // Spawned at the root, every copy may stand among the scene's roots at once.
        _scene.ReserveRoots(need);
        // A stack hands out the last pushed first: push the last made first.
        for (var i = need - 1; i >= 0; i--)
            stack.Push(made[i]);
    }

    /// <summary>True when <paramref name="template"/> was prewarmed as bounded and no copy of it is waiting.</summary>
    public bool IsExhausted(SceneObject template) => _bounded.Contains(template) && FreeCount(template) == 0;

    /// <summary>Copies waiting in the pool for this template.</summary>
    public int FreeCount(SceneObject template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Spawns a copy as a child of <paramref name="parent"/> with the template's local position, rotation and scale.</summary>
    public SceneObject Spawn(SceneObject template, Transform parent)
    {
        var copy = Take(template, out var reused);
        var t = template.Transform;
        if (reused)
        {
            copy.Transform.SetParent(parent, worldPositionStays: false);
            copy.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
            copy.Transform.LocalScale = t.LocalScale;
            copy.SetActive(true);
            return copy;
        }
        return Fresh(template, parent, null);
    }

    /// <summary>Spawns a copy at the root of the scene at a world position and rotation, with the template's scale.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 position, Quaternion rotation)
    {
        var copy = Take(template, out var reused);
        if (reused)
        {
            copy.Transform.SetParent(null, worldPositionStays: false);
            copy.Transform.SetLocalPositionAndRotation(position, rotation);
            copy.Transform.LocalScale = template.Transform.LocalScale;
            copy.SetActive(true);
            return copy;
        }
        return Fresh(template, null, (position, rotation));
    }

    /// <summary>Spawns a copy at the root of the scene wherever it is; the caller places it right after.</summary>
    public SceneObject Spawn(SceneObject template)
    {
        var copy = Take(template, out var reused);
        if (reused)
        {
            copy.Transform.SetParent(null, worldPositionStays: true);
            copy.SetActive(true);
            return copy;
        }
        return Fresh(template, null, null);
    }

    /// <summary>Returns a copy at once: it becomes inactive and a later spawn of its template may hand it out again.</summary>
    public void Despawn(SceneObject copy)
    {
        if (copy.IsDestroyed)
            return;
        if (!_entries.TryGetValue(copy, out var entry))
        {
            Log.Warning($"'{copy.Name}' was not made by the pool; it is only deactivated.");
            copy.SetActive(false);
            return;
        }
        if (entry.InPool)
            return; // returned twice: it must not be handed out twice
        entry.InPool = true;
        copy.SetActive(false);
        if (copy.IsDestroyed)
            return;
        copy.Transform.SetParent(Holder().Transform, worldPositionStays: true);
        _free[entry.Template].Push(copy);
    }

    /// <summary>
    /// An action that despawns <paramref name="copy"/>, made once per copy and reused on every later spawn,
    /// for a completion callback (a tween's) that would otherwise need a new closure each time.
    /// </summary>
    public Action DespawnCall(SceneObject copy)
    {
        if (!_entries.TryGetValue(copy, out var entry))
            return MakeDespawnCall(copy);
        return entry.Despawn ??= MakeDespawnCall(copy);
    }

    // Apart, so that the closure over the copy is made only when a call is made: captured in DespawnCall
    // itself, its closure would be allocated on every call, the kept call returned or not.
    private Action MakeDespawnCall(SceneObject copy) => () => Despawn(copy);

    public bool IsInPool(SceneObject copy) => _entries.TryGetValue(copy, out var e) && e.InPool;

    private Stack<SceneObject> FreeStack(SceneObject template)
    {
        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<SceneObject>();
            _free[template] = stack;
        }
        return stack;
    }

    private SceneObject Take(SceneObject template, out bool reused)
    {
        _spawns[template] = _spawns.GetValueOrDefault(template) + 1;
        var stack = FreeStack(template);
        while (stack.Count > 0)
        {
            var copy = stack.Pop();
            if (copy.IsDestroyed || copy.IsPendingDestroy)
            {
                _entries.Remove(copy);
                continue;
            }
            _entries[copy].InPool = false;
            reused = true;
            return copy;
        }
        reused = false;
        return template;
    }

    private SceneObject Fresh(SceneObject template, Transform? parent, (Vector3 Position, Quaternion Rotation)? at)
    {
        var copy = ObjectCloner.CopyTree(template, _scene);
        copy.SetActiveFlagSilently(true);
        _entries[copy] = new Entry(template);
        ObjectCloner.Place(copy, parent, at);
        return copy;
    }

    private SceneObject Holder()
    {
        if (_holder == null || _holder.IsDestroyed)
        {
            _holder = new SceneObject("[Pool]", _scene, null, constructing: false);
            _holder.SetActive(false);
        }
        return _holder;
    }
}
