// BlendTree1D: clips placed along one float parameter (idle 0, walk 0.5, run 1). The two clips whose
// thresholds enclose the value share the weight linearly; outside the range the end clip plays alone.
// All children run at one normalised phase, so a walk and a run blended together keep their steps in
// step. Damping smooths the parameter the tree reads (seconds to cover about two thirds of a change),
// so a value that jumps (an attack type drawn at random) blends across instead of popping.
namespace SiegeTide.Engine.Animation;

public sealed class BlendTree1D
{
    private readonly List<(float Threshold, AnimationClip Clip)> _children = [];

    public BlendTree1D(string parameter, float damping = 0f)
    {
        Parameter = parameter;
        Damping = damping;
    }

    public string Parameter { get; }

    public int ParameterId => Animator.StringToHash(Parameter);

    public float Damping { get; set; }

    public int Count => _children.Count;

    public AnimationClip Clip(int index) => _children[index].Clip;

    public float Threshold(int index) => _children[index].Threshold;

    /// <summary>Adds a child; children are kept sorted by threshold.</summary>
    public BlendTree1D Add(float threshold, AnimationClip clip)
    {
        var at = 0;
        while (at < _children.Count && _children[at].Threshold <= threshold)
            at++;
        _children.Insert(at, (threshold, clip));
        return this;
    }

    /// <summary>Writes each child's weight for <paramref name="value"/> into <paramref name="weights"/> (length Count); they sum to 1.</summary>
    public void Weights(float value, Span<float> weights)
    {
        weights.Clear();
        var n = _children.Count;
        if (n == 0)
            return;
        if (!float.IsFinite(value) || value <= _children[0].Threshold)
        {
            weights[0] = 1f;
            return;
        }
        if (value >= _children[n - 1].Threshold)
        {
            weights[n - 1] = 1f;
            return;
        }
        var i = 1;
        while (_children[i].Threshold < value)
            i++;
        var lo = _children[i - 1].Threshold;
        var span = _children[i].Threshold - lo;
        var t = span <= 0f ? 1f : (value - lo) / span;
        weights[i - 1] = 1f - t;
        weights[i] = t;
    }
}
