// Crate: the deploy stage's projectile. It tumbles along a jump arc in the ship's space, takes the value
// of the last gate it flies through, and on its first other contact stops: on the island it bursts and
// releases its squad, in the water it sinks back into the pool, on anything else it just ends.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Weapons;

public sealed class Crate : Projectile
{
    public const string MultiplierTag = "Multiplier";

    internal RigidbodyCollider[] m_CrateSides = [];
    internal Collider? m_Collider;
    internal int m_CollisionLayers = (1 << Layers.Default) | (1 << Layers.Destructible) | (1 << Layers.FrozenDestructible);
    internal ParticleSystem? m_ExplosionDustParticles;

    private TweenHandle m_movementTween;
    private SceneObject? m_trailParticles;
    private int m_multiplier = 1;
    private bool m_flying;
    private readonly Action m_onArrive;
    private readonly Action m_onSunk;
    private readonly Action m_hide;

    // Room for what a landing crate's box overlaps (ground, walls, boards), so its first landing grows nothing.
    [NotCopied]
    private readonly List<Collider> m_found = new(32);

    /// <summary>Raised when a crate flies through a gate and takes its value (the gate's sound and pop).</summary>
    public static event Action<Crate, Multiplier> PassedGate = delegate { };

    /// <summary>Raised when a crate lands on the island and bursts (the landing's sound).</summary>
    public static event Action<Crate> Landed = delegate { };

    /// <summary>The squad factor this crate carries now.</summary>
    public int CarriedMultiplier => m_multiplier;

    // The callbacks are made with the copy, so a pool's copy (made at load) has them before its first spawn.
    public Crate()
    {
        m_onArrive = Arrive;
        m_onSunk = () => ObjectPool.Current.Despawn(SceneObject);
        m_hide = () => SceneObject.SetActive(false);
    }

    protected override void OnEnable() => Exists = true;

    protected override void OnDisable()
    {
        Exists = false;
        // Taken out of play mid-flight (a catch volume): the flight still ends, so the stage goes on.
        if (m_flying)
        {
            Transform.KillTweens();
            EndFlight();
        }
    }

    public override void Init(Vector3 startPos, Vector3 endPos)
    {
        Exists = true;
        m_multiplier = 1;
        m_flying = true;
        if (m_Collider != null)
            m_Collider.Enabled = true;
        Transform.SetPositionAndRotation(startPos, RandomRotation());
        m_trailParticles = ObjectSpawner.Inst?.RequestCannonballTrail(Transform, 1.5f);
        if (m_trailParticles != null)
            m_trailParticles.Transform.LocalPosition = Vector3.Zero;
        var c = Rand.InsideUnitCircle;
        var d = Vector3.Distance(Transform.LocalPosition, endPos);
        var data = DataHolder.Data;
        // A zero or negative speed would make an endless or backward flight: land at once instead.
        var duration = data.CrateSpeed > 0f ? d / data.CrateSpeed : 0f;
        Transform.TweenLocalScale(1f, MathF.Min(duration, 2f));
        Transform.TweenLocalTurn(new Vector3(c.X * 420f, c.Y * 420f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        m_movementTween = Transform.TweenLocalJump(endPos, d * data.CrateHeightPerUnit, 1, duration)
            .SetEase(Ease.Linear)
            .OnComplete(m_onArrive);
        RaiseShot(m_movementTween);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!m_flying || m_Collider == null || !m_Collider.Enabled)
            return;
        var obj = other.SceneObject;
        // A catch volume takes the crate out of play itself; the disable ends the flight.
        if (obj.GetComponent<ObjectDeactivator>() != null)
            return;
        if (obj.CompareTag(MultiplierTag))
        {
            if (obj.GetComponent<Multiplier>() is { } gate)
            {
                m_multiplier = gate.MultiplierValue;
                gate.ToggleVisibility(false, false);
                ObjectSpawner.Inst?.RequestMultiplierText(Transform.Position + Vector3.UnitY, m_multiplier, gate.GetColor());
                PassedGate(this, gate);
            }
            return;
        }

        Transform.KillTweens();
        m_Collider.Enabled = false;
        if (obj.Layer == Layers.Water)
        {
            Transform.TweenLocalMoveBy(new Vector3(0f, -5f, 1f), 5f / (DataHolder.Data.CrateSpeed + 2f))
                .SetEase(Ease.Linear)
                .OnComplete(m_onSunk);
            EndFlight();
            return;
        }
        if (Layers.InMask(obj.Layer, m_CollisionLayers))
        {
            if (m_ExplosionDustParticles != null)
            {
                m_ExplosionDustParticles.Reset();
                m_ExplosionDustParticles.Play();
            }
            ExplodeCrate();
            Landed(this);
            ObjectSpawner.Inst?.RequestSquad(Transform.Position, m_multiplier, obj.Layer != Layers.FrozenDestructible);
        }
        Deactivate();
    }

    // The arc can reach its end in the frame it meets the ground, before the next physics step reports the
    // contact (the longer the frames, the likelier): what the crate overlaps where it stopped then counts as
    // that contact. Only an arc that ends touching nothing ends in the air.
    private void Arrive()
    {
        if (m_flying && m_Collider is BoxCollider box && box.Enabled && ContactAtEnd(box) is { } other)
        {
            OnTriggerEnter(other);
            if (!m_flying)
                return;
        }
        Deactivate();
    }

    // A landing surface first, since the shore has the sea's volume under it too; gates never count here.
    private Collider? ContactAtEnd(BoxCollider box)
    {
        PhysicsQueries.SyncTransforms();
        var t = box.Transform;
        var half = Vector3.Abs(box.Size * t.LossyScale) * 0.5f;
        var n = PhysicsQueries.OverlapBox(t.TransformPoint(box.Center), half, t.Rotation, m_found, m_CollisionLayers | (1 << Layers.Water));
        Collider? water = null;
        for (var i = 0; i < n; i++)
        {
            var c = m_found[i];
            if (c == box || c.SceneObject.CompareTag(MultiplierTag) || !Layers.Collides(box.SceneObject.Layer, c.SceneObject.Layer))
                continue;
            if (c.SceneObject.Layer == Layers.Water)
                water ??= c;
            else
                return c;
        }
        return water;
    }

    /// <summary>Throws the side panels off as loose debris; they never come back.</summary>
    public void ExplodeCrate()
    {
        var centre = Transform.Position;
        foreach (var side in m_CrateSides)
        {
            if (side.Rigidbody is not { } body)
                continue;
            body.Transform.SetParent(null, worldPositionStays: true);
            side.Toggle(true);
            var away = body.Transform.Position - centre;
            if (away.LengthSquared() > 1e-10f)
                body.AddForce(Vector3.Normalize(away) * 5.5f);
            var c = Rand.InsideUnitCircle;
            body.AddRelativeTorque(new Vector3(c.X * 3f, c.Y * 3f, 0f));
        }
    }

    private void Deactivate()
    {
        if (!m_flying)
            return;
        EndFlight();
        Tweens.DelayedCall(2f, m_hide);
    }

    // Steps shared by every end: the flag, the trail left to fade where it is, the event.
    private void EndFlight()
    {
        m_flying = false;
        Exists = false;
        if (m_trailParticles is { } trail)
        {
            m_trailParticles = null;
            trail.Transform.SetParent(null, worldPositionStays: true);
            Tweens.DelayedCall(0.5f, ObjectPool.Current.DespawnCall(trail));
        }
        RaiseDeactivated();
    }

    // The flight's own statics are the base's; these are the crate's events.
    internal static new void ResetStatics()
    {
        PassedGate = delegate { };
        Landed = delegate { };
    }

    // Uniform over all orientations (three uniform numbers mapped onto the unit quaternion sphere).
    private static Quaternion RandomRotation()
    {
        var u = Rand.Value;
        var a = Rand.Value * MathF.Tau;
        var b = Rand.Value * MathF.Tau;
        var s1 = MathF.Sqrt(1f - u);
        var s2 = MathF.Sqrt(u);
        return new Quaternion(s1 * MathF.Sin(a), s1 * MathF.Cos(a), s2 * MathF.Sin(b), s2 * MathF.Cos(b));
    }
}
