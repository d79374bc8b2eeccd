// AnimatorController: the shared state graph that animators play: parameters with defaults, states,
// transitions and the default state. Built once and shared by every animator that plays it; each
// animator keeps its own parameter values, state and time.
// On first use the controller lays out its joints: every path any of its clips keys gets a slot, and
// each clip's tracks are mapped to slots once, so animators only resolve slot paths to their joints.
namespace SiegeTide.Engine.Animation;

public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly List<AnimatorState> _states = [];
    private readonly List<AnimatorTransition> _transitions = [];
    private readonly List<AnimationClip> _clips = [];
    private readonly List<string> _jointPaths = [];
    private readonly Dictionary<int, int> _parameterIndex = [];

    // The ids in parameter order: a controller's handful are found by a look down them, cheaper than the
    // table, and a soldier sets one every frame.
    private int[] _parameterIds = [];
    private const int FewParameters = 8;
    private int[][] _trackSlots = [];
    private int _editVersion;
    private int _layoutVersion = -1;
    private int _clipVersions;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorState? DefaultState { get; set; }

    /// <summary>Changes whenever the graph or one of its clips changes; animators rebind when it does.</summary>
    internal int Version
    {
        get
        {
            Layout();
            return _layoutVersion;
        }
    }

    /// <summary>The version of the last layout, without laying out again (for reading from the job threads).</summary>
    internal int LaidOutVersion => _layoutVersion;

    internal IReadOnlyList<AnimationClip> Clips => _clips;

    internal IReadOnlyList<string> JointPaths => _jointPaths;

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorState AddState(string name, AnimationClip clip) => AddState(name, clip, null);

    public AnimatorState AddState(string name, BlendTree1D tree) => AddState(name, null, tree);

    /// <summary>A transition out of <paramref name="from"/>; add conditions with When.</summary>
    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to) => AddTransitionFrom(from, to);

    /// <summary>A transition out of any state but <paramref name="to"/> itself. Any-state transitions are tried first, in the order added.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to) => AddTransitionFrom(null, to);

    public AnimatorState? FindState(string name)
    {
        for (var i = 0; i < _states.Count; i++)
        {
            if (_states[i].Name == name)
                return _states[i];
        }
        return null;
    }

    internal int ParameterIndex(int id)
    {
        var ids = _parameterIds;
        if (ids.Length > FewParameters)
            return _parameterIndex.TryGetValue(id, out var found) ? found : -1;
        for (var i = 0; i < ids.Length; i++)
        {
            if (ids[i] == id)
                return i;
        }
        return -1;
    }

    internal int ClipIndex(AnimationClip clip) => _clips.IndexOf(clip);

    /// <summary>Track i of clip c writes slot TrackSlots(c)[i].</summary>
    internal int[] TrackSlots(int clipIndex) => _trackSlots[clipIndex];

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        var p = new AnimatorParameter(name, type, value);
        if (_parameterIndex.TryGetValue(p.Id, out var existing))
        {
            _parameters[existing] = p;
        }
        else
        {
            _parameterIndex[p.Id] = _parameters.Count;
            _parameters.Add(p);
            _parameterIds = [.. _parameterIds, p.Id];
        }
        _editVersion++;
        Animators.NoteGraphEdit();
        return this;
    }

    private AnimatorState AddState(string name, AnimationClip? clip, BlendTree1D? tree)
    {
        if (FindState(name) != null)
            throw new ArgumentException($"Controller '{Name}' has a state '{name}' already.", nameof(name));
        var state = new AnimatorState(name, _states.Count, clip, tree);
        _states.Add(state);
        DefaultState ??= state;
        _editVersion++;
        Animators.NoteGraphEdit();
        return state;
    }

    private AnimatorTransition AddTransitionFrom(AnimatorState? from, AnimatorState to)
    {
        var t = new AnimatorTransition(from, to);
        // Any-state transitions first, then the others, each in the order added.
        if (from == null)
        {
            var at = 0;
            while (at < _transitions.Count && _transitions[at].From == null)
                at++;
            _transitions.Insert(at, t);
        }
        else
        {
            _transitions.Add(t);
        }
        _editVersion++;
        Animators.NoteGraphEdit();
        return t;
    }

    private void Layout()
    {
        var clipVersions = 0;
        for (var i = 0; i < _clips.Count; i++)
            clipVersions = unchecked(clipVersions * 31 + _clips[i].Version);
        if (_layoutVersion == _editVersion && clipVersions == _clipVersions)
            return;
        _clips.Clear();
        foreach (var s in _states)
        {
            if (s.Clip != null)
                AddClip(s.Clip);
            if (s.Tree != null)
            {
                for (var i = 0; i < s.Tree.Count; i++)
                    AddClip(s.Tree.Clip(i));
            }
        }
        _jointPaths.Clear();
        _trackSlots = new int[_clips.Count][];
        for (var c = 0; c < _clips.Count; c++)
        {
            var tracks = _clips[c].Tracks;
            var slots = new int[tracks.Count];
            for (var t = 0; t < tracks.Count; t++)
            {
                var slot = _jointPaths.IndexOf(tracks[t].Path);
                if (slot < 0)
                {
                    slot = _jointPaths.Count;
                    _jointPaths.Add(tracks[t].Path);
                }
                slots[t] = slot;
            }
            _trackSlots[c] = slots;
        }
        clipVersions = 0;
        for (var i = 0; i < _clips.Count; i++)
            clipVersions = unchecked(clipVersions * 31 + _clips[i].Version);
        _clipVersions = clipVersions;
        // A new layout version whenever anything changed, distinct from every earlier one.
        _editVersion++;
        _layoutVersion = _editVersion;
    }

    private void AddClip(AnimationClip clip)
    {
        if (!_clips.Contains(clip))
            _clips.Add(clip);
    }
}
