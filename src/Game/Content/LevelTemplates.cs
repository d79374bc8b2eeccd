// LevelTemplates: the runtime objects a level's spawner copies through the pool, built once per level
// scene as inactive templates: the cannonball (kinematic trigger), its smoke trail, the explosion with
// its fire-and-smoke burst, dust, splash, rock splinters, blood and the floating multiplier text. The
// effect looks follow the look-development scene. Crates, squads, soldiers, arrows, ammo icons and shop
// buttons are bare objects until their own parts give them models and behaviour.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Army;
using SiegeTide.Game.Spawning;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Content;

internal static class LevelTemplates
{
    public static ObjectSpawner AddSpawner(Scene scene)
    {
        var spawner = new SceneObject(nameof(ObjectSpawner)).AddComponent<ObjectSpawner>();
        spawner.m_CannonballPrefab = Cannonball(scene);
        spawner.m_CannonballTrailPrefab = Trail(scene);
        spawner.m_ExplosionPrefab = scene.CreateTemplate("Explosion").AddComponent<Explosion>();
        spawner.m_ExplosionParticlesPrefab = ExplosionParticles(scene);
        spawner.m_DustParticlesPrefab = Dust(scene);
        spawner.m_WaterSplashParticlesPrefab = Splash(scene);
        spawner.m_RockHitParticlesPrefab = Splinters(scene);
        spawner.m_BloodParticlesPrefab = Blood(scene);
        spawner.m_MultiplierTextPrefab = MultiplierText(scene);
        spawner.m_CratePrefab = scene.CreateTemplate("Crate");
        spawner.m_SquadPrefab = scene.CreateTemplate("Squad");
        spawner.m_SoldierPrefab = scene.CreateTemplate("Soldier").AddComponent<Soldier>();
        spawner.m_ArrowPrefab = scene.CreateTemplate("Arrow");
        spawner.m_CannonballAmmoUIPrefab = scene.CreateTemplate("Cannonball Ammo Icon");
        spawner.m_CrateAmmoUIPrefab = scene.CreateTemplate("Crate Ammo Icon");
        spawner.m_ShopButtonPrefab = scene.CreateTemplate("Shop Button");
        return spawner;
    }

    private static Cannonball Cannonball(Scene scene)
    {
        var t = scene.CreateTemplate("Cannonball");
        // Off the ray layers, so neither the aimer nor the splash probe ever meets a ball in flight.
        t.Layer = Layers.IgnoreRaycast;
        var body = t.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var sphere = t.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        sphere.Enabled = false;
        var model = new SceneObject("Ball", t.Transform);
        model.AddComponent<MeshFilter>().SharedMesh = MeshKit.Sphere(0.45f, Color.FromHex(0x2C2F38), 1);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material("Iron", Color.White);
        return t.AddComponent<Cannonball>();
    }

    private static SceneObject Trail(Scene scene)
    {
        var trail = scene.CreateTemplate("Smoke Trail").AddComponent<ParticleSystem>();
        trail.PlayOnEnable = false;
        trail.Looping = true;
        trail.RateOverDistance = 2.2f;
        trail.StartLifetime = new ParticleRange(0.7f, 1.1f);
        trail.StartSpeed = new ParticleRange(0.2f, 0.6f);
        trail.StartSize = new ParticleRange(0.7f, 1.1f);
        trail.SpreadAngle = 180f;
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.8f);
        trail.ColorOverLifetime = Gradient.Of(new Color(1f, 1f, 1f, 0.85f), new Color(0.85f, 0.85f, 0.85f, 0.5f), new Color(0.8f, 0.8f, 0.8f, 0f));
        trail.StartColor = new Color(0.95f, 0.95f, 0.95f);
        trail.MaxParticles = 120;
        return trail.SceneObject;
    }

    private static ParticleSystem ExplosionParticles(Scene scene)
    {
        var explosion = Effect(scene, "Explosion Burst", ParticleLook.Soft, 36, new(0.45f, 0.8f), new(4f, 10f), new(2f, 3.4f), Color.FromHex(0xFFD45C), Color.FromHex(0xFF7A1F));
        explosion.Emission = 1f;
        explosion.SizeOverLifetime = AnimationCurve.Linear(0f, 0.8f, 1f, 1.6f);
        explosion.ColorOverLifetime = Gradient.Of(Color.White, new Color(1f, 0.7f, 0.4f, 0.8f), new Color(0.5f, 0.4f, 0.35f, 0f));
        explosion.Drag = 3f;
        explosion.SortingOrder = 1;
        var smoke = new SceneObject("Explosion Smoke", explosion.Transform).AddComponent<ParticleSystem>();
        Configure(smoke, ParticleLook.Soft, 26, new(1.4f, 2.4f), new(2f, 5f), new(2.4f, 3.8f), Color.FromHex(0xB4B4B4), Color.FromHex(0x7A7A7A));
        smoke.GravityModifier = -0.08f;
        smoke.Drag = 1.2f;
        smoke.SizeOverLifetime = AnimationCurve.Linear(0f, 0.7f, 1f, 1.9f);
        smoke.ColorOverLifetime = Gradient.Of(new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f));
        var splinters = new SceneObject("Explosion Splinters", explosion.Transform).AddComponent<ParticleSystem>();
        Configure(splinters, ParticleLook.Chip, 20, new(0.8f, 1.3f), new(5f, 10f), new(0.15f, 0.35f), Color.FromHex(0x9C9FA8), Color.FromHex(0x6B6258));
        splinters.GravityModifier = 1.6f;
        splinters.SpreadAngle = 70f;
        splinters.AngularVelocity = new ParticleRange(-400f, 400f);
        return explosion;
    }

    private static SceneObject Dust(Scene scene)
    {
        var dust = Effect(scene, "Dust", ParticleLook.Soft, 18, new(1.2f, 2f), new(0.8f, 2.5f), new(1.2f, 2.2f), Color.FromHex(0xE8D6AE), Color.FromHex(0xC9B48A));
        dust.SpreadAngle = 80f;
        dust.Drag = 1.5f;
        dust.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.7f);
        dust.ColorOverLifetime = Gradient.Of(new Color(1f, 1f, 1f, 0.8f), new Color(1f, 1f, 1f, 0f));
        return dust.SceneObject;
    }

    private static SceneObject Splash(Scene scene)
    {
        var splash = Effect(scene, "Water Splash", ParticleLook.Blob, 36, new(0.7f, 1.1f), new(5f, 9f), new(0.25f, 0.55f), Color.White, Color.FromHex(0xD8F6FF));
        splash.SpreadAngle = 22f;
        splash.GravityModifier = 1.4f;
        splash.Emission = 0.5f;
        splash.ColorOverLifetime = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        var mist = new SceneObject("Splash Mist", splash.Transform).AddComponent<ParticleSystem>();
        Configure(mist, ParticleLook.Soft, 10, new(0.8f, 1.2f), new(0.5f, 1.5f), new(1.2f, 2f), new Color(1f, 1f, 1f, 0.7f), new Color(0.9f, 0.97f, 1f, 0.6f));
        mist.SizeOverLifetime = AnimationCurve.Linear(0f, 0.6f, 1f, 1.6f);
        mist.ColorOverLifetime = Gradient.Of(Color.White, new Color(1f, 1f, 1f, 0f));
        mist.Emission = 0.6f;
        return splash.SceneObject;
    }

    private static SceneObject Splinters(Scene scene)
    {
        var splinters = Effect(scene, "Rock Splinters", ParticleLook.Chip, 24, new(0.8f, 1.3f), new(5f, 10f), new(0.15f, 0.35f), Color.FromHex(0x9C9FA8), Color.FromHex(0x6B6258));
        splinters.GravityModifier = 1.6f;
        splinters.SpreadAngle = 70f;
        splinters.Direction = Vector3.UnitZ;
        splinters.AngularVelocity = new ParticleRange(-400f, 400f);
        return splinters.SceneObject;
    }

    private static SceneObject Blood(Scene scene)
    {
        var blood = Effect(scene, "Blood", ParticleLook.Blob, 26, new(0.45f, 0.8f), new(2.5f, 5.5f), new(0.12f, 0.28f), Color.FromHex(0xD91E2A), Color.FromHex(0x8E0F18));
        blood.SpreadAngle = 55f;
        blood.Direction = Vector3.UnitZ;
        blood.GravityModifier = 1.2f;
        return blood.SceneObject;
    }

    private static TextRenderer MultiplierText(Scene scene)
    {
        var text = scene.CreateTemplate("Multiplier Text").AddComponent<TextRenderer>();
        text.Text = "x1";
        text.FontSize = 24f;
        text.EnableGradient = true;
        text.ColorGradient = VertexGradient.Vertical(Color.FromHex(0xFFF36B), Color.FromHex(0xFF8A1F));
        text.OutlineWidth = 0.6f;
        text.OutlineColor = Color.FromHex(0x5A2A0A);
        return text;
    }

    private static ParticleSystem Effect(Scene scene, string name, ParticleLook look, int count, ParticleRange life, ParticleRange speed, ParticleRange size, Color a, Color b)
    {
        var ps = scene.CreateTemplate(name).AddComponent<ParticleSystem>();
        Configure(ps, look, count, life, speed, size, a, b);
        return ps;
    }

    public static void Configure(ParticleSystem ps, ParticleLook look, int count, ParticleRange life, ParticleRange speed, ParticleRange size, Color a, Color b)
    {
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
        ps.MaxParticles = Math.Max(count * 2, 16);
    }
}
