// Animator, playback: advances the current state's normalised time, fires the clip events it passes,
// takes the first transition whose conditions hold and starts its cross-fade.
// Events: a looping state fires each event once per pass, also when one frame jumps over several
// passes (at most four, a hitch's worth); a clamped state fires each once per entry. A blend tree
// fires the events of its heaviest child only. A cross-fade fades from a still snapshot of the last
// pose, so the state being left fires nothing more.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Animation;

public sealed partial class Animator
{
    private const int MaxPassesPerFrame = 4;
    private const float TimeWrap = 4096f;

    [NotCopied]
    private AnimatorState? _state;

    [NotCopied]
    private float _time;

    [NotCopied]
    private bool _fading;

    [NotCopied]
    private float _fadeTime;

    [NotCopied]
    private float _fadeDuration;

    /// <summary>The state playing now (the target, during a cross-fade); null before the first step.</summary>
    public AnimatorState? CurrentState => _state;

    public string CurrentStateName => _state?.Name ?? "";

    /// <summary>Normalised time of the current state, counted over loops (1.5: half-way through the second pass).</summary>
    public float NormalizedTime => _time;

    public bool IsInTransition => _fading;

    /// <summary>Starts a state at once, without a fade; an unknown name is refused with a warning.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Cross-fades into a state over <paramref name="seconds"/>; an unknown name is refused with a warning.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var c = _controller;
        var state = c?.FindState(stateName);
        if (c == null || state == null)
        {
            Log.Warning($"Animator on '{SceneObject.Name}': no state '{stateName}' to play.");
            return;
        }
        if (_boundController != c || _boundVersion != c.Version)
            Bind(c);
        Enter(state, seconds);
    }

    /// <summary>One step: advance, fire events, follow transitions, pose. Called by Animators at step 6a.</summary>
    /// <summary>Moves time on, fires the events passed and follows transitions; true when the joints are then due a <see cref="Pose"/>.</summary>
    internal bool Advance(float deltaTime)
    {
        var c = _controller;
        if (c == null)
            return false;
        if (_boundController != c || _boundVersion != c.Version)
            Bind(c);
        var state = _state;
        if (state == null)
            return false;
        var dt = deltaTime * _speed;
        SmoothTree(state, dt);
        var before = _time;
        _time += dt * MathF.Max(0f, state.Speed) / StateLength(state);
        FireEvents(state, before, _time);
        // An event may have disabled this animator (it freezes as it is) or started another state.
        if (!IsLive || _state != state)
            return false;
        if (_time > TimeWrap && state.Loops)
            _time -= MathF.Floor(_time) - 1f;
        if (_fading)
        {
            _fadeTime += dt;
            if (_fadeTime >= _fadeDuration - 1e-5f)
                _fading = false;
        }
        FollowTransitions(c, state);
        return true;
    }

    private void Enter(AnimatorState? state, float fade)
    {
        // Fade from what is on screen now.
        Array.Copy(_rotation, _fromRotation, _rotation.Length);
        Array.Copy(_position, _fromPosition, _position.Length);
        _state = state;
        _time = 0f;
        _fading = fade > 0f && state != null;
        _fadeTime = 0f;
        _fadeDuration = fade;
        if (state?.Tree != null)
            _treeValue[state.Index] = GetFloat(state.Tree.ParameterId);
    }

    private void FollowTransitions(AnimatorController c, AnimatorState state)
    {
        var transitions = c.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From == null ? t.To == state : t.From != state)
                continue;
            if (t.ExitTime >= 0f && _time < t.ExitTime)
                continue;
            if (!Holds(t.Conditions))
                continue;
            Enter(t.To, t.Duration);
            return;
        }
    }

    private bool Holds(AnimatorCondition[] conditions)
    {
        for (var i = 0; i < conditions.Length; i++)
        {
            var cond = conditions[i];
            var v = GetFloat(cond.ParameterId);
            var ok = cond.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > cond.Threshold,
                _ => v < cond.Threshold,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private void SmoothTree(AnimatorState state, float dt)
    {
        var tree = state.Tree;
        if (tree == null)
            return;
        var target = GetFloat(tree.ParameterId);
        ref var v = ref _treeValue[state.Index];
        v = tree.Damping <= 0f ? target : v + (target - v) * (1f - MathF.Exp(-dt / tree.Damping));
    }

    /// <summary>Seconds of one pass: the clip's length, or the weighted mean of a tree's clips.</summary>
    private float StateLength(AnimatorState state)
    {
        if (state.Clip != null)
            return state.Clip.Length;
        var tree = state.Tree;
        if (tree == null || tree.Count == 0)
            return 1f;
        var w = TreeWeights(state);
        var length = 0f;
        for (var i = 0; i < tree.Count; i++)
            length += w[i] * tree.Clip(i).Length;
        return MathF.Max(length, 1e-3f);
    }

    private Span<float> TreeWeights(AnimatorState state)
    {
        var w = _childWeights.AsSpan(0, state.Tree!.Count);
        state.Tree.Weights(_treeValue[state.Index], w);
        return w;
    }

    private void FireEvents(AnimatorState state, float before, float after)
    {
        var clip = state.Clip;
        if (clip == null && state.Tree is { Count: > 0 } tree)
        {
            var w = TreeWeights(state);
            var best = 0;
            for (var i = 1; i < w.Length; i++)
            {
                if (w[i] > w[best])
                    best = i;
            }
            clip = tree.Clip(best);
        }
        if (clip == null || clip.Events.Length == 0)
            return;
        var actions = _eventActions[_boundController!.ClipIndex(clip)];
        var events = clip.Events;
        if (state.Loops)
        {
            var first = MathF.Floor(before);
            var last = MathF.Min(MathF.Floor(after), first + MaxPassesPerFrame - 1);
            for (var k = first; k <= last; k++)
            {
                for (var e = 0; e < events.Length; e++)
                {
                    var at = k + events[e].NormalizedTime;
                    if (at >= before && at < after && !Fire(actions[e]))
                        return;
                }
            }
            return;
        }
        var from = MathF.Min(before, 1f);
        var to = MathF.Min(after, 1f);
        for (var e = 0; e < events.Length; e++)
        {
            var at = events[e].NormalizedTime;
            if (at >= from && (at < to || (to >= 1f && from < 1f)) && !Fire(actions[e]))
                return;
        }
    }

    /// <summary>Calls one event; false when the call disabled this animator, which then fires nothing more.</summary>
    private bool Fire(Action? action)
    {
        if (action == null)
            return true;
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"Animator on '{SceneObject.Name}': event {action.Method.Name} failed: {e}");
        }
        return IsLive;
    }
}
