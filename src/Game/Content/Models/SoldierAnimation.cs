// SoldierAnimation: the soldier's animator controller and clips, built in code once per process.
//   Locomotion: 1-D blend on "Movement": idle 0, walk 0.5, run 1.
//   Attack:     1-D blend on "AttackType": overhead chop 0, slash 1, thrust 2; while "IsAttacking".
//               Each blow (at 0.55 of the 1 s clip) calls AnnounceAttack, then SetRandomAttackType.
//   Celebrate:  1-D blend on "CelebrationType": cheer 0, sword wave 1; while "IsCelebrating".
//               Each pass calls SetRandomCelebrationType once, near its end.
// Priority: celebrating over attacking over moving (any-state transitions, tried in that order).
// The attack and celebration trees are damped, so a new random type blends over a few frames.
// Angles are Euler degrees (Z, then X, then Y). A limb hangs along -Y: X < 0 lifts it forward; the
// right hand's X turns the blade from forward (0) to along the arm (90).
using System.Numerics;
using SiegeTide.Engine.Animation;

namespace SiegeTide.Game.Content.Models;

public static class SoldierAnimation
{
    public const string Movement = "Movement";
    public const string AttackType = "AttackType";
    public const string IsAttacking = "IsAttacking";
    public const string CelebrationType = "CelebrationType";
    public const string IsCelebrating = "IsCelebrating";

    public const string AnnounceAttack = "AnnounceAttack";
    public const string SetRandomAttackType = "SetRandomAttackType";
    public const string SetRandomCelebrationType = "SetRandomCelebrationType";

    /// <summary>Normalised time of the blow in every attack clip.</summary>
    public const float BlowTime = 0.55f;

    /// <summary>Seconds of one attack clip: one blow per pass.</summary>
    public const float AttackLength = 1f;

    private const string Hips = "Hips";
    private const string LegL = "Hips/LegL";
    private const string LegR = "Hips/LegR";
    private const string Spine = "Hips/Spine";
    private const string Head = "Hips/Spine/Head";
    private const string ArmL = "Hips/Spine/ArmL";
    private const string ArmR = "Hips/Spine/ArmR";
    private const string HandR = "Hips/Spine/ArmR/HandR";

    private static readonly Lazy<AnimatorController> s_controller = new(Build);

    /// <summary>The shared controller every soldier plays.</summary>
    public static AnimatorController Controller => s_controller.Value;

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Soldier")
            .AddFloat(Movement)
            .AddFloat(AttackType)
            .AddBool(IsAttacking)
            .AddFloat(CelebrationType)
            .AddBool(IsCelebrating);
        var locomotion = c.AddState("Locomotion", new BlendTree1D(Movement, damping: 0.1f).Add(0f, Idle()).Add(0.5f, Walk()).Add(1f, Run()));
        var attack = c.AddState("Attack", new BlendTree1D(AttackType, damping: 0.08f).Add(0f, Chop()).Add(1f, Slash()).Add(2f, Thrust()));
        var celebrate = c.AddState("Celebrate", new BlendTree1D(CelebrationType, damping: 0.1f).Add(0f, Cheer()).Add(1f, Wave()));
        c.DefaultState = locomotion;
        c.AddAnyStateTransition(celebrate).When(IsCelebrating, ConditionMode.If).WithDuration(0.2f);
        c.AddAnyStateTransition(attack).When(IsAttacking, ConditionMode.If).When(IsCelebrating, ConditionMode.IfNot).WithDuration(0.12f);
        c.AddTransition(attack, locomotion).When(IsAttacking, ConditionMode.IfNot).WithDuration(0.15f);
        c.AddTransition(celebrate, locomotion).When(IsCelebrating, ConditionMode.IfNot).WithDuration(0.2f);
        return c;
    }

    private static AnimationClip Idle()
    {
        var clip = new AnimationClip("Idle", 2f);
        Rot(clip, Spine, (0f, 0, 0, 0), (1f, 3, 0, 0), (2f, 0, 0, 0));
        Rot(clip, Head, (0f, 0, 0, 0), (1f, -3, 4, 0), (2f, 0, 0, 0));
        Rot(clip, ArmL, (0f, -4, 0, -5), (1f, -7, 0, -8), (2f, -4, 0, -5));
        Rot(clip, ArmR, (0f, -22, 0, 6), (1f, -26, 0, 4), (2f, -22, 0, 6));
        Pos(clip, Hips, (0f, 0, 0, 0), (1f, 0, -0.006f, 0), (2f, 0, 0, 0));
        return clip;
    }

    // Walk and run share one phase: left foot forward at 0, right foot forward half-way.
    private static AnimationClip Walk() => Stride("Walk", 0.8f, leg: 25f, arm: 20f, swordArm: -25f, lean: 4f, twist: 6f, bob: 0.025f);

    private static AnimationClip Run() => Stride("Run", 0.5f, leg: 45f, arm: 40f, swordArm: -40f, lean: 12f, twist: 9f, bob: 0.05f);

    private static AnimationClip Stride(string name, float length, float leg, float arm, float swordArm, float lean, float twist, float bob)
    {
        var clip = new AnimationClip(name, length);
        float t0 = 0f, t1 = length * 0.25f, t2 = length * 0.5f, t3 = length * 0.75f, t4 = length;
        Rot(clip, LegL, (t0, -leg, 0, 0), (t2, leg, 0, 0), (t4, -leg, 0, 0));
        Rot(clip, LegR, (t0, leg, 0, 0), (t2, -leg, 0, 0), (t4, leg, 0, 0));
        Rot(clip, ArmL, (t0, arm, 0, -5), (t2, -arm, 0, -5), (t4, arm, 0, -5));
        Rot(clip, ArmR, (t0, swordArm - arm * 0.4f, 0, 6), (t2, swordArm + arm * 0.4f, 0, 6), (t4, swordArm - arm * 0.4f, 0, 6));
        Rot(clip, Spine, (t0, lean, -twist, 0), (t2, lean, twist, 0), (t4, lean, -twist, 0));
        Rot(clip, Head, (t0, -lean * 0.6f, twist * 0.5f, 0), (t2, -lean * 0.6f, -twist * 0.5f, 0), (t4, -lean * 0.6f, twist * 0.5f, 0));
        // Highest mid-stride, lowest as each foot lands.
        Pos(clip, Hips, (t0, 0, 0, 0), (t1, 0, bob, 0), (t2, 0, 0, 0), (t3, 0, bob, 0), (t4, 0, 0, 0));
        return clip;
    }

    // Overhead chop: the sword goes up behind the head and comes down in front.
    private static AnimationClip Chop()
    {
        var clip = Attack("Chop");
        Rot(clip, ArmR, (0f, -70, 0, 5), (0.3f, -165, 0, 5), (0.45f, -160, 0, 5), (0.55f, -35, 0, 0), (0.7f, -25, 0, 0), (1f, -70, 0, 5));
        Rot(clip, HandR, (0f, 20, 0, 0), (0.3f, 50, 0, 0), (0.55f, 70, 0, 0), (0.7f, 70, 0, 0), (1f, 20, 0, 0));
        Rot(clip, Spine, (0f, 0, 0, 0), (0.3f, -10, 8, 0), (0.55f, 14, -4, 0), (0.7f, 12, -4, 0), (1f, 0, 0, 0));
        Rot(clip, Head, (0f, 0, 0, 0), (0.55f, -8, 0, 0), (1f, 0, 0, 0));
        Pos(clip, Hips, (0f, 0, 0, 0), (0.55f, 0, -0.025f, 0.03f), (1f, 0, 0, 0));
        return clip;
    }

    // Slash: the sword sweeps from the right across to the left at shoulder height.
    private static AnimationClip Slash()
    {
        var clip = Attack("Slash");
        Rot(clip, ArmR, (0f, -80, 0, 0), (0.3f, -85, 75, 0), (0.55f, -80, -45, 0), (0.7f, -80, -55, 0), (1f, -80, 0, 0));
        Rot(clip, HandR, (0f, 80, 0, 0), (1f, 80, 0, 0));
        Rot(clip, Spine, (0f, 0, 0, 0), (0.3f, 0, 30, 0), (0.55f, 6, -25, 0), (0.7f, 6, -28, 0), (1f, 0, 0, 0));
        Pos(clip, Hips, (0f, 0, 0, 0), (0.55f, 0, -0.02f, 0.02f), (1f, 0, 0, 0));
        return clip;
    }

    // Thrust: pulled back, then the blade driven straight forward.
    private static AnimationClip Thrust()
    {
        var clip = Attack("Thrust");
        Rot(clip, ArmR, (0f, -60, 0, 0), (0.35f, -50, 25, 0), (0.55f, -95, -5, 0), (0.7f, -95, -5, 0), (1f, -60, 0, 0));
        Rot(clip, HandR, (0f, 60, 0, 0), (0.35f, 80, 0, 0), (0.55f, 90, 0, 0), (0.7f, 90, 0, 0), (1f, 60, 0, 0));
        Rot(clip, Spine, (0f, 0, 0, 0), (0.35f, -4, 20, 0), (0.55f, 12, -15, 0), (0.7f, 12, -15, 0), (1f, 0, 0, 0));
        Pos(clip, Hips, (0f, 0, 0, 0), (0.35f, 0, 0, -0.04f), (0.55f, 0, -0.01f, 0.06f), (0.7f, 0, -0.01f, 0.06f), (1f, 0, 0, 0));
        return clip;
    }

    // The stance every attack shares: left foot forward, shield arm raised in guard. Events at the blow.
    private static AnimationClip Attack(string name)
    {
        var clip = new AnimationClip(name, AttackLength);
        Rot(clip, LegL, (0f, -20, 0, 0), (1f, -20, 0, 0));
        Rot(clip, LegR, (0f, 15, 0, 0), (1f, 15, 0, 0));
        Rot(clip, ArmL, (0f, -35, 0, -10), (0.55f, -25, 0, -14), (1f, -35, 0, -10));
        clip.AddEvent(BlowTime, AnnounceAttack);
        clip.AddEvent(BlowTime, SetRandomAttackType);
        return clip;
    }

    // Cheer: a hop with both arms thrown up.
    private static AnimationClip Cheer()
    {
        var clip = new AnimationClip("Cheer", 0.7f);
        Pos(clip, Hips, (0f, 0, 0, 0), (0.25f, 0, 0.14f, 0), (0.45f, 0, 0, 0), (0.55f, 0, -0.02f, 0), (0.7f, 0, 0, 0));
        Rot(clip, LegL, (0f, 0, 0, 0), (0.25f, -25, 0, 0), (0.45f, 0, 0, 0), (0.7f, 0, 0, 0));
        Rot(clip, LegR, (0f, 0, 0, 0), (0.25f, -25, 0, 0), (0.45f, 0, 0, 0), (0.7f, 0, 0, 0));
        Rot(clip, ArmL, (0f, -140, 0, -30), (0.25f, -170, 0, -20), (0.7f, -140, 0, -30));
        Rot(clip, ArmR, (0f, -140, 0, 30), (0.25f, -170, 0, 20), (0.7f, -140, 0, 30));
        Rot(clip, HandR, (0f, 60, 0, 0), (0.7f, 60, 0, 0));
        Rot(clip, Head, (0f, -6, 0, 0), (0.25f, -14, 0, 0), (0.7f, -6, 0, 0));
        clip.AddEvent(0.95f, SetRandomCelebrationType);
        return clip;
    }

    // Wave: the sword held high and waved from side to side, the other hand on the hip.
    private static AnimationClip Wave()
    {
        var clip = new AnimationClip("Wave", 1f);
        Rot(clip, ArmR, (0f, -160, 0, 25), (0.5f, -160, 0, -15), (1f, -160, 0, 25));
        Rot(clip, HandR, (0f, 70, 0, 0), (1f, 70, 0, 0));
        Rot(clip, ArmL, (0f, 10, 0, -30), (1f, 10, 0, -30));
        Rot(clip, Spine, (0f, 0, 0, 5), (0.5f, 0, 0, -5), (1f, 0, 0, 5));
        Rot(clip, Head, (0f, -8, 0, -4), (0.5f, -8, 0, 4), (1f, -8, 0, -4));
        Pos(clip, Hips, (0f, 0, 0, 0), (0.25f, 0, 0.03f, 0), (0.5f, 0, 0, 0), (0.75f, 0, 0.03f, 0), (1f, 0, 0, 0));
        clip.AddEvent(0.95f, SetRandomCelebrationType);
        return clip;
    }

    private static void Rot(AnimationClip clip, string path, params (float Time, float X, float Y, float Z)[] keys)
    {
        foreach (var k in keys)
            clip.AddEulerKey(path, k.Time, new Vector3(k.X, k.Y, k.Z));
    }

    // Positions are offsets from the joint's rest place, so the rig's proportions live in one file.
    private static void Pos(AnimationClip clip, string path, params (float Time, float X, float Y, float Z)[] keys)
    {
        var rest = RestPosition(path);
        foreach (var k in keys)
            clip.AddPositionKey(path, k.Time, rest + new Vector3(k.X, k.Y, k.Z));
    }

    private static Vector3 RestPosition(string path) => path switch
    {
        Hips => new Vector3(0f, SoldierMeshes.HipHeight, 0f),
        _ => throw new ArgumentException($"No rest position known for '{path}'.", nameof(path)),
    };
}
