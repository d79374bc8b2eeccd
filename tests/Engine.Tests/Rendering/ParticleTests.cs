/*
 * Runs particle systems through the engine's frame loop and checks emission, lifetime, motion,
 * reset and pooling. Many tests take a one-shot system from Burst, change a few settings, call
 * Play, and advance game time with Step or Driver.RunForGameSeconds. Counts are read after at
 * least one frame, because particles appear when the system updates and not inside Play. Scene,
 * clock and driver come from EngineTest.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Rendering;

public sealed class ParticleTests : EngineTest
{
    /// <summary>
    /// Builds a system that waits for Play and emits its particles at time 0 of a half-second
    /// cycle. Lifetime is separate from that cycle, so particles can outlive the emission.
    /// </summary>
    private static ParticleSystem Burst(int count, float lifetime, string name = "fx")
    {
        var ps = new SceneObject(name).AddComponent<ParticleSystem>();
        ps.PlayOnEnable = false;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.StartLifetime = lifetime;
        ps.Duration = 0.5f;
        return ps;
    }

    [Fact]
    public void A_burst_lives_exactly_its_lifetime_on_game_time()
    {
        var ps = Burst(12, 0.5f);
        ps.Play();
        Step();
        Assert.Equal(12, ps.ParticleCount);
        // One frame plus 0.45 s is still short of the 0.5 s lifetime; the further 0.1 s below
        // passes it.
        Driver.RunForGameSeconds(0.45f);
        Assert.Equal(12, ps.ParticleCount);
        Driver.RunForGameSeconds(0.1f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive); // a one-shot cycle ended and every particle died

        // Paused game time freezes particles.
        ps.Play();
        Step();
        Time.TimeScale = 0f;
        // The 120 frames pass with no game time, so an age stays at that of the single step before
        // the pause.
        Step(120);
        Assert.Equal(12, ps.ParticleCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Age < 0.02f));
    }

    [Fact]
    public void Reset_clears_particles_stops_emission_and_rewinds_the_cycle()
    {
        // The 3 s lifetime outlasts the 30 frames, so a count above 5 can only come from the rate
        // adding to the burst.
        var ps = Burst(5, 3f);
        ps.Looping = true;
        ps.RateOverTime = 20f;
        ps.Play();
        Step(30);
        Assert.True(ps.ParticleCount > 5);
        ps.Reset();
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0f, ps.Time);
        // The system loops, so it would go on emitting here if Reset had only cleared the
        // particles.
        Step(10);
        Assert.Equal(0, ps.ParticleCount);
        // Playing again fires the burst at time 0 once more.
        ps.Play();
        Step();
        // Five from the burst, and at most one from the rate within the first frame.
        Assert.InRange(ps.ParticleCount, 5, 6);
    }

    [Fact]
    public void Rate_emission_follows_the_rate_and_the_buffer_caps_it()
    {
        // A lifetime of 10 s keeps each particle alive through the run, so the count equals the
        // number emitted: 30 a second for 1 s, less one if the last falls just past the end.
        var ps = Burst(0, 10f);
        ps.Bursts = [];
        ps.RateOverTime = 30f;
        ps.Duration = 1f;
        ps.Play();
        Driver.RunForGameSeconds(1f);
        Assert.InRange(ps.ParticleCount, 29, 30);
        Assert.False(ps.IsPlaying);
        ps.MaxParticles = 8;
        ps.Reset();
        ps.Play();
        Driver.RunForGameSeconds(1f);
        Assert.Equal(8, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fall_under_gravity_and_follow_size_and_colour_over_life()
    {
        var ps = Burst(1, 1f);
        // Without a starting speed, gravity is the only thing that moves the particle.
        ps.StartSpeed = 0f;
        ps.StartSize = 2f;
        ps.GravityModifier = 1f;
        ps.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0f);
        ps.ColorOverLifetime = Gradient.FromTo(Color.White, Color.White.WithAlpha(0f));
        ps.Play();
        // Half the lifetime: size is 2 × 0.5 = 1 and alpha is 0.5. One decimal of precision leaves
        // room for the length of a frame.
        Driver.RunForGameSeconds(0.5f);
        var p = ps.Particles[0];
        Assert.InRange(p.Position.Y, -1.35f, -1.1f); // ½ g t² = 1.23
        Assert.Equal(1f, p.Size, 1);
        Assert.Equal(0.5f, ps.ColorOf(p).A, 1);
    }

    [Fact]
    public void Play_and_reset_reach_child_systems_and_disabling_clears()
    {
        var parent = Burst(3, 5f, "parent");
        // The child hangs under the parent's transform and is never played directly, so its four
        // particles show that Play went down the hierarchy.
        var child = new SceneObject("child", parent.Transform).AddComponent<ParticleSystem>();
        child.PlayOnEnable = false;
        child.Bursts = [new ParticleBurst(0f, 4)];
        child.StartLifetime = 5f;
        parent.Play();
        Step();
        Assert.Equal(3, parent.ParticleCount);
        Assert.Equal(4, child.ParticleCount);
        parent.Reset();
        Assert.Equal(0, child.ParticleCount);
        parent.Play();
        Step();
        // Deactivating the parent's object takes the child out of play too, so both must be empty
        // at once, with no frame in between.
        parent.SceneObject.SetActive(false);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.DoesNotContain(parent, RenderRegistry.ParticleSystems);
    }

    [Fact]
    public void A_pooled_effect_replays_each_time_it_is_enabled()
    {
        var template = SceneManager.ActiveScene.CreateTemplate("splash");
        var ps = template.AddComponent<ParticleSystem>();
        // PlayOnEnable keeps its default here, unlike in Burst: enabling the copy is what must
        // start it.
        ps.Bursts = [new ParticleBurst(0f, 6)];
        ps.StartLifetime = 0.2f;
        ps.Duration = 0.2f;
        var copy = Component.Instantiate(template).GetComponent<ParticleSystem>()!;
        Step();
        Assert.Equal(6, copy.ParticleCount);
        Assert.Equal(0, ps.ParticleCount); // the template never runs
        // Longer than the 0.2 s cycle and the 0.2 s lifetime together, so the effect is over
        // before it is enabled again.
        Driver.RunForGameSeconds(0.5f);
        Assert.False(copy.IsAlive);
        copy.SceneObject.SetActive(false);
        copy.SceneObject.SetActive(true);
        Step();
        Assert.Equal(6, copy.ParticleCount);
    }

    [Fact]
    public void Particles_leave_along_the_emission_cone()
    {
        var ps = Burst(200, 2f);
        ps.Direction = Vector3.UnitX;
        ps.SpreadAngle = 20f;
        ps.StartSpeed = 5f;
        ps.Play();
        Step();
        foreach (var p in ps.Particles)
        {
            var cos = Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitX);
            // Cosine falls as the angle grows, so inside the cone means at least the cosine of its
            // angle from the axis. The extra half degree absorbs rounding.
            Assert.True(cos >= MathF.Cos(20.5f * Rotations.Deg2Rad), $"velocity {p.Velocity} is outside the cone");
        }
    }
}
