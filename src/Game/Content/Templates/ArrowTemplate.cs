// ArrowTemplate: the tower's arrow a level's spawner copies: the shared arrow mesh, a faint trail that
// plays from the moment the copy comes out of the pool, and the flight's arc and pitch curves.
using SiegeTide.Game.Content.Models;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;

namespace SiegeTide.Game.Content.Templates;

internal static class ArrowTemplate
{
    public static Arrow Build(Scene scene)
    {
        var t = scene.CreateTemplate("Arrow");
        var model = new SceneObject("Model", t.Transform);
        // The mesh's tip is at the arrow's origin, so a stuck arrow stands out of the body.
        model.Transform.LocalPosition = new Vector3(0f, 0f, -ArrowModel.Length / 2f);
        model.AddComponent<MeshFilter>().SharedMesh = ArrowModel.Build();
        var renderer = model.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material("Arrow", Color.White);

        var trail = new SceneObject("Trail", t.Transform).AddComponent<ParticleSystem>();
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -ArrowModel.Length);
        trail.Looping = true;
        trail.PlayOnEnable = true;
        trail.RateOverDistance = 6f;
        trail.StartLifetime = new ParticleRange(0.25f, 0.4f);
        trail.StartSpeed = new ParticleRange(0f, 0.1f);
        trail.StartSize = new ParticleRange(0.18f, 0.26f);
        trail.SpreadAngle = 180f;
        trail.SizeOverLifetime = AnimationCurve.Linear(0f, 1f, 1f, 0.2f);
        trail.ColorOverLifetime = Gradient.Of(new Color(1f, 1f, 1f, 0.7f), new Color(1f, 1f, 1f, 0f));
        trail.MaxParticles = 40;

        var arrow = t.AddComponent<Arrow>();
        arrow.m_TrailParticles = trail;
        // A low arc that rises early and lands on the body; the nose turns from up to down as it goes.
        arrow.m_JumpCurve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(0.45f, 1f), new Keyframe(1f, 0f, -2.5f, 0f));
        arrow.m_RotationCurve = AnimationCurve.Linear(0f, -35f, 1f, 40f);
        arrow.m_JumpPowerMod = 0.12f;
        return arrow;
    }
}
