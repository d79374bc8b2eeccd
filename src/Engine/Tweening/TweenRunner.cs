// TweenRunner: owns every tween. Tweens are TweenData records in one pooled SlotTable, addressed by
// handles (slot + generation). This file holds creation, lookup, queries, capacity and reset; the frame
// advance is in TweenRunner.Update.cs, value writing in TweenRunner.Apply.cs, kills in TweenRunner.Kill.cs.
// There is no sequence type: the sequence count of SetCapacity reserves that many more tween slots.
using System.Numerics;
using System.Runtime.CompilerServices;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tweening;

internal static partial class TweenRunner
{
    public const int DefaultCapacity = 200;
    public const Ease StartDefaultEase = Ease.OutQuad;

    private static readonly SlotTable<TweenData> _tweens = new(DefaultCapacity);

    public static Ease DefaultEase { get; set; } = StartDefaultEase;

    public static int ActiveCount => _tweens.LiveCount;

    public static int Capacity => _tweens.Capacity;

    /// <summary>Starts a tween of <paramref name="kind"/> with the defaults: one pass, the default ease, game time, no delay.</summary>
    public static TweenHandle Create(TweenKind kind, object? target, float duration, Vector4 end)
    {
        var slot = _tweens.Allocate(out var generation);
        ref var t = ref _tweens[slot];
        t.Kind = kind;
        t.Target = target;
        t.Duration = float.IsFinite(duration) ? MathF.Max(duration, 0f) : 0f;
        t.Ease = DefaultEase;
        t.Loops = 1;
        t.End = end;
        return new TweenHandle(slot, generation);
    }

    /// <summary>Like the overload above, and fills the fields that only some kinds use.</summary>
    public static TweenHandle Create(TweenKind kind, object? target, float duration, Vector4 end, float param, int hops = 0)
    {
        var h = Create(kind, target, duration, end);
        ref var t = ref _tweens[h.Slot];
        t.Param = param;
        t.Hops = hops;
        return h;
    }

    public static TweenHandle CreateRotation(TweenKind kind, Transform target, Quaternion end, float duration)
    {
        var h = Create(kind, target, duration, default);
        _tweens[h.Slot].RotationEnd = Quaternion.Normalize(end);
        return h;
    }

    public static TweenHandle CreateValue(TweenKind kind, object? getter, Delegate setter, Vector4 end, float duration, object? target)
    {
        ArgumentNullException.ThrowIfNull(setter);
        var h = Create(kind, target, duration, end);
        ref var t = ref _tweens[h.Slot];
        t.Getter = getter;
        t.Setter = setter;
        return h;
    }

    /// <summary>The live record a handle names, or a null reference for a stale handle.</summary>
    public static ref TweenData Find(TweenHandle handle)
    {
        if (!_tweens.IsLive(handle.Slot, handle.Generation))
            return ref Unsafe.NullRef<TweenData>();
        return ref _tweens[handle.Slot];
    }

    public static bool IsLive(TweenHandle handle) => _tweens.IsLive(handle.Slot, handle.Generation);

    public static float GetElapsedFraction(TweenHandle handle)
    {
        ref var t = ref Find(handle);
        if (Unsafe.IsNullRef(ref t) || !t.Started)
            return 0f;
        if (t.Duration <= 0f)
            return 0f;
        double fraction = t.Loops < 0
            ? t.LegTime / t.Duration
            : (t.CompletedLoops * (double)t.Duration + t.LegTime) / (t.Loops * (double)t.Duration);
        return (float)Math.Clamp(fraction, 0.0, 1.0);
    }

    public static void SetCapacity(int tweens, int sequences)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(tweens);
        ArgumentOutOfRangeException.ThrowIfNegative(sequences);
        _tweens.Reserve(tweens + sequences);
    }

    /// <summary>Drops every tween and delayed call without callbacks and returns to the default capacity and ease.</summary>
    public static void Reset()
    {
        _tweens.Clear(DefaultCapacity);
        DelayedCalls.Reset();
        DefaultEase = StartDefaultEase;
    }

    /// <summary>Runs a caller's callback; one that throws is logged and the runner goes on.</summary>
    internal static void RunCallback(Action? callback, string what)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Log.Error($"A {what} callback threw: {e}");
        }
    }

    internal static void RunCallback(Action<object> callback, object state, string what)
    {
        try
        {
            callback(state);
        }
        catch (Exception e)
        {
            Log.Error($"A {what} callback threw: {e}");
        }
    }
}
