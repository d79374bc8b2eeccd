// AnimatorTransition: a way out of a state (or out of any state) into another, taken on the first frame
// all its conditions hold and, when it has an exit time, the state has played that far (normalised,
// counted over loops: 1.5 is half-way through the second pass). The pose cross-fades over Duration
// seconds from the pose the animator last showed.
namespace SiegeTide.Engine.Animation;

public enum ConditionMode
{
    /// <summary>A bool parameter is true.</summary>
    If,

    /// <summary>A bool parameter is false.</summary>
    IfNot,

    /// <summary>A float parameter is greater than the threshold.</summary>
    Greater,

    /// <summary>A float parameter is less than the threshold.</summary>
    Less,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    public int ParameterId { get; } = Animator.StringToHash(Parameter);
}

public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>The state it leaves; null for a transition from any state (never taken into the state already playing).</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public float Duration { get; set; } = 0.15f;

    /// <summary>Normalised time the state must have reached; negative for none.</summary>
    public float ExitTime { get; set; } = -1f;

    internal AnimatorCondition[] Conditions { get; private set; } = [];

    public AnimatorTransition When(string parameter, ConditionMode mode, float threshold = 0f)
    {
        var c = Conditions;
        var next = new AnimatorCondition[c.Length + 1];
        c.CopyTo(next, 0);
        next[^1] = new AnimatorCondition(parameter, mode, threshold);
        Conditions = next;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = normalizedTime;
        return this;
    }
}
