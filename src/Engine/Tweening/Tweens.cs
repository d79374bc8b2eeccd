// Tweens: the public entry point of the tweening facility: value tweens through a getter and a setter,
// a plain eased progress, delayed calls on real time, kills, capacity and the default ease. Tweens of
// transforms and colour holders start from the extension methods in TransformTweens and ColorTweens.
// Everything here is meant for the main thread, like the rest of the engine.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tweening;

public static class Tweens
{
    /// <summary>The ease new tweens get (out-quad unless changed; the engine reset restores it).</summary>
    public static Ease DefaultEase
    {
        get => TweenRunner.DefaultEase;
        set => TweenRunner.DefaultEase = value;
    }

    /// <summary>Tweens running or waiting for their delay.</summary>
    public static int ActiveCount => TweenRunner.ActiveCount;

    /// <summary>Delayed calls that have not run yet.</summary>
    public static int PendingDelayedCallCount => DelayedCalls.PendingCount;

    /// <summary>Tween slots reserved; starting more than this grows the storage.</summary>
    public static int Capacity => TweenRunner.Capacity;

    /// <summary>Tweens a float from what <paramref name="getter"/> reads when the tween begins to <paramref name="end"/>. <paramref name="target"/> is the key for <see cref="KillTweensOf"/>.</summary>
    public static TweenHandle Value(Func<float> getter, Action<float> setter, float end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return TweenRunner.CreateValue(TweenKind.FloatValue, getter, setter, new Vector4(end, 0f, 0f, 0f), duration, target);
    }

    public static TweenHandle Value(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return TweenRunner.CreateValue(TweenKind.Vector3Value, getter, setter, new Vector4(end, 0f), duration, target);
    }

    public static TweenHandle Value(Func<Color> getter, Action<Color> setter, Color end, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(getter);
        return TweenRunner.CreateValue(TweenKind.ColorValue, getter, setter, end.ToVector4(), duration, target);
    }

    /// <summary>Calls <paramref name="onProgress"/> with the eased progress, 0 to 1, every advance.</summary>
    public static TweenHandle Progress(float duration, Action<float> onProgress, object? target = null) =>
        TweenRunner.CreateValue(TweenKind.Progress, null, onProgress, new Vector4(1f, 0f, 0f, 0f), duration, target);

    /// <summary>Runs <paramref name="action"/> once after <paramref name="seconds"/> of real time (on while the game is paused).</summary>
    public static DelayedCallHandle DelayedCall(float seconds, Action action) => DelayedCalls.Schedule(seconds, action);

    /// <summary>Runs <paramref name="action"/> with <paramref name="state"/> once after <paramref name="seconds"/> of real time: one shared static action serves every call, so nothing is allocated.</summary>
    public static DelayedCallHandle DelayedCall(float seconds, Action<object> action, object state) => DelayedCalls.Schedule(seconds, action, state);

    /// <summary>Kills every tween of <paramref name="target"/> (a Transform, a colour holder, a value tween's target); returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => TweenRunner.KillTweensOf(target, complete);

    /// <summary>Kills every tween and drops every pending delayed call; with <paramref name="complete"/> finite tweens first jump to their ends and complete. Returns how many tweens were killed.</summary>
    public static int KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    /// <summary>Reserves room for this many tweens and sequences, so starting them allocates nothing. Each sequence counts as one more tween slot (there is no sequence type).</summary>
    public static void SetCapacity(int tweens, int sequences) => TweenRunner.SetCapacity(tweens, sequences);

    /// <summary>Reserves room for this many pending delayed calls, so scheduling them allocates nothing.</summary>
    public static void SetDelayedCallCapacity(int calls) => DelayedCalls.Reserve(calls);
}
