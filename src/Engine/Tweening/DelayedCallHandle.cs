// DelayedCallHandle: names one delayed call by slot and generation, like TweenHandle: once the call has
// run or been killed, the handle reaches nothing, even after its slot is reused.
namespace SiegeTide.Engine.Tweening;

public readonly struct DelayedCallHandle : IEquatable<DelayedCallHandle>
{
    internal readonly int Slot;
    internal readonly int Generation;

    internal DelayedCallHandle(int slot, int generation)
    {
        Slot = slot;
        Generation = generation;
    }

    /// <summary>True until the call has run or been killed.</summary>
    public bool IsActive => DelayedCalls.IsPending(this);

    /// <summary>Drops the call; its action never runs.</summary>
    public void Kill() => DelayedCalls.Kill(this);

    public bool Equals(DelayedCallHandle other) => Slot == other.Slot && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is DelayedCallHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Slot, Generation);

    public static bool operator ==(DelayedCallHandle left, DelayedCallHandle right) => left.Equals(right);

    public static bool operator !=(DelayedCallHandle left, DelayedCallHandle right) => !left.Equals(right);

    public override string ToString() => $"DelayedCall {Slot}#{Generation}";
}
