/*
 * Checks a built soldier from four sides: its skeleton and ragdoll pieces, the meshes it shares
 * with other soldiers, its animation states, and its fall as a ragdoll. Most tests start from
 * Soldier(), which builds a rig and hangs a ClipListener on its model to answer and count the
 * clips' events. The tests that need time set flags or switches on the rig, let Driver step
 * frames, and read the result afterwards. The order of rig.Pieces, hips first and helmet last, is
 * checked in one test and relied on by index in another.
 */
using SiegeTide.Game.Content.Models;
using SiegeTide.Game.Content.Templates;
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Content;

public sealed class SoldierRigTests : GameTest
{
    /// <summary>Answers the soldier clips' events the way the soldier's animation controller does, counting them.</summary>
    public sealed class ClipListener : Component
    {
        public int Blows;
        public int AttackDraws;
        public int CelebrationDraws;

        public void AnnounceAttack() => Blows++;

        public void SetRandomAttackType()
        {
            AttackDraws++;
            // The Animator is looked up from the listener itself, so the listener has to be added
            // to the object that carries it; Soldier() uses rig.Model for that.
            GetComponent<Animator>()!.SetFloat(Animator.StringToHash(SoldierAnimation.AttackType), Rand.Range(0, 3));
        }

        public void SetRandomCelebrationType()
        {
            CelebrationDraws++;
            GetComponent<Animator>()!.SetFloat(Animator.StringToHash(SoldierAnimation.CelebrationType), Rand.Range(0, 2));
        }
    }

    private static (SoldierRig Rig, ClipListener Listener) Soldier(SceneObject? parent = null)
    {
        var rig = SoldierModel.Build(parent ?? new SceneObject("Soldier"));
        return (rig, rig.Model.AddComponent<ClipListener>());
    }

    private void Step(int frames = 1) => Driver.Step(frames);

    private static void Set(Animator a, string name, bool value) => a.SetBool(Animator.StringToHash(name), value);

    [Fact]
    public void The_built_template_is_whole_and_one_that_lacks_pieces_is_told_once_naming_them()
    {
        var scene = SceneManager.ActiveScene;
        var soldier = SoldierTemplate.Build(scene);
        Assert.Equal(0, Logs.Count(LogLevel.Error));
        soldier.m_AttackPoint = null;
        soldier.m_Ragdoll = [soldier.m_Ragdoll[0]];
        Assert.False(SoldierTemplate.Check(soldier));
        var error = Assert.Single(Logs.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("attack point", error.Text);
        Assert.Contains("ragdoll", error.Text);
    }

    [Fact]
    public void The_rig_lists_its_ragdoll_pieces_root_first_and_the_loose_helmet_last_all_resting_until_switched()
    {
        var (rig, _) = Soldier();
        Assert.Equal(["Hips", "Spine", "Head", "ArmL", "ArmR", "LegL", "LegR", "Helmet"], rig.Pieces.Select(p => p.Rigidbody!.Name));
        Assert.Same(rig.Hips, rig.Pieces[0].Rigidbody!.Transform);
        Assert.Same(rig.Helmet, rig.Pieces[^1].Rigidbody!.Transform);
        foreach (var piece in rig.Pieces)
        {
            // Kinematic bodies with their colliders off neither fall nor bump into anything, so
            // the animator alone moves the pieces until they are toggled.
            Assert.True(piece.Rigidbody!.IsKinematic);
            Assert.True(piece.Rigidbody.UseGravity);
            Assert.All(piece.Colliders, c => Assert.False(c!.Enabled));
            Assert.NotEqual(Layers.Character, piece.Rigidbody.SceneObject.Layer);
        }
        Assert.Null(rig.Helmet.SceneObject.GetComponent<RagdollJoint>());
        // Every other piece is joined to the piece above it.
        for (var i = 1; i < rig.Pieces.Length - 1; i++)
        {
            // With eight pieces i runs from 1 to 6, Spine to LegR: the hips have nothing above
            // them and the helmet has no joint.
            var body = rig.Pieces[i].Rigidbody!;
            var joint = body.GetComponent<RagdollJoint>()!;
            Assert.Same(body.Transform.Parent!.SceneObject.GetComponentInParent<Rigidbody>(), joint.ConnectedBody);
        }
        Assert.Same(rig.Hand, rig.Weapon.Parent);
    }

    [Fact]
    public void Every_soldier_draws_the_same_part_meshes_and_material_so_the_army_is_drawn_instanced()
    {
        var (a, _) = Soldier();
        var (b, _) = Soldier();
        var partsA = a.Model.GetComponentsInChildrenList<MeshRenderer>();
        var partsB = b.Model.GetComponentsInChildrenList<MeshRenderer>();
        Assert.Equal(partsA.Select(r => r.Filter!.SharedMesh), partsB.Select(r => r.Filter!.SharedMesh));
        Assert.All(partsA.Concat(partsB), r => Assert.Same(SoldierMeshes.Shared.Material, r.SharedMaterial));
        // Nine visible parts of seven meshes, none casting; one caster seen only by the shadow pass.
        var visible = partsA.Where(r => !r.ShadowsOnly).ToList();
        Assert.Equal(9, visible.Count);
        // Both legs share one mesh and both arms another, so nine parts need 9 - 2 = 7.
        Assert.Equal(7, visible.Select(r => r.Filter!.SharedMesh).Distinct().Count());
        Assert.All(visible, r => Assert.False(r.CastShadows));
        var caster = Assert.Single(partsA, r => r.ShadowsOnly);
        Assert.True(caster.CastShadows);
        Assert.Same(a.Spine, caster.Transform.Parent);
        // Every part but the hips has a coarser stand-in for a small soldier, with fewer triangles.
        foreach (var mesh in visible.Select(r => r.Filter!.SharedMesh!).Distinct().Where(m => m != SoldierMeshes.Shared.Hips))
        {
            Assert.NotNull(mesh.LowDetail);
            Assert.True(mesh.LowDetail!.TriangleCount < mesh.TriangleCount, mesh.Name);
            Assert.Equal(SoldierMeshes.LowDetailPixelsPerUnit, mesh.LowDetailBelow);
        }
        // About a unit tall: the helmet's crest tops out a little above 1.
        Step();
        // The step lets the rig take up its pose first. With the 0.2 for the crest, the helmet's
        // pivot has to lie between 0.75 and 1.0.
        var top = a.Helmet.Position.Y + 0.2f;
        Assert.InRange(top, 0.95f, 1.2f);
    }

    // What one soldier sends to the GPU at a size on screen: its visible parts and its shadow caster.
    private static (int Visible, int Caster, HashSet<string> Drawn) TrianglesAt(SoldierRig rig, float pixelsPerUnit)
    {
        var visible = 0;
        var caster = 0;
        var drawn = new HashSet<string>();
        foreach (var r in rig.Model.GetComponentsInChildrenList<MeshRenderer>())
        {
            // A part left out at this size has a mesh with no triangles, so it adds nothing to the
            // sum and its name stays out of drawn.
            var mesh = r.Filter!.SharedMesh!.ForPixelsPerUnit(pixelsPerUnit);
            if (r.ShadowsOnly)
            {
                caster += mesh.TriangleCount;
                continue;
            }
            visible += mesh.TriangleCount;
            if (mesh.TriangleCount > 0)
                drawn.Add(r.SceneObject.Name);
        }
        return (visible, caster, drawn);
    }

    [Fact]
    public void Far_and_tiny_soldiers_are_a_few_dozen_triangles_of_the_same_colours_with_what_is_left_out_folded_in()
    {
        var (rig, _) = Soldier();
        string[] all = ["Hips", "LegL", "LegR", "Spine", "Head", "Helmet", "ArmL", "ArmR", "Weapon"];
        // Each set, nearest first: where it is drawn, the most triangles it may cost, what it leaves out.
        (float PixelsPerUnit, int Visible, int Caster, string[] Absent)[] sets =
        [
            (float.PositiveInfinity, 320, 24, []),
            (SoldierMeshes.LowDetailPixelsPerUnit - 1f, 140, 24, []),
            (SoldierMeshes.FarDetailPixelsPerUnit - 1f, 64, 8, ["Hips"]),
            (SoldierMeshes.TinyDetailPixelsPerUnit - 1f, 44, 8, ["Hips", "ArmL", "ArmR", "Weapon"]),
        ];
        // The first set has nothing to beat; each later one must cost less than the one before it,
        // even where its own cap would allow more.
        var before = int.MaxValue;
        foreach (var (ppu, visible, caster, absent) in sets)
        {
            var at = TrianglesAt(rig, ppu);
            Assert.True(at.Visible <= visible && at.Visible < before, $"{at.Visible} triangles at {ppu} px a unit");
            Assert.True(at.Caster <= caster, $"caster {at.Caster} triangles at {ppu} px a unit");
            // Sets are compared, so order doesn't matter. In the last one, 9 - 4 = 5 parts remain:
            // both legs, Spine, Head and Helmet.
            Assert.Equal(all.Except(absent).ToHashSet(), at.Drawn);
            before = at.Visible;
        }

        var parts = SoldierMeshes.Shared;
        // Folded in, not lost: the far torso reaches down over the hip box (the spine sits on the
        // hips), and the tiny one out over the hanging arms.
        var hips = parts.Hips.Bounds;
        // Asked at the tiny limit itself, which still gives the far mesh, as the tiny one takes
        // over only below it.
        var farTorso = parts.Torso.ForPixelsPerUnit(SoldierMeshes.TinyDetailPixelsPerUnit).Bounds;
        // The hip box is measured from the hips and the torso from the spine, so the spine's
        // offset is taken off: a hip bottom at -0.1 with the spine 0.1 higher would be -0.2 for
        // the torso.
        Assert.True(farTorso.Min.Y <= hips.Min.Y - SoldierMeshes.SpineOffset.Y + 1e-4f, $"far torso bottom {farTorso.Min.Y}");
        Assert.True(farTorso.Extents.X >= hips.Extents.X && farTorso.Extents.Z >= hips.Extents.Z);
        var tinyTorso = parts.Torso.ForPixelsPerUnit(0f).Bounds;
        Assert.True(tinyTorso.Max.X >= SoldierMeshes.ShoulderOffset.X + parts.Arm.Bounds.Max.X - 0.01f, $"tiny torso half width {tinyTorso.Max.X}");
        Assert.True(tinyTorso.Min.Y <= farTorso.Min.Y + 1e-4f);
        // Team colours: every coarser part is painted only with colours its near part has, and
        // together the coarsest keep the tunic, its dark blue, the skin and the crest's gold.
        var farColours = new HashSet<Color>();
        foreach (var mesh in new[] { parts.Leg, parts.Torso, parts.Head, parts.Helmet, parts.Arm, parts.Sword })
        {
            // Follows the chain of coarser meshes to its end and holds each against the near mesh,
            // not against the step before. Only the last mesh of each chain adds to farColours; an
            // empty one passes and adds nothing.
            for (var m = mesh.LowDetail; m != null; m = m.LowDetail)
            {
                Assert.Subset(mesh.Colors.ToHashSet(), m.Colors.ToHashSet());
                if (m.LowDetail == null)
                    farColours.UnionWith(m.Colors);
            }
        }
        Assert.Superset(new HashSet<Color> { SoldierMeshes.Tunic, SoldierMeshes.TunicDark, SoldierMeshes.Skin, SoldierMeshes.Gold }, farColours);
    }

    [Fact]
    public void Attacking_strikes_one_blow_a_second_celebrating_wins_over_it_and_both_give_way_to_moving()
    {
        var (rig, listener) = Soldier();
        var animator = rig.Animator;
        Step(10);
        Assert.Equal("Locomotion", animator.CurrentStateName);

        Set(animator, SoldierAnimation.IsAttacking, true);
        Driver.RunForGameSeconds(5f);
        Assert.Equal("Attack", animator.CurrentStateName);
        Assert.InRange(listener.Blows, 4, 5);
        Assert.Equal(listener.Blows, listener.AttackDraws);

        // IsAttacking stays true here, so both flags are up and the animator has to choose.
        Set(animator, SoldierAnimation.IsCelebrating, true);
        Step();
        Assert.Equal("Celebrate", animator.CurrentStateName);
        // Read after the change of state, so that a blow struck in the last attacking frame
        // doesn't count against the celebration.
        var blows = listener.Blows;
        Driver.RunForGameSeconds(3f);
        Assert.Equal(blows, listener.Blows);
        Assert.InRange(listener.CelebrationDraws, 3, 5); // one per pass of a 0.7–1 s clip

        Set(animator, SoldierAnimation.IsCelebrating, false);
        Step();
        Assert.Equal("Attack", animator.CurrentStateName); // still has a target
        Set(animator, SoldierAnimation.IsAttacking, false);
        Step();
        Assert.Equal("Locomotion", animator.CurrentStateName);
    }

    [Fact]
    public void Running_swings_the_legs_much_further_than_standing()
    {
        var (rig, _) = Soldier();
        var leg = rig.Hips.Find("LegL")!;
        float Swing(float movement)
        {
            rig.Animator.SetFloat(Animator.StringToHash(SoldierAnimation.Movement), movement);
            // A second's run lets the blend settle, so the swing of the previous speed isn't
            // measured along with the new one.
            Driver.RunForGameSeconds(1f);
            var most = 0f;
            for (var i = 0; i < 60; i++)
            {
                Step();
                // The angle has no sign, so a swing forwards and one backwards count alike, and
                // the peak over 60 frames is kept.
                most = MathF.Max(most, Rotations.Angle(Quaternion.Identity, leg.LocalRotation));
            }
            return most;
        }
        Assert.InRange(Swing(0f), 0f, 2f);
        Assert.InRange(Swing(0.5f), 20f, 30f);
        Assert.InRange(Swing(1f), 40f, 50f);
    }

    /// <summary>
    /// Where each piece's pivot sits in its parent's space. The offsets are stored for the right
    /// side, so the left ones turn X round. A name without a case of its own gets the hip joint's
    /// offset, as LegR does, so a new piece needs its own line.
    /// </summary>
    private static Vector3 Rest(string name) => name switch
    {
        "Spine" => SoldierMeshes.SpineOffset,
        "Head" => SoldierMeshes.NeckOffset,
        "ArmL" => SoldierMeshes.ShoulderOffset with { X = -SoldierMeshes.ShoulderOffset.X },
        "ArmR" => SoldierMeshes.ShoulderOffset,
        "LegL" => SoldierMeshes.HipJointOffset with { X = -SoldierMeshes.HipJointOffset.X },
        _ => SoldierMeshes.HipJointOffset,
    };

    [Fact]
    public void Switched_to_a_ragdoll_the_pieces_fall_to_the_ground_and_stay_joined()
    {
        var ground = new SceneObject("Ground");
        // A box one unit high with its centre at -0.5 has its top at 0, so the heights below are
        // heights above the ground.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var (rig, _) = Soldier();
        Step(5);
        // Has to be off before the pieces are switched, or the clips would go on turning them
        // against the physics.
        rig.Animator.Enabled = false;
        foreach (var piece in rig.Pieces)
            piece.Toggle(true);
        rig.Helmet.SetParent(null, worldPositionStays: true);
        // Comes after the toggle, as a kinematic body takes no force; the small push tips the
        // standing soldier over.
        rig.Pieces[0].Rigidbody!.AddForce(new Vector3(0f, 0f, 2f));
        Driver.RunForGameSeconds(3f);

        Assert.InRange(rig.Hips.Position.Y, 0f, 0.3f);
        Assert.InRange(rig.Helmet.Position.Y, 0f, 0.4f);
        // Joined pieces keep their pivots together (a few centimetres of slack at most).
        var worst = 0f;
        var report = "";
        for (var i = 1; i < rig.Pieces.Length - 1; i++)
        {
            var t = rig.Pieces[i].Rigidbody!.Transform;
            // The piece's pivot is held against the place on its parent where it sat at rest,
            // carried along to where the parent is now; a joint that holds gives about 0.
            var socket = Vector3.Distance(t.Position, t.Parent!.TransformPoint(Rest(t.SceneObject.Name)));
            worst = MathF.Max(worst, socket);
            report += $"{t.SceneObject.Name} {socket:0.000}; ";
        }
        Assert.True(worst < 0.05f, report);
    }
}

internal static class RigTestExtensions
{
    /// <summary>
    /// Returns the list that GetComponentsInChildren only fills, so that a search can go straight
    /// into a query or loop.
    /// </summary>
    public static List<T> GetComponentsInChildrenList<T>(this SceneObject obj)
        where T : class
    {
        var list = new List<T>();
        obj.GetComponentsInChildren(list);
        return list;
    }
}
