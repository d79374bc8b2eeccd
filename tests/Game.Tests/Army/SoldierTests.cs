// One soldier of the fixture level: its target rules, the blow, its death as a ragdoll and its cheer.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Army;

/// <summary>
/// Puts one real soldier through combat, death and targeting in the headless game. One() loads the
/// level, drops a squad and steps a frame so the soldier has started. A test then either calls the
/// soldier's methods directly and reads the result before another frame runs, or steps Driver so
/// that movement and the reach do the work. Dummy is a plain object for direct calls and logs its
/// hits, while HitCounter is a component, so it can sit on a scene object that the reach finds.
/// </summary>
public sealed class SoldierTests : GameTest
{
    private sealed class Dummy : IDamageable
    {
        public List<float> Hits { get; } = [];

        public void AllowDamage(bool val)
        {
        }

        public void Damage(float damage, Vector3 origin) => Hits.Add(damage);
    }

    /// <summary>
    /// Seeds the random numbers before loading, so that draws made while loading and dropping
    /// repeat from run to run. Multiplier 1 still gives a whole squad of the upgrade's size; only
    /// its first soldier is used, and an empty squad would throw here.
    /// </summary>
    private Soldier One()
    {
        Rand.Seed(11);
        ArmyFixture.Load(Driver);
        var squad = ArmyFixture.Drop(ArmyFixture.OpenGround, 1, alive: true);
        Driver.Step();
        return squad.m_Soldiers[0];
    }

    [Fact]
    public void Only_the_current_target_ends_an_attack_and_a_blow_deals_one_with_splinters()
    {
        var soldier = One();
        var first = new Dummy();
        var second = new Dummy();
        // Both targets share this point, so only the target object itself can tell them apart.
        var point = new SceneObject("point");
        soldier.AttackDone(); // no target: nothing
        soldier.SetTarget(first, point);
        soldier.SetTarget(second, point);
        // The second target has already replaced the first, so this late removal must leave the
        // attack running.
        soldier.RemoveTarget(first);
        Assert.Same(second, soldier.Target);
        soldier.AttackDone();
        Assert.Empty(first.Hits);
        Assert.Equal([1f], second.Hits);
        soldier.RemoveTarget(second);
        Assert.Null(soldier.Target);
        soldier.AttackDone();
        Assert.Equal([1f], second.Hits);
    }

    [Fact]
    public void Death_turns_every_piece_loose_throws_the_last_one_up_and_pushes_the_root_along_the_direction()
    {
        var soldier = One();
        var died = 0;
        Soldier.Died += () => died++;
        var ragdoll = soldier.m_Ragdoll;
        // Taken before the death, because dying cuts the helmet from its parent.
        var helmet = ragdoll[^1].Rigidbody!;

        // The vector acts as the direction of the push: +X here shows up as X velocity on the root
        // piece. No frame runs before the checks, so they read the velocities just as the death
        // set them.
        soldier.Damage(1f, new Vector3(1f, 0f, 0f));

        Assert.False(soldier.IsAlive);
        Assert.Equal(1, died);
        Assert.False(soldier.m_Collider!.Enabled);
        Assert.False(soldier.m_AttackPoint!.ActiveSelf);
        Assert.All(ragdoll, p =>
        {
            Assert.False(p.Rigidbody!.IsKinematic);
            Assert.All(p.Colliders, c => Assert.True(c!.Enabled));
        });
        Assert.Null(helmet.Transform.Parent);
        Assert.InRange(helmet.Velocity.Y, 7f, 8f);
        Assert.InRange(ragdoll[0].Rigidbody!.Velocity.X, 14.5f, 19.5f);

        // A second hit pushes the body again but is no second death; the helmet is not thrown again.
        var helmetVelocity = helmet.Velocity;
        soldier.Damage(1f, Vector3.Zero);
        Assert.Equal(1, died);
        Assert.Equal(helmetVelocity, helmet.Velocity);
    }

    [Fact]
    public void A_soldier_killed_mid_stride_keeps_its_walk_in_the_root_body_and_the_push_comes_on_top_of_it()
    {
        var soldier = One(); // walking to the castle
        var agent = soldier.m_ObstacleAgent!;
        var walker = soldier.Transform;
        var walk = Vector3.Zero;
        var steady = 0;
        var previous = walker.Position;
        // At full pace on a straight stretch: the same velocity, within a few percent, for ten frames.
        var striding = Driver.RunUntil(() =>
        {
            // Worked out from the distance moved in the frame, so it is the pace really walked and
            // not the one the agent reports.
            var v = (walker.Position - previous) / Time.DeltaTime;
            previous = walker.Position;
            // One frame that misses either limit sets the count back to 0. With a MaxSpeed of 4,
            // the agent must report over 3.6 and the velocity must differ from the last frame's by
            // less than 0.2.
            steady = agent.CurrentSpeed > 0.9f * agent.MaxSpeed && Vector3.Distance(v, walk) < 0.05f * agent.MaxSpeed ? steady + 1 : 0;
            // Set after the comparison, so the next frame is measured against this one; when the
            // run ends it holds the last velocity before death.
            walk = v;
            return steady >= 10;
        }, 60 * 10);
        // Stops the test before the division by speed, which means nothing for a soldier that
        // stood still.
        Assert.True(striding, "the soldier never walked at a steady full pace");
        var speed = walk.Length();
        var along = walk / speed;
        // Level and at a right angle to the walk, so walk and push can be measured apart with dot
        // products. For a walk along +Z this is +X.
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        var root = soldier.m_Ragdoll[0].Rigidbody!;
        // Still kinematic here, so the velocity read after the death must have been handed over by
        // the death itself.
        Assert.True(root.IsKinematic);

        soldier.Damage(1f, side); // pushed square to the walk

        Assert.False(root.IsKinematic);
        var v = root.Velocity;
        // The walk is kept along the way it went (the hips bob a little with the stride) ...
        Assert.InRange(Vector3.Dot(v, along), speed * 0.8f, speed * 1.2f);
        // ... and the push of 15 to 20 comes on top of it, square to the walk.
        Assert.InRange(Vector3.Dot(v, side), 14.5f, 20.5f);
        Assert.InRange(MathF.Abs(v.Y), 0f, 1f);
    }

    [Fact]
    public void The_fall_of_the_castle_ends_the_attack_and_the_reach_for_good()
    {
        var soldier = One();
        var dummy = new Dummy();
        soldier.SetTarget(dummy, new SceneObject("point"));
        Castle.RaiseDestroyed();
        Assert.Null(soldier.Target);
        var reach = soldier.SceneObject.GetComponentInChildren<SoldierAttackReporter>()!;
        // An empty target alone could be filled again on the next frame; with the collider off,
        // the reach can find nothing more.
        Assert.False(reach.GetComponent<Collider>()!.Enabled);
    }

    [Fact]
    public void The_reach_targets_the_latest_enemy_and_ignores_what_has_no_tag()
    {
        var soldier = One();
        // The point below is computed once, so a soldier that walked on would leave the test
        // objects behind.
        soldier.m_ObstacleAgent!.Deactivate(); // stand still
        var reachAt = soldier.Transform.TransformPoint(new Vector3(0f, 0.6f, 0.45f));
        SceneObject Thing(string name, bool enemy)
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = reachAt;
            obj.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            // The rock differs from an enemy only by this tag: it has the same collider and can be
            // damaged too.
            if (enemy)
                obj.AddComponent<CustomTag>().tags.Add(CustomTag.Enemy);
            obj.AddComponent<HitCounter>();
            return obj;
        }

        Thing("rock", enemy: false);
        Driver.Step(2);
        Assert.Null(soldier.Target);
        var first = Thing("first", enemy: true);
        Driver.Step(2);
        Assert.Same(first.GetComponent<HitCounter>(), soldier.Target);
        var second = Thing("second", enemy: true);
        Driver.Step(2);
        Assert.Same(second.GetComponent<HitCounter>(), soldier.Target);
        // The earlier one leaving changes nothing; the target leaving ends the attack.
        first.SetActive(false);
        Driver.Step(2);
        Assert.Same(second.GetComponent<HitCounter>(), soldier.Target);
        second.SetActive(false);
        Driver.Step(2);
        Assert.Null(soldier.Target);
    }

    /// <summary>
    /// Serves as an identity to compare with Target; blows to it leave no trace.
    /// </summary>
    private sealed class HitCounter : Component, IDamageable
    {
        public void AllowDamage(bool val)
        {
        }

        public void Damage(float damage, Vector3 origin)
        {
        }
    }
}
