// Scene: the root objects and templates of one loaded scene. A scene is "awake" once its builder has
// returned; until then its objects are assembled without running any hook. The persistent scene holds
// the objects that survive scene loads.
namespace SiegeTide.Engine.Core;

public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private readonly List<SceneObject> _templates = [];
    private readonly Dictionary<Type, object> _services = [];
    private int _reservedRoots;

    internal Scene(string name, bool persistent, bool awake)
    {
        Name = name;
        IsPersistent = persistent;
        IsAwake = awake;
    }

    public string Name { get; }

    /// <summary>True for the scene of the objects that survive loads.</summary>
    public bool IsPersistent { get; }

    public bool IsAwake { get; private set; }

    public bool IsUnloaded { get; private set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    public IReadOnlyList<SceneObject> Templates => _templates;

    /// <summary>The physics world stepped at frame step 5, when the scene has one.</summary>
    public IPhysicsWorld? Physics { get; set; }

    /// <summary>Creates the root of a template: an object tree that never runs and is copied with <see cref="ObjectCloner"/>.</summary>
    public SceneObject CreateTemplate(string name)
    {
        var obj = new SceneObject(name, this, null, constructing: true);
        RemoveRoot(obj);
        obj.IsTemplate = true;
        obj.IsConstructing = false;
        _templates.Add(obj);
        return obj;
    }

    /// <summary>A per-scene service (the pool, a physics world …), created on first use and dropped with the scene.</summary>
    public T GetService<T>(Func<Scene, T> create)
        where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s))
            return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!obj.IsTemplate)
            _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    /// <summary>Room among the roots for <paramref name="more"/> objects that may come to the root in play (a pool's copies, spawned at the root).</summary>
    internal void ReserveRoots(int more)
    {
        _reservedRoots += more;
        _roots.EnsureCapacity(_roots.Count + _reservedRoots);
    }

    /// <summary>How many roots the scene has room for, for the tests.</summary>
    internal int RootCapacity => _roots.Capacity;

    internal bool ContainsRoot(SceneObject obj) => _roots.Contains(obj);

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void RemoveTemplate(SceneObject obj) => _templates.Remove(obj);

    /// <summary>Runs OnCreate and OnEnable for everything the builder made, roots in order, parents before children.</summary>
    internal void Awake()
    {
        if (IsAwake)
            return;
        IsAwake = true;
        var roots = _roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed && root.Scene == this)
                Activation.Propagate(root);
        }
    }

    internal void Unload()
    {
        IsUnloaded = true;
        var roots = _roots.ToArray();
        foreach (var root in roots)
            Lifecycle.DestroyNow(root);
        var templates = _templates.ToArray();
        foreach (var t in templates)
            Lifecycle.DestroyNow(t);
        _roots.Clear();
        _templates.Clear();
        _services.Clear();
        Physics = null;
    }

    public override string ToString() => Name;
}

/// <summary>What the loop needs of a scene's physics world: one fixed step of game time.</summary>
public interface IPhysicsWorld
{
    void Step(float deltaTime);
}
