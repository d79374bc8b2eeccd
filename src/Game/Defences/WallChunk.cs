// WallChunk: one pre-cut piece of a wall or of a broken tower. Intact it is still scenery that blocks
// navigation; every hit frees it (off the navigation grid, onto "Destructible", loose physics), flings it
// from the hit's origin and shrinks it to a random smaller size.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Defences;

public sealed class WallChunk : Component, IDamageable
{
    private Rigidbody? m_rigidbody;
    private NavObstacle? m_obstacle;

    /// <summary>Chunks freed since the counter was last reset; the run report reads it.</summary>
    public static int FreedCount { get; private set; }

    public bool IsFree { get; private set; }

    protected override void OnCreate()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        // Freed rubble sleeps by the small pieces' rule: on the island's mesh it rocks on long after it looks still.
        if (m_rigidbody != null)
            m_rigidbody.Rest = RestRule.SmallPiece;
        m_obstacle = GetComponent<NavObstacle>();
    }

    public void AllowDamage(bool val)
    {
        // A chunk can always be damaged.
    }

    public void Damage(float val, Vector3 origin)
    {
        GameAudio.Play(SoundId.ChunkHit, 0.7f);
        if (!IsFree)
        {
            IsFree = true;
            FreedCount++;
        }
        if (m_obstacle != null)
            m_obstacle.Enabled = false;
        SceneObject.Layer = Layers.Destructible;
        var data = DataHolder.Data;
        if (m_rigidbody != null)
        {
            m_rigidbody.IsKinematic = false;
            m_rigidbody.Constraints = RigidbodyConstraints.None;
            m_rigidbody.AddExplosionForce(data.ExplosionForce.Random, origin, data.ExplosionRadius, data.ExplosionUpwardsMomentum);
        }
        Transform.TweenLocalScale(Rand.Range(0.25f, 0.75f), Rand.Range(0.25f, 1f)).SetEase(Ease.Linear);
    }

    internal static void ResetStatics() => FreedCount = 0;
}
