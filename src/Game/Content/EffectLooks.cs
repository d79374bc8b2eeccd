// EffectLooks: how the game's particle effects look — the cannonball's smoke trail, the explosion's fire
// and smoke, dust, the water splash with its mist, rock splinters and blood. Levels and the
// look-development scene put them on their own objects (templates or live), so one tuning serves both.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content;

/// <summary>
/// Each method puts a particle system on the host object it is given, sets its look and returns it
/// without playing it; starting it is left to the caller. The smoke trail is set up from scratch
/// because it emits continuously, while the other effects go through Burst for shared one-shot
/// settings and then overwrite what differs, so their own values must come after that call.
/// Explosion and Splash also create a child object with a second system, and return only the one on
/// the host.
/// </summary>
internal static class EffectLooks
{
    /// <summary>
    /// Emission follows the distance the host travels, not time, so the trail keeps its density at
    /// different speeds and a host at rest leaves no puffs.
    /// </summary>
    public static ParticleSystem SmokeTrail(SceneObject host)
    {
        var trail = host.AddComponent<ParticleSystem>();
        trail.PlayOnEnable = false;
        trail.Looping = true;
        trail.RateOverDistance = 2.2f;
        trail.StartLifetime = new ParticleRange(0.7f, 1.1f);
        trail.StartSpeed = new ParticleRange(0.2f, 0.6f);
        trail.StartSize = new ParticleRange(0.7f, 1.1f);
        trail.SpreadAngle = 180f;
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f);
        // Alpha falls from 0.85 through 0.5 to 0, so a puff has faded out by the time its life
        // ends instead of popping away.
        trail.ColorOverLifetime = Gradient.Of(new Color(1f, 1f, 1f, 0.85f), new Color(0.85f, 0.85f, 0.85f, 0.5f), new Color(0.8f, 0.8f, 0.8f, 0f));
        trail.StartColor = new Color(0.95f, 0.95f, 0.95f);
        trail.MaxParticles = 120;
        return trail;
    }

    /// <summary>The fire burst with its smoke as a child system.</summary>
    public static ParticleSystem Explosion(SceneObject host)
    {
        var explosion = Burst(host, ParticleLook.Soft, 36, new(0.45f, 0.8f), new(4f, 10f), new(2f, 3.4f), Color.FromHex(0xFFD45C), Color.FromHex(0xFF7A1F));
        explosion.Emission = 1f;
        explosion.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 1.6f);
        explosion.ColorOverLifetime = Gradient.Of(Color.White, new Color(1f, 0.7f, 0.4f, 0.8f), new Color(0.5f, 0.4f, 0.35f, 0f));
        explosion.Drag = 3f;
        // Draws the fire over its smoke, which keeps the default order.
        explosion.SortingOrder = 1;
        // The smoke outlives the fire, up to 2.4 seconds against 0.8, so a host switched off or
        // reused when the fire ends would cut it short.
        var smoke = Burst(new SceneObject("Explosion Smoke", host.Transform), ParticleLook.Soft, 26, new(1.4f, 2.4f), new(2f, 5f), new(2.4f, 3.8f), Color.FromHex(0xB4B4B4), Color.FromHex(0x7A7A7A));
        // Negative gravity makes the smoke drift upwards.
        smoke.GravityModifier = -0.08f;
        smoke.Drag = 1.2f;
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 1.9f);
        smoke.ColorOverLifetime = Gradient.Of(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f));
        return explosion;
    }

    public static ParticleSystem Splinters(SceneObject host, int count)
    {
        var splinters = Burst(host, ParticleLook.Chip, count, new(0.8f, 1.3f), new(5f, 10f), new(0.15f, 0.35f), Color.FromHex(0x9C9FA8), Color.FromHex(0x6B6258));
        splinters.GravityModifier = 1.6f;
        splinters.SpreadAngle = 70f;
        // The range is symmetric about zero, so chips tumble in both directions.
        splinters.AngularVelocity = new ParticleRange(-400f, 400f);
        return splinters;
    }

    public static ParticleSystem Dust(SceneObject host)
    {
        var dust = Burst(host, ParticleLook.Soft, 18, new(1.2f, 2f), new(0.8f, 2.5f), new(1.2f, 2.2f), Color.FromHex(0xE8D6AE), Color.FromHex(0xC9B48A));
        dust.SpreadAngle = 80f;
        dust.Drag = 1.5f;
        dust.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.7f);
        dust.ColorOverLifetime = Gradient.Of(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f));
        return dust;
    }

    /// <summary>The white splash with its mist as a child system.</summary>
    public static ParticleSystem Splash(SceneObject host)
    {
        var splash = Burst(host, ParticleLook.Blob, 36, new(0.7f, 1.1f), new(5f, 9f), new(0.25f, 0.55f), Color.White, Color.FromHex(0xD8F6FF));
        // A narrow cone in place of Burst's 180 degrees sends the drops up as a column, and the
        // gravity below pulls them back down.
        splash.SpreadAngle = 22f;
        splash.GravityModifier = 1.4f;
        splash.Emission = 0.5f;
        splash.ColorOverLifetime = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        var mist = Burst(new SceneObject("Splash Mist", host.Transform), ParticleLook.Soft, 10, new(0.8f, 1.2f), new(0.5f, 1.5f), new(1.2f, 2f), new Color(1f, 1f, 1f, 0.7f), new Color(0.9f, 0.97f, 1f, 0.6f));
        mist.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        mist.ColorOverLifetime = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        mist.Emission = 0.6f;
        return splash;
    }

    public static ParticleSystem Blood(SceneObject host)
    {
        var blood = Burst(host, ParticleLook.Blob, 26, new(0.45f, 0.8f), new(2.5f, 5.5f), new(0.12f, 0.28f), Color.FromHex(0xD91E2A), Color.FromHex(0x8E0F18));
        blood.SpreadAngle = 55f;
        blood.GravityModifier = 1.2f;
        return blood;
    }

    /// <summary>A one-shot burst: <paramref name="count"/> particles at once, sizes, speeds and lifetimes drawn from the ranges, colours between two.</summary>
    public static ParticleSystem Burst(SceneObject host, ParticleLook look, int count, ParticleRange life, ParticleRange speed, ParticleRange size, Color a, Color b)
    {
        var ps = host.AddComponent<ParticleSystem>();
        // Keeps a template or a freshly activated copy from bursting before it is told to.
        ps.PlayOnEnable = false;
        ps.Look = look;
        ps.Bursts = [new ParticleBurst(0f, count)];
        ps.Duration = 0.1f;
        ps.StartLifetime = life;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = a;
        ps.StartColorAlt = b;
        ps.RandomBetweenColors = true;
        ps.SpreadAngle = 180f;
        ps.ShapeRadius = 0.4f;
        // Leaves room for a second burst while the first is still alive: 36 particles give a cap
        // of 72. Small counts get at least 16, so 5 gives 16, not 10.
        ps.MaxParticles = Math.Max(count * 2, 16);
        return ps;
    }
}
