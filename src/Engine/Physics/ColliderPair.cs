// ColliderPair: two colliders in touch, the one created first as A. Pairs sort by (A, B) creation
// order, which is the order contact events go out in.
namespace SiegeTide.Engine.Physics;

internal readonly struct ColliderPair : IComparable<ColliderPair>, IEquatable<ColliderPair>
{
    private ColliderPair(Collider a, Collider b)
    {
        A = a;
        B = b;
    }

    public Collider A { get; }

    public Collider B { get; }

    public static ColliderPair Of(Collider x, Collider y) => x.Order <= y.Order ? new ColliderPair(x, y) : new ColliderPair(y, x);

    public int CompareTo(ColliderPair other)
    {
        var c = A.Order.CompareTo(other.A.Order);
        return c != 0 ? c : B.Order.CompareTo(other.B.Order);
    }

    public bool Equals(ColliderPair other) => A == other.A && B == other.B;

    public override bool Equals(object? obj) => obj is ColliderPair p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(A, B);
}
