// Aimer: hold to aim, release to fire. For now only its process-wide shot event and the operations the
// input gate calls; aiming itself arrives with the aiming work.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Input;

public sealed class Aimer : Component
{
    /// <summary>Raised when a shot is requested at a world point.</summary>
    public static event Action<Vector3> Shoot = delegate { };

    internal static void RaiseShoot(Vector3 point) => Shoot(point);

    internal static void ResetStatics() => Shoot = delegate { };
}
