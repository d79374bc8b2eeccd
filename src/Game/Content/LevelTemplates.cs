// LevelTemplates: the runtime objects a level's spawner copies through the pool, built once per level
// scene as inactive templates: the cannonball (kinematic trigger), its smoke trail, the explosion with
// its fire-and-smoke burst, dust, splash, rock splinters, blood and the floating multiplier text. The
// effect looks follow the look-development scene; the crate and the arrow come from their own templates.
// The squad is a bare holder; the soldier, the ammo icons and the shop button come from their own templates.
using SiegeTide.Game.Content.Templates;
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
        spawner.m_CratePrefab = CrateTemplate.Build(scene);
        spawner.m_SquadPrefab = scene.CreateTemplate("Squad").AddComponent<Squad>();
        spawner.m_SoldierPrefab = SoldierTemplate.Build(scene);
        spawner.m_ArrowPrefab = ArrowTemplate.Build(scene);
        spawner.m_CannonballAmmoUIPrefab = Ui.UiTemplates.AmmoIcon(scene, "Cannonball Ammo Icon", Ui.UiIcons.Cannonball);
        spawner.m_CrateAmmoUIPrefab = Ui.UiTemplates.AmmoIcon(scene, "Crate Ammo Icon", Ui.UiIcons.Crate);
        spawner.m_ShopButtonPrefab = Ui.UiTemplates.ShopButton(scene);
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

    private static SceneObject Trail(Scene scene) => EffectLooks.SmokeTrail(scene.CreateTemplate("Smoke Trail")).SceneObject;

    private static ParticleSystem ExplosionParticles(Scene scene)
    {
        var explosion = EffectLooks.Explosion(scene.CreateTemplate("Explosion Burst"));
        // A level's explosion also throws stone: it breaks towers and walls.
        EffectLooks.Splinters(new SceneObject("Explosion Splinters", explosion.Transform), 20);
        return explosion;
    }

    private static SceneObject Dust(Scene scene) => EffectLooks.Dust(scene.CreateTemplate("Dust")).SceneObject;

    private static SceneObject Splash(Scene scene) => EffectLooks.Splash(scene.CreateTemplate("Water Splash")).SceneObject;

    // Splinters and blood fly along the hit's facing, which the spawner sets.
    private static SceneObject Splinters(Scene scene)
    {
        var splinters = EffectLooks.Splinters(scene.CreateTemplate("Rock Splinters"), 24);
        splinters.Direction = Vector3.UnitZ;
        return splinters.SceneObject;
    }

    private static SceneObject Blood(Scene scene)
    {
        var blood = EffectLooks.Blood(scene.CreateTemplate("Blood"));
        blood.Direction = Vector3.UnitZ;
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
}
