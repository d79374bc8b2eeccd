// TweenHandle: a small value that names one tween by slot and generation. When the tween ends its slot
// may be reused, with a new generation, by a later tween; the old handle then reaches nothing: every
// setter and kill on it does nothing, IsActive is false and ElapsedFraction is 0. default(TweenHandle)
// is such a handle from the start. Setters return the handle so they chain, and they take effect before
// the tween's first advance when called in the frame it was created.
using System.Runtime.CompilerServices;

namespace SiegeTide.Engine.Tweening;

public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    internal readonly int Slot;
    internal readonly int Generation;

    internal TweenHandle(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    /// <summary>True while the tween runs or waits for its delay: not completed and not killed.</summary>
    public bool IsActive => TweenRunner.IsLive(this);

    /// <summary>How much of the tween has played, 0 to 1 over all its passes (the delay not counted); for endless tweens, of the current pass.</summary>
    public float ElapsedFraction => TweenRunner.GetElapsedFraction(this);

    public TweenHandle SetEase(Ease ease)
    {
        ref var t = ref TweenRunner.Find(this);
        if (!Unsafe.IsNullRef(ref t))
            t.Ease = ease;
        return this;
    }

    /// <summary>Plays <paramref name="count"/> passes (1 plays once, -1 for ever) joined by <paramref name="type"/>.</summary>
    public TweenHandle SetLoops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, "A loop count is at least 1, or -1 for endless.");
        ref var t = ref TweenRunner.Find(this);
        if (!Unsafe.IsNullRef(ref t))
        {
            t.Loops = count;
            t.LoopType = type;
        }
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's own clock) before the first pass; no effect once it has started.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        ref var t = ref TweenRunner.Find(this);
        if (!Unsafe.IsNullRef(ref t) && !t.Started)
            t.Delay = float.IsFinite(seconds) ? MathF.Max(seconds, 0f) : 0f;
        return this;
    }

    /// <summary>Runs on real time (unaffected by the time scale, so on while the game is paused) instead of game time.</summary>
    public TweenHandle SetRealTime(bool realTime = true)
    {
        ref var t = ref TweenRunner.Find(this);
        if (!Unsafe.IsNullRef(ref t))
            t.RealTime = realTime;
        return this;
    }

    /// <summary>Called after every advance that changes the value, the last one included.</summary>
    public TweenHandle OnUpdate(Action? callback)
    {
        ref var t = ref TweenRunner.Find(this);
        if (!Unsafe.IsNullRef(ref t))
            t.OnUpdate = callback;
        return this;
    }

    /// <summary>Called once when every pass has played (or on a kill with completion), after the final value is applied.</summary>
    public TweenHandle OnComplete(Action? callback)
    {
        ref var t = ref TweenRunner.Find(this);
        if (!Unsafe.IsNullRef(ref t))
            t.OnComplete = callback;
        return this;
    }

    /// <summary>Called when the tween ends without completing: killed, or its target destroyed.</summary>
    public TweenHandle OnKill(Action? callback)
    {
        ref var t = ref TweenRunner.Find(this);
        if (!Unsafe.IsNullRef(ref t))
            t.OnKill = callback;
        return this;
    }

    /// <summary>Ends the tween. With <paramref name="complete"/> a finite tween first jumps to its final value and completes; an endless one stops where it is.</summary>
    public void Kill(bool complete = false) => TweenRunner.Kill(this, complete);

    public bool Equals(TweenHandle other) => Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    public override string ToString() => $"Tween {Slot}#{Generation}";
}
