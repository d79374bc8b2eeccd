// Component: the base of everything that runs on a scene object.
// Lifecycle, in the order the engine calls it:
//   OnCreate     once, when the object is first active in the scene (at once when added to an active
//                object; for a copy, when the copy is complete; for a scene, when its builder returns).
//   OnEnable     each time the component becomes enabled on an active object (right after OnCreate too).
//   OnStart      once, at frame step 4, before the first OnUpdate after the component was first enabled.
//   OnUpdate     every frame at step 6 while enabled and active.
//   OnLateUpdate every frame at step 9 while enabled and active.
//   OnDisable    each time it stops being enabled-and-active, and before OnDestroy.
//   OnDestroy    once, when the object or component goes at the end of the frame (only if OnCreate ran).
// Contact hooks come from the physics step (step 5). Routines stop when the component is disabled.
using System.Numerics;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Core;

public abstract partial class Component
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The enabled flag of this component. Setting it calls OnEnable or OnDisable when the effective state changes.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            Lifecycle.RefreshComponent(this);
        }
    }

    /// <summary>True while enabled on an object active in the scene: the state in which it updates.</summary>
    public bool IsActiveAndEnabled => IsLive;

    public string Name => SceneObject.Name;

    /// <summary>True once this component (or its object) has gone at the end of a frame.</summary>
    public bool IsDestroyed => IsRemoved;

    internal bool IsCreated { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsRemoved { get; set; }

    internal bool IsPendingStart { get; set; }

    /// <summary>Prewarmed at load and not created yet: the frame's lists keep room for it.</summary>
    internal bool IsReserved { get; set; }

    /// <summary>Order of creation (OnCreate); the engine updates components in this order.</summary>
    internal long CreationIndex { get; set; } = -1;

    internal ComponentHooks Hooks { get; private set; }

    internal bool EnabledFlag
    {
        get => _enabled;
        set => _enabled = value;
    }

    internal void Bind(SceneObject owner)
    {
        _sceneObject = owner;
        Hooks = ComponentHooks.Of(GetType());
        // Found by reflection once per type: when the component is made (at load), not at its first contact in play.
        _contactMask = ContactHooks.Of(GetType());
    }

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => SceneObject.GetComponentInParent<T>();

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Lifecycle.QueueDestroy(this);

    /// <summary>Copies a template (or any object) into the scene: see <see cref="ObjectCloner"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null) => ObjectCloner.Instantiate(original, parent);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Instantiate(original, position, rotation, parent);

    public static T Instantiate<T>(T original, Transform? parent = null)
        where T : Component => ObjectCloner.Instantiate(original, parent);

    protected internal virtual void OnCreate()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnUpdate()
    {
    }

    protected internal virtual void OnLateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    public override string ToString() => $"{(_sceneObject == null ? "?" : _sceneObject.Name)} ({GetType().Name})";
}
