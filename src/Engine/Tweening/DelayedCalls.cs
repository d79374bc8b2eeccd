// DelayedCalls: actions that run once after some seconds of real time, so they run on while the game is
// paused (time scale 0). They are advanced at frame step 8 right after the tweens; the calls that fall
// due in one tick run in the order they were made, and a call that a delayed action makes (even one of
// zero seconds) first counts down in the next tick. Kept in a pooled SlotTable like the tweens.
namespace SiegeTide.Engine.Tweening;

internal struct DelayedCallData
{
    public Action? Action;

    // Or an action with its argument: a shared static action serves every call without a closure.
    public Action<object>? StateAction;
    public object? State;
    public double Remaining;
}

internal static class DelayedCalls
{
    public const int DefaultCapacity = 32;

    private const double TimeEpsilon = 1e-6;

    private static readonly SlotTable<DelayedCallData> _calls = new(DefaultCapacity);

    public static int PendingCount => _calls.LiveCount;

    public static DelayedCallHandle Schedule(float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Add(seconds, action, null, null);
    }

    public static DelayedCallHandle Schedule(float seconds, Action<object> action, object state)
    {
        ArgumentNullException.ThrowIfNull(action);
        ArgumentNullException.ThrowIfNull(state);
        return Add(seconds, null, action, state);
    }

    private static DelayedCallHandle Add(float seconds, Action? action, Action<object>? stateAction, object? state)
    {
        var slot = _calls.Allocate(out var generation);
        ref var c = ref _calls[slot];
        c.Action = action;
        c.StateAction = stateAction;
        c.State = state;
        c.Remaining = float.IsFinite(seconds) ? Math.Max(seconds, 0f) : 0.0;
        return new DelayedCallHandle(slot, generation);
    }

    public static bool IsPending(DelayedCallHandle handle) => _calls.IsLive(handle.Slot, handle.Generation);

    public static void Kill(DelayedCallHandle handle)
    {
        if (_calls.IsLive(handle.Slot, handle.Generation))
            _calls.Free(handle.Slot);
    }

    public static void Update(float realDelta)
    {
        var count = _calls.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = _calls.OrderAt(i);
                if (!_calls.IsLive(e.Slot, e.Generation))
                    continue;
                ref var c = ref _calls[e.Slot];
                c.Remaining -= realDelta;
                if (c.Remaining > TimeEpsilon)
                    continue;
                var action = c.Action;
                var stateAction = c.StateAction;
                var state = c.State;
                _calls.Free(e.Slot);
                if (stateAction != null)
                    TweenRunner.RunCallback(stateAction, state!, "delayed call");
                else
                    TweenRunner.RunCallback(action, "delayed call");
            }
        }
        finally
        {
            _calls.EndWalk();
        }
    }

    /// <summary>Drops every pending call; none of their actions run.</summary>
    public static void DropAll()
    {
        var count = _calls.BeginWalk();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var e = _calls.OrderAt(i);
                if (_calls.IsLive(e.Slot, e.Generation))
                    _calls.Free(e.Slot);
            }
        }
        finally
        {
            _calls.EndWalk();
        }
    }

    public static void Reset() => _calls.Clear(DefaultCapacity);

    public static void Reserve(int calls)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(calls);
        _calls.Reserve(calls);
    }
}
