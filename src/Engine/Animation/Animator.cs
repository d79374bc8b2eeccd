// Animator: plays an AnimatorController's state graph on the joints below its object. Parameters are set
// by id (StringToHash of the name). Every enabled animator advances and poses at frame step 6a, after
// OnUpdate and before routines (see Animators). A disabled animator keeps its last pose, fires no events
// and is not visited at all.
// Binding: on its first step (and again when its controller changes) the animator resolves the
// controller's joint paths to the transforms below ITS object, reads their rest pose and resolves clip
// events to cached delegates. Nothing of this is copied by Instantiate: each copy binds to its own joints.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;

namespace SiegeTide.Engine.Animation;

public sealed partial class Animator : Component, IPrewarmed
{
    private AnimatorController? _controller;
    private float _speed = 1f;

    [NotCopied]
    private float[] _values = [];

    [NotCopied]
    private AnimatorController? _valuesFor;

    [NotCopied]
    private int _registryIndex = -1;

    /// <summary>The parameter id of a name, the same for every animator of the process.</summary>
    public static int StringToHash(string name) => name.GetHashCode(StringComparison.Ordinal);

    /// <summary>The shared graph this animator plays; setting another one rebinds on the next step and starts its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            Settle();
            _controller = value;
            Changed();
        }
    }

    /// <summary>A multiplier on game time for this animator (0 holds it; negative counts as 0).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            Settle();
            _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 0f;
            Changed();
        }
    }

    internal int RegistryIndex
    {
        get => _registryIndex;
        set => _registryIndex = value;
    }

    public void SetFloat(int id, float value)
    {
        var i = ValueIndex(id);
        if (i >= 0)
            SetValue(i, value);
    }

    public void SetBool(int id, bool value)
    {
        var i = ValueIndex(id);
        if (i >= 0)
            SetValue(i, value ? 1f : 0f);
    }

    // A value set again as it was (a soldier's speed every frame while it stands) changes nothing a step reads,
    // so it leaves the step's plan standing. Compared bit for bit: -0 and NaN count as changes.
    private void SetValue(int i, float value)
    {
        if (BitConverter.SingleToInt32Bits(_values[i]) == BitConverter.SingleToInt32Bits(value))
            return;
        Settle();
        _values[i] = value;
        Changed();
    }

    /// <summary>Everything outside a step that changes what a step reads comes through here (see Animators.NoteChange).</summary>
    private void Changed()
    {
        _changes++;
        Animators.NoteChange(this);
    }

    /// <summary>Takes this step's plan now if the step left it to the posing pass: whoever looks at or changes the animator after its turn sees it stepped.</summary>
    private void Settle()
    {
        if (Animators.TakeDeferred(this))
            TakePlan();
    }

    /// <summary>The parameter's value; 0 for an id the controller does not have.</summary>
    public float GetFloat(int id)
    {
        var i = ValueIndex(id);
        return i >= 0 ? _values[i] : 0f;
    }

    public bool GetBool(int id)
    {
        var i = ValueIndex(id);
        return i >= 0 && _values[i] != 0f;
    }

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    protected internal override void OnEnable() => Animators.Add(this);

    protected internal override void OnDisable() => Animators.Remove(this);

    /// <summary>The index of a parameter in this animator's values; -1 when the controller has none of that id.</summary>
    private int ValueIndex(int id)
    {
        var c = _controller;
        if (c == null)
            return -1;
        var i = c.ParameterIndex(id);
        if (i < 0)
            return -1;
        if (_valuesFor != c || _values.Length != c.Parameters.Count)
            TakeDefaults(c);
        return i;
    }

    // Values already set keep their value by id; new parameters take their defaults.
    private void TakeDefaults(AnimatorController c)
    {
        var old = _values;
        var oldFor = _valuesFor;
        var values = new float[c.Parameters.Count];
        for (var i = 0; i < values.Length; i++)
        {
            var p = c.Parameters[i];
            values[i] = p.DefaultValue;
            if (oldFor == null)
                continue;
            var before = oldFor.ParameterIndex(p.Id);
            if (before >= 0 && before < old.Length)
                values[i] = old[before];
        }
        _values = values;
        _valuesFor = c;
        Changed();
    }
}
