// Projectile: the base of cannonballs and crates. At most one projectile flies at a time (Exists); Shot
// and Deactivated announce the start and the end of a flight.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Game.Weapons;

public abstract class Projectile : Component
{
    /// <summary>True while a projectile is in flight.</summary>
    public static bool Exists { get; protected set; }

    /// <summary>Raised when a projectile starts flying, with its movement tween.</summary>
    public static event Action<TweenHandle> Shot = delegate { };

    /// <summary>Raised when a projectile's flight has ended.</summary>
    public static event Action Deactivated = delegate { };

    /// <summary>Starts the flight: <paramref name="startPos"/> in world space, <paramref name="endPos"/> in the parent's space.</summary>
    public abstract void Init(Vector3 startPos, Vector3 endPos);

    protected static void RaiseShot(TweenHandle movement) => Shot(movement);

    protected internal static void RaiseDeactivated() => Deactivated();

    internal static void ResetStatics()
    {
        Exists = false;
        Shot = delegate { };
        Deactivated = delegate { };
    }
}
