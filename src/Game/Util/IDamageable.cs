// IDamageable: the one way weapons act on what they hit. A weapon looks the interface up on the object
// of the collider it met and never learns the concrete type; each implementer decides what a call means.
using System.Numerics;

namespace SiegeTide.Game.Util;

public interface IDamageable
{
    /// <summary>Tells the object whether it may now be damaged.</summary>
    void AllowDamage(bool val);

    /// <summary>One hit; <paramref name="origin"/> is a world point or, for some callers, a direction.</summary>
    void Damage(float damage, Vector3 origin);
}
