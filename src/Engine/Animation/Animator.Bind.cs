// Animator, binding: resolves the controller's joint paths to this object's own transforms, takes their
// rest pose, sizes the pose buffers and resolves clip events to delegates. Runs on the first step and
// whenever the controller (or one of its clips) changed; never per frame otherwise.
using System.Numerics;
using System.Reflection;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Animation;

public sealed partial class Animator
{
    [NotCopied]
    private AnimatorController? _boundController;

    [NotCopied]
    private int _boundVersion = int.MinValue;

    [NotCopied]
    private Transform?[] _joints = [];

    [NotCopied]
    private Quaternion[] _restRotation = [];

    [NotCopied]
    private Vector3[] _restPosition = [];

    [NotCopied]
    private Quaternion[] _rotation = [];

    [NotCopied]
    private Vector3[] _position = [];

    [NotCopied]
    private Quaternion[] _fromRotation = [];

    [NotCopied]
    private Vector3[] _fromPosition = [];

    [NotCopied]
    private Quaternion[] _sumRotation = [];

    [NotCopied]
    private Vector3[] _sumPosition = [];

    [NotCopied]
    private float[] _weightRotation = [];

    [NotCopied]
    private float[] _weightPosition = [];

    [NotCopied]
    private Action?[][] _eventActions = [];

    [NotCopied]
    private float[] _treeValue = [];

    [NotCopied]
    private float[] _childWeights = [];

    /// <summary>Drops the binding; the next step binds again to the joints found then and restarts the default state.</summary>
    public void Rebind()
    {
        Settle();
        _boundController = null;
        _boundVersion = int.MinValue;
        Changed();
    }

    /// <summary>
    /// A copy made ahead of play sizes its pose buffers and resolves its clip events now; its first step
    /// then binds as any copy does (joints, rest pose, default state) without allocating.
    /// </summary>
    public void Prewarm()
    {
        if (_controller is not { } c || _boundController != null)
            return;
        // The version first: reading it lays the controller out, which lists its joints. The first copy
        // prewarmed read the list before and sized its buffers for no joints, so it bound anew in play.
        var version = c.Version;
        Allocate(c, c.JointPaths.Count, keepRest: false);
        BindEvents(c);
        // Its parameters' values too, as the first bind would take them.
        if (_valuesFor != c || _values.Length != c.Parameters.Count)
            TakeDefaults(c);
        _preparedController = c;
        _preparedVersion = version;
    }

    [NotCopied]
    private AnimatorController? _preparedController;

    [NotCopied]
    private int _preparedVersion = int.MinValue;

    private void Bind(AnimatorController c)
    {
        var version = c.Version;
        var paths = c.JointPaths;
        var n = paths.Count;
        var keepRest = _boundController == c && _joints.Length == n;
        var oldJoints = _joints;
        var prepared = _boundController == null && _preparedController == c && _preparedVersion == version && _joints.Length == n;
        _preparedController = null;
        if (!prepared)
            Allocate(c, n, keepRest);
        BindJoints(c, paths, keepRest, oldJoints);
        if (!prepared)
            BindEvents(c);
        if (_valuesFor != c || _values.Length != c.Parameters.Count)
            TakeDefaults(c);
        _boundController = c;
        _boundVersion = version;
        Enter(c.DefaultState, 0f);
    }

    private void Allocate(AnimatorController c, int n, bool keepRest)
    {
        _joints = new Transform?[n];
        if (!keepRest)
        {
            _restRotation = new Quaternion[n];
            _restPosition = new Vector3[n];
        }
        _rotation = new Quaternion[n];
        _position = new Vector3[n];
        _fromRotation = new Quaternion[n];
        _fromPosition = new Vector3[n];
        _sumRotation = new Quaternion[n];
        _sumPosition = new Vector3[n];
        _weightRotation = new float[n];
        _weightPosition = new float[n];
        var maxChildren = 0;
        // By index: a foreach over the read-only list boxes its enumerator.
        var states = c.States;
        for (var i = 0; i < states.Count; i++)
            maxChildren = Math.Max(maxChildren, states[i].Tree?.Count ?? 0);
        _childWeights = new float[maxChildren];
        _treeValue = new float[c.States.Count];
    }

    private void BindJoints(AnimatorController c, IReadOnlyList<string> paths, bool keepRest, Transform?[] oldJoints)
    {
        var n = paths.Count;
        for (var s = 0; s < n; s++)
        {
            var joint = paths[s].Length == 0 ? Transform : Transform.Find(paths[s]);
            _joints[s] = joint;
            if (joint == null)
            {
                WarnOnce(null, paths[s], $"Animator on '{SceneObject.Name}' (controller '{c.Name}'): no joint at '{paths[s]}'; its keys are skipped.");
                continue;
            }
            // A rebind of the same layout keeps the rest pose it read first, not the animated pose of now.
            if (!keepRest || oldJoints[s] != joint)
            {
                _restRotation[s] = joint.LocalRotation;
                _restPosition[s] = joint.LocalPosition;
            }
            _rotation[s] = joint.LocalRotation;
            _position[s] = joint.LocalPosition;
        }
    }

    private void BindEvents(AnimatorController c)
    {
        var clips = c.Clips;
        _eventActions = new Action?[clips.Count][];
        for (var k = 0; k < clips.Count; k++)
        {
            var events = clips[k].Events;
            var actions = new Action?[events.Length];
            for (var e = 0; e < events.Length; e++)
            {
                actions[e] = Resolve(events[e].Method);
                if (actions[e] == null)
                    WarnOnce(clips[k], events[e].Method, $"Animator on '{SceneObject.Name}': clip '{clips[k].Name}' calls '{events[e].Method}', which no component on this object offers as a public parameterless method; that event is skipped.");
            }
            _eventActions[k] = actions;
        }
    }

    // The first component on this object with a public instance method of that name taking nothing and returning nothing.
    private Action? Resolve(string method)
    {
        if (string.IsNullOrEmpty(method))
            return null;
        var components = SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var m = components[i].GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void) && !m.ContainsGenericParameters)
                return (Action)Delegate.CreateDelegate(typeof(Action), components[i], m);
        }
        return null;
    }

    // One warning per fault and object name: 500 copies of one soldier with one bad event name say it once.
    private void WarnOnce(AnimationClip? clip, string what, string text)
    {
        if (Animators.FirstWarning(clip, what, SceneObject.Name))
            Log.Warning(text);
    }
}
