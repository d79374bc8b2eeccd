// Animator, planning: the step's first pass, spread over the job threads. Each animator works out its own
// step (its time, its tree's blend value, its fade, the transition it takes) without changing anything but
// the plan, and only when that step calls nothing out: no clip event falls due and nothing needs binding.
// Then, on the main thread and in the animators' order, each takes its plan, or steps the usual way (events,
// binding) when it has none or when anything it read has changed since (an earlier animator's event set
// one of its parameters, played a state on it, changed its speed or controller): every animator's step
// therefore sees what it would have seen stepping one after the other, and events run on the main thread
// in the same order as before. Taking a plan costs a few field writes; working it out costs the reads of
// the animator's parameters, state, tree and clips, which the job threads now share.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Animation;

public sealed partial class Animator
{
    // Bumped by everything outside a step that changes what a step reads: parameters, state, speed, controller,
    // binding. A plan is taken only while the count is what it was when the plan was made.
    [NotCopied]
    private int _changes;

    [NotCopied]
    private bool _planned;

    [NotCopied]
    private int _planChanges;

    [NotCopied]
    private AnimatorState? _planState;

    [NotCopied]
    private float _planTree;

    [NotCopied]
    private float _planTime;

    [NotCopied]
    private bool _planFading;

    [NotCopied]
    private float _planFadeTime;

    [NotCopied]
    private int _planTransition;

    /// <summary>Works out this step when it calls nothing out (see the file's notes); changes nothing but the plan. Safe on a job thread.</summary>
    internal bool Plan(float deltaTime)
    {
        _planned = false;
        var c = _controller;
        var state = _state;
        if (c == null || state == null || _boundController != c || _boundVersion != c.LaidOutVersion
            || _valuesFor != c || _values.Length != c.Parameters.Count)
            return false;
        var dt = deltaTime * _speed;
        var tree = state.Tree != null ? SmoothedTreeValue(state, dt) : 0f;
        var time = _time + dt * MathF.Max(0f, state.Speed) / StateLength(state, tree);
        if (EventsDue(state, _time, time, tree))
            return false;
        if (time > TimeWrap && state.Loops)
            time -= MathF.Floor(time) - 1f;
        var fading = _fading;
        var fadeTime = _fadeTime;
        if (fading)
        {
            fadeTime += dt;
            if (fadeTime >= _fadeDuration - 1e-5f)
                fading = false;
        }
        _planTransition = TransitionDue(c, state, time);
        _planState = state;
        _planTree = tree;
        _planTime = time;
        _planFading = fading;
        _planFadeTime = fadeTime;
        _planChanges = _changes;
        _planned = true;
        return true;
    }

    /// <summary>The controller and its layout version a plan was made with: a plan holds only while the controller is still laid out so.</summary>
    internal AnimatorController? BoundController => _boundController;

    internal int BoundVersion => _boundVersion;

    /// <summary>Takes this step's plan when it still holds; false when there is none and the animator must <see cref="Advance"/>.</summary>
    internal bool TakePlan()
    {
        if (!_planned)
            return false;
        _planned = false;
        var c = _controller;
        var state = _planState!;
        _planState = null;
        if (_planChanges != _changes || c == null || _state != state || _boundController != c || _boundVersion != c.Version)
            return false;
        if (state.Tree != null)
            _treeValue[state.Index] = _planTree;
        _time = _planTime;
        _fading = _planFading;
        _fadeTime = _planFadeTime;
        if (_planTransition >= 0)
            Enter(c.Transitions[_planTransition].To, c.Transitions[_planTransition].Duration);
        return true;
    }
}
