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
    public AnimatorState? CurrentState
    {
        get
        {
            Settle();
            return _state;
        }
    }

    public string CurrentStateName => CurrentState?.Name ?? "";

    /// <summary>Normalised time of the current state, counted over loops (1.5: half-way through the second pass).</summary>
    public float NormalizedTime
    {
        get
        {
            Settle();
            return _time;
        }
    }

    public bool IsInTransition
    {
        get
        {
            Settle();
            return _fading;
        }
    }

    /// <summary>Starts a state at once, without a fade; an unknown name is refused with a warning.</summary>
    public void Play(string stateName) => CrossFade(stateName, 0f);

    /// <summary>Cross-fades into a state over <paramref name="seconds"/>; an unknown name is refused with a warning.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        Settle();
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
        Animators.NoteChange(this);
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
        if (state.Tree != null)
            _treeValue[state.Index] = SmoothedTreeValue(state, dt);
        var before = _time;
        _time += dt * MathF.Max(0f, state.Speed) / StateLength(state, TreeValue(state));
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
        _changes++;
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
        var i = TransitionDue(c, state, _time);
        if (i >= 0)
            Enter(c.Transitions[i].To, c.Transitions[i].Duration);
    }

    /// <summary>The first transition out of <paramref name="state"/> that holds at normalised time <paramref name="time"/>; -1 for none.</summary>
    private int TransitionDue(AnimatorController c, AnimatorState state, float time)
    {
        var transitions = c.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From == null ? t.To == state : t.From != state)
                continue;
            if (t.ExitTime >= 0f && time < t.ExitTime)
                continue;
            if (!Holds(t.Conditions))
                continue;
            return i;
        }
        return -1;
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

    /// <summary>A tree state's blend value after <paramref name="dt"/> more seconds of following its parameter.</summary>
    private float SmoothedTreeValue(AnimatorState state, float dt)
    {
        var tree = state.Tree!;
        var target = GetFloat(tree.ParameterId);
        var v = _treeValue[state.Index];
        return tree.Damping <= 0f ? target : v + (target - v) * (1f - MathF.Exp(-dt / tree.Damping));
    }

    private float TreeValue(AnimatorState state) => state.Tree != null ? _treeValue[state.Index] : 0f;

    /// <summary>Seconds of one pass: the clip's length, or the weighted mean of a tree's clips at blend value <paramref name="treeValue"/>.</summary>
    private float StateLength(AnimatorState state, float treeValue)
    {
        if (state.Clip != null)
            return state.Clip.Length;
        var tree = state.Tree;
        if (tree == null || tree.Count == 0)
            return 1f;
        var w = tree.Count <= 32 ? stackalloc float[32] : _childWeights;
        w = w[..tree.Count];
        tree.Weights(treeValue, w);
        var length = 0f;
        for (var i = 0; i < tree.Count; i++)
            length += w[i] * tree.Clip(i).Length;
        return MathF.Max(length, 1e-3f);
    }

    /// <summary>The clip whose events a state fires: its own, or a tree's heaviest at blend value <paramref name="treeValue"/>.</summary>
    private AnimationClip? EventClip(AnimatorState state, float treeValue)
    {
        var clip = state.Clip;
        if (clip == null && state.Tree is { Count: > 0 } tree)
        {
            var w = tree.Count <= 32 ? stackalloc float[32] : _childWeights;
            w = w[..tree.Count];
            tree.Weights(treeValue, w);
            var best = 0;
            for (var i = 1; i < w.Length; i++)
            {
                if (w[i] > w[best])
                    best = i;
            }
            clip = tree.Clip(best);
        }
        return clip;
    }

    private void FireEvents(AnimatorState state, float before, float after) => WalkEvents(state, before, after, TreeValue(state), fire: true);

    /// <summary>True when a step from <paramref name="before"/> to <paramref name="after"/> passes an event of the state's clip (the same test as <see cref="FireEvents"/>).</summary>
    private bool EventsDue(AnimatorState state, float before, float after, float treeValue) => WalkEvents(state, before, after, treeValue, fire: false);

    // The events of the state's clip that a step from before to after passes, in order. Firing, each is fired
    // until one disables this animator; not firing (the planning on the job threads, which must call
    // nothing), the walk only answers whether any is passed.
    private bool WalkEvents(AnimatorState state, float before, float after, float treeValue, bool fire)
    {
        var clip = EventClip(state, treeValue);
        if (clip == null || clip.Events.Length == 0)
            return false;
        var actions = fire ? _eventActions[_boundController!.ClipIndex(clip)] : null;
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
                    if (at >= before && at < after && (actions == null || !Fire(actions[e])))
                        return true;
                }
            }
            return false;
        }
        var from = MathF.Min(before, 1f);
        var to = MathF.Min(after, 1f);
        for (var e = 0; e < events.Length; e++)
        {
            var at = events[e].NormalizedTime;
            if (at >= from && (at < to || (to >= 1f && from < 1f)) && (actions == null || !Fire(actions[e])))
                return true;
        }
        return false;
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
