// Explosion: the blast of a cannonball. It hands a zero-damage hit, with its centre as origin, to every
// damageable object whose collider lies within the tuning radius on the destructible layers; what a hit
// does is the receiver's business. It returns itself to the pool at once. Exploded tells the sound and the
// camera's shake where it went off.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Weapons;

public sealed class Explosion : Component
{
    private static readonly int Mask = (1 << Layers.Destructible) | (1 << Layers.FrozenDestructible);

    // Receivers may activate chunks or move layers while we walk, so the query result is ours alone. Room
    // for a tower's chunks and a wall's stones: each pooled blast's first hit in play grew it several times.
    [NotCopied]
    private readonly List<Collider> m_hits = new(128);

    /// <summary>Raised as a blast goes off, with its centre, before any hit is handed out.</summary>
    public static event Action<Vector3> Exploded = delegate { };

    public void Explode()
    {
        var c = Transform.Position;
        Exploded(c);
        PhysicsQueries.OverlapSphere(c, DataHolder.Data.ExplosionRadius, m_hits, Mask);
        for (var i = 0; i < m_hits.Count; i++)
            m_hits[i].SceneObject.GetComponent<IDamageable>()?.Damage(0f, c);
        m_hits.Clear();
        ObjectPool.Current.Despawn(SceneObject);
    }

    internal static void ResetStatics() => Exploded = delegate { };
}
