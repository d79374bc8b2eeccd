// Arrows: they home in on a moving target point, stick in it, spray blood and hit once each; a launch
// from the target point itself arrives at once.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Pooling;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Defences;

public sealed class ArrowTests : GameTest
{
    /// <summary>
    /// Keeps the damage calls in order, so a test can tell one hit from two and read what was
    /// passed.
    /// </summary>
    private sealed class Target : IDamageable
    {
        public List<(float Amount, Vector3 Origin)> Hits { get; } = [];

        public void AllowDamage(bool val) => _ = val;

        public void Damage(float damage, Vector3 origin) => Hits.Add((damage, origin));
    }

    /// <summary>
    /// The level has to be loaded before an arrow is asked for, since the spawner is taken from
    /// ObjectSpawner.Inst afterwards.
    /// </summary>
    private static ObjectSpawner Load()
    {
        LevelFixture.Load(LevelFixture.Small());
        return ObjectSpawner.Inst!;
    }

    [Fact]
    public void An_arrow_reaches_a_moving_target_sticks_in_it_and_hits_once()
    {
        var spawner = Load();
        Driver.Step(2);
        var body = new SceneObject("Body").Transform;
        body.Position = new Vector3(0f, 2f, 0f);
        var origin = new Vector3(-15f, 8f, 0f);
        var target = new Target();
        var arrow = spawner.RequestArrow(origin, body, target)!;
        // Worked out before the body moves: from (-15, 8, 0) to (0, 2, 0) is about 16.16 units,
        // divided by the arrow's speed.
        var flight = Vector3.Distance(origin, body.Position) / Arrow.Speed;
        var blood = ObjectPool.Current.SpawnCount(spawner.m_BloodParticlesPrefab!);
        var peak = 0f;
        var t0 = Time.GameTime;
        // The limit of 3 game seconds ends the loop if the arrow never lands; the assertion after
        // it then fails instead of the test hanging.
        while (!arrow.Arrived && Time.GameTime - t0 < 3f)
        {
            body.Position += new Vector3(0f, 0f, 0.05f);
            Driver.Step();
            // Height of the straight line at the arrow's present X. At X = -7.5 the fraction is
            // 0.5, so with the body at height 2 the line is at 8 + (2 - 8) * 0.5 = 5, and peak
            // keeps the largest rise above it.
            var line = origin.Y + (body.Position.Y - origin.Y) * Math.Clamp((arrow.Transform.Position.X - origin.X) / 15f, 0f, 1f);
            peak = MathF.Max(peak, arrow.Transform.Position.Y - line);
        }
        Assert.True(arrow.Arrived);
        // The flight lasts as long as the launch distance asks, although the target moves on; the
        // two extra frames allow for landing between steps.
        Assert.InRange(Time.GameTime - t0, flight - 0.001f, flight + 2f / 60f);
        // The template's arc rises over the straight line and ends on the point, which moved away meanwhile.
        Assert.True(peak > 0.5f);
        Assert.True(body.Position.Z > 1f);
        Assert.True(Vector3.Distance(arrow.Transform.Position, body.Position) < 0.1f);
        Assert.Same(body, arrow.Transform.Parent);
        var hit = Assert.Single(target.Hits);
        Assert.Equal(1f, hit.Amount);
        // For an arrow, the origin passed to Damage is its forward direction, not a place in the
        // world.
        Assert.Equal(arrow.Transform.Forward, hit.Origin);
        Assert.Equal(blood + 1, ObjectPool.Current.SpawnCount(spawner.m_BloodParticlesPrefab!));
        Assert.False(arrow.m_TrailParticles!.IsPlaying);
        // Stuck: it follows the body.
        var local = arrow.Transform.LocalPosition;
        // The local position must stay the same while the body jumps 5 units, so the arrow is
        // carried by its parent and no longer steers itself.
        body.Position += new Vector3(5f, 0f, 0f);
        Driver.Step();
        Assert.Equal(local, arrow.Transform.LocalPosition);
        Assert.False(ObjectPool.Current.IsInPool(arrow.SceneObject));
    }

    [Fact]
    public void An_arrow_launched_at_its_target_point_arrives_at_once()
    {
        var spawner = Load();
        var body = new SceneObject("Body").Transform;
        body.Position = new Vector3(3f, 2f, 1f);
        var target = new Target();
        var arrow = spawner.RequestArrow(body.Position, body, target)!;
        // No step is run in between: with no distance to cover, the arrival, the hit and the
        // parenting are done by the time RequestArrow returns.
        Assert.True(arrow.Arrived);
        Assert.Single(target.Hits);
        Assert.Same(body, arrow.Transform.Parent);
    }

    [Fact]
    public void Two_arrows_at_one_target_both_arrive_and_both_hit()
    {
        var spawner = Load();
        Driver.Step(2);
        var body = new SceneObject("Body").Transform;
        body.Position = new Vector3(0f, 2f, 0f);
        var target = new Target();
        var first = spawner.RequestArrow(new Vector3(-10f, 8f, 0f), body, target)!;
        // The launch points lie about 11.7 and 13.7 units away, so the second arrow lands on a
        // target that the first has already struck.
        var second = spawner.RequestArrow(new Vector3(12f, 8f, 3f), body, target)!;
        Assert.NotSame(first, second);
        Assert.True(Driver.RunUntil(() => first.Arrived && second.Arrived, 120));
        Assert.Equal(2, target.Hits.Count);
    }
}
