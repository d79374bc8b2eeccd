// SceneObject: a named node of a scene with an active flag, a physics layer, one engine tag, a
// Transform, an ordered list of components and children (through its Transform).
// Activation changes take effect at once; destruction is queued to the end of the frame.
namespace SiegeTide.Engine.Core;

public sealed partial class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object at the root of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name, Transform? parent = null)
        : this(name, parent?.SceneObject.Scene ?? SceneManager.ActiveScene, parent, constructing: false)
    {
    }

    internal SceneObject(string name, Scene scene, Transform? parent, bool constructing)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        IsConstructing = constructing;
        if (parent != null)
        {
            Transform.SetParent(parent, worldPositionStays: false);
        }
        else
        {
            scene.AddRoot(this);
            RefreshActiveInHierarchy();
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    /// <summary>The scene that owns this object; survivors of scene loads belong to the persistent scene.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The engine tag ("Untagged" unless set), as in "MainCamera" or "Multiplier".</summary>
    public string Tag { get; set; } = Tags.Untagged;

    /// <summary>The physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            _layer = value;
            // Colliders keep their own copy for the physics' hot paths.
            foreach (var c in _components)
            {
                if (c is Physics.Collider collider)
                    collider.NoteLayer(value);
            }
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True for the root of a template tree: a template and everything under it never runs.</summary>
    public bool IsTemplate { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>True from <see cref="Destroy()"/> until the object goes at the end of the frame.</summary>
    public bool IsPendingDestroy { get; private set; }

    /// <summary>True when this object or one above it waits to be destroyed at the end of the frame.</summary>
    internal bool IsGoing
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.SceneObject.IsPendingDestroy)
                    return true;
            }
            return false;
        }
    }

    /// <summary>True while a copy is being assembled: it stays out of the world until it is complete.</summary>
    internal bool IsConstructing { get; set; }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
            return;
        _activeSelf = value;
        Activation.Propagate(this);
    }

    /// <summary>Sets the own active flag of an object that is still being assembled (no hooks can be due).</summary>
    internal void SetActiveFlagSilently(bool value) => _activeSelf = value;

    /// <summary>Keeps this object's root and its tree alive across scene loads.</summary>
    public void MarkSurvivesLoads()
    {
        var root = Transform.Root.SceneObject;
        if (root.IsTemplate || root.IsDestroyed)
            return;
        root.MoveToScene(SceneManager.PersistentScene);
    }

    public bool SurvivesLoads => Scene.IsPersistent;

    /// <summary>Queues this object and its children for removal at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed || IsPendingDestroy)
            return;
        IsPendingDestroy = true;
        Lifecycle.QueueDestroy(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        c.Bind(this);
        _components.Add(c);
        Lifecycle.ComponentAttached(c);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || IsDestroyed || IsConstructing || IsTemplate || !Scene.IsAwake)
            return false;
        var parent = Transform.Parent;
        return parent == null || parent.SceneObject.ActiveInHierarchy;
    }

    /// <summary>Recomputes the cached flag; returns true when it changed.</summary>
    internal bool RefreshActiveInHierarchy()
    {
        var now = ComputeActiveInHierarchy();
        if (now == ActiveInHierarchy)
            return false;
        ActiveInHierarchy = now;
        return true;
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            if (!Scene.ContainsRoot(this))
                Scene.AddRoot(this);
        }
        else
        {
            Scene.RemoveRoot(this);
            var newScene = parent.SceneObject.Scene;
            if (newScene != Scene)
                SetSceneRecursive(newScene);
        }
        Activation.Propagate(this);
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null)
            throw new InvalidOperationException("Only a root object can move to another scene.");
        if (scene == Scene)
            return;
        Scene.RemoveRoot(this);
        SetSceneRecursive(scene);
        scene.AddRoot(this);
        Activation.Propagate(this);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
            children[i].SceneObject.SetSceneRecursive(scene);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsPendingDestroy = false;
        ActiveInHierarchy = false;
    }

    public override string ToString() => Name;
}

/// <summary>The engine's built-in tags.</summary>
public static class Tags
{
    public const string Untagged = "Untagged";
    public const string MainCamera = "MainCamera";
}
