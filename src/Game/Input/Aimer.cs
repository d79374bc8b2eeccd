// Aimer: hold to aim, release to fire. For now its process-wide shot event, its aiming flag and the two
// operations the input gate calls; aiming itself arrives with the aiming work.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Input;

public sealed class Aimer : Component
{
    private bool m_aiming;

    /// <summary>Raised when a shot is requested at a world point.</summary>
    public static event Action<Vector3> Shoot = delegate { };

    /// <summary>True from an accepted press until the release is handled.</summary>
    public bool Aiming
    {
        get => m_aiming;
        set => m_aiming = value;
    }

    /// <summary>Called every frame the pointer is held outside the UI in a firing stage.</summary>
    public void HandleHoldInput()
    {
    }

    /// <summary>Called when the pointer goes up outside the UI in a firing stage.</summary>
    public void HandleReleaseInput()
    {
    }

    internal static void RaiseShoot(Vector3 point) => Shoot(point);

    internal static void ResetStatics() => Shoot = delegate { };
}
