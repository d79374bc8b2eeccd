// AnimationRig: a small fixture for animator tests: a root with "Hips" and "Hips/Arm" below it, clips
// that turn the arm about Z and lift it, and a component that counts the events a clip calls.
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tests.Animation;

public sealed class EventCounter : Component
{
    public int Hits;
    public int Other;
    public readonly List<float> HitTimes = [];

    public void Hit()
    {
        Hits++;
        HitTimes.Add(Time.GameTime);
    }

    public void Ping() => Other++;

    public void TakesArgument(int n) => Other += n;
}

internal static class AnimationRig
{
    public const string Arm = "Hips/Arm";

    /// <summary>A root (with an Animator and an EventCounter) → Hips → Arm, under <paramref name="parent"/> (a template when given).</summary>
    public static Animator Build(AnimatorController controller, SceneObject? parent = null, string name = "Rig")
    {
        var root = new SceneObject(name, parent?.Transform);
        var hips = new SceneObject("Hips", root.Transform);
        hips.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var arm = new SceneObject("Arm", hips.Transform);
        arm.Transform.LocalPosition = new Vector3(0.3f, 0.2f, 0f);
        var animator = root.AddComponent<Animator>();
        root.AddComponent<EventCounter>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>The arm held at <paramref name="degrees"/> about Z and lifted to <paramref name="height"/>.</summary>
    public static AnimationClip Pose(string name, float degrees, float height, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop)
            .AddEulerKey(Arm, 0f, new Vector3(0f, 0f, degrees))
            .AddPositionKey(Arm, 0f, new Vector3(0.3f, height, 0f));

    /// <summary>The arm turning from 0° to <paramref name="degrees"/> about Z over the clip.</summary>
    public static AnimationClip Swing(string name, float degrees, float length = 1f, bool loop = true) =>
        new AnimationClip(name, length, loop)
            .AddEulerKey(Arm, 0f, Vector3.Zero)
            .AddEulerKey(Arm, length, new Vector3(0f, 0f, degrees));

    public static Transform ArmOf(Animator a) => a.Transform.Find(Arm)!;

    /// <summary>The arm's local turn about Z in degrees (signed).</summary>
    public static float ArmAngle(Animator a)
    {
        var q = ArmOf(a).LocalRotation;
        return 2f * MathF.Atan2(q.Z, q.W) * Rotations.Rad2Deg;
    }
}
