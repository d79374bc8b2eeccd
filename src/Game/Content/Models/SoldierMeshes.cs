// SoldierMeshes: the soldier's rigid parts, one mesh per joint, built once per process and shared by
// every soldier, so the backend draws each part for the whole army in one instanced call. Bold
// proportions for a far camera: a big head under a blue helmet with a gold crest, a saturated blue
// tunic, a sword in the right hand. Each part's pivot is its joint (hip, shoulder, neck …).
// Every part but the hips has a low-detail stand-in of the same outline and colours, without what a
// soldier fifty pixels tall cannot show (belt, buckle, shoulder pads, brim, guard, hidden caps): the
// backend draws it where a world unit spans fewer than LowDetailPixelsPerUnit pixels. Further out, below
// FarDetailPixelsPerUnit (a soldier a few dozen pixels tall), a far set takes over: square and
// three-sided columns without the caps nobody sees, the hips folded into the torso, the crest a bare
// ridge, the sword a bare rod, the eyes and boots (a pixel or two there) left out; below
// TinyDetailPixelsPerUnit the arms and the sword fold into a torso as wide as the shoulders. The
// shadow comes from one caster, two boxes for body and legs, drawn into the shadow map only; far out,
// one three-sided column.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

public static class SoldierMeshes
{
    public static readonly Color Tunic = Color.FromHex(0x2A66F0);
    public static readonly Color TunicDark = Color.FromHex(0x1C3F9E);
    public static readonly Color Skin = Color.FromHex(0xF6C29A);
    public static readonly Color Steel = Color.FromHex(0xCBD2DE);
    public static readonly Color SteelDark = Color.FromHex(0x8E97A8);
    public static readonly Color Leather = Color.FromHex(0x5E3A22);
    public static readonly Color Gold = Color.FromHex(0xF5C542);
    public static readonly Color Eye = Color.FromHex(0x1B1E2B);

    // Joint offsets, each from its parent joint; the feet stand on the model's origin.
    public const float HipHeight = 0.36f;
    public static readonly Vector3 SpineOffset = new(0f, 0.05f, 0f);
    public static readonly Vector3 NeckOffset = new(0f, 0.27f, 0f);
    public static readonly Vector3 HelmetOffset = new(0f, 0.2f, 0f);
    public static readonly Vector3 ShoulderOffset = new(0.2f, 0.23f, 0f);
    public static readonly Vector3 HipJointOffset = new(0.085f, -0.01f, 0f);
    public static readonly Vector3 HandOffset = new(0f, -0.25f, 0.02f);
    public const float LegLength = HipHeight - 0.01f;
    public const float ArmLength = 0.27f;
    public const float HeadRadius = 0.165f;

    /// <summary>Below this many pixels per world unit (a soldier about this many pixels tall) the parts draw in low detail.</summary>
    public const float LowDetailPixelsPerUnit = 70f;

    /// <summary>Below this many pixels per world unit the parts draw in their far set.</summary>
    public const float FarDetailPixelsPerUnit = 30f;

    /// <summary>Below this many pixels per world unit (a soldier under about 20 pixels tall) the arms and the sword fold into the torso.</summary>
    public const float TinyDetailPixelsPerUnit = 20f;

    private static readonly Lazy<SoldierMeshes.Parts> s_parts = new(Build);

    /// <summary>The parts, their material and the shadow caster (which hangs from the spine).</summary>
    public sealed record Parts(Mesh Hips, Mesh Leg, Mesh Torso, Mesh Head, Mesh Helmet, Mesh Arm, Mesh Sword, Material Material, Mesh ShadowCaster);

    /// <summary>The shared meshes and the one white material they are drawn with (colours are vertex colours).</summary>
    public static Parts Shared => s_parts.Value;

    private static Parts Build()
    {
        var hips = new MeshBuilder();
        MeshKit.AddBox(hips, new Vector3(0.3f, 0.12f, 0.18f), TunicDark, new Vector3(0f, -0.01f, 0f));

        // One leg serves both sides: trouser and boot, hanging from the hip joint.
        var leg = new MeshBuilder();
        MeshKit.AddBox(leg, new Vector3(0.12f, LegLength - 0.08f, 0.13f), TunicDark, new Vector3(0f, -(LegLength - 0.08f) / 2f, 0f));
        MeshKit.AddBox(leg, new Vector3(0.13f, 0.09f, 0.19f), Leather, new Vector3(0f, -LegLength + 0.045f, 0.025f));

        var torso = new MeshBuilder();
        AddBand(torso, 0.19f, 0.17f, 0f, 0.26f, 6, Tunic, top: true);
        AddBand(torso, 0.197f, 0.195f, 0.005f, 0.055f, 6, Leather, top: false);
        AddFront(torso, new Vector2(0.07f, 0.055f), new Vector3(0f, 0.03f, 0.2f), Gold);
        // Shoulder pads of steel read as armour from afar.
        MeshKit.AddBox(torso, new Vector3(0.11f, 0.06f, 0.14f), SteelDark, new Vector3(-0.19f, 0.245f, 0f));
        MeshKit.AddBox(torso, new Vector3(0.11f, 0.06f, 0.14f), SteelDark, new Vector3(0.19f, 0.245f, 0f));

        var head = new MeshBuilder();
        // An eight-sided barrel rather than a sphere: it reads as round from afar at under half the
        // triangles, and the helmet covers its top.
        AddBand(head, HeadRadius * 0.62f, HeadRadius * 0.97f, -0.03f, 0.07f, 8, Skin, top: false, faceForward: true);
        AddBand(head, HeadRadius * 0.97f, HeadRadius * 0.9f, 0.07f, 0.19f, 8, Skin, top: false, faceForward: true);
        AddBand(head, HeadRadius * 0.9f, HeadRadius * 0.55f, 0.19f, 0.27f, 8, Skin, top: true, faceForward: true);
        AddFront(head, new Vector2(0.035f, 0.05f), new Vector3(-0.05f, 0.13f, HeadRadius * 0.97f * 0.924f + 0.003f), Eye);
        AddFront(head, new Vector2(0.035f, 0.05f), new Vector3(0.05f, 0.13f, HeadRadius * 0.97f * 0.924f + 0.003f), Eye);

        // Helmet: a steel brim under a blue dome with a gold crest; from the ship the army is seen from
        // above, mostly helmets, and blue helmets keep it reading as blue.
        var helmet = new MeshBuilder();
        AddBand(helmet, 0.2f, 0.19f, -0.03f, 0f, 8, Steel, top: false);
        AddBand(helmet, 0.19f, 0.1f, 0f, 0.12f, 8, TunicDark, top: true);
        MeshKit.AddBox(helmet, new Vector3(0.05f, 0.08f, 0.24f), Gold, new Vector3(0f, 0.14f, -0.01f));

        // One arm serves both sides: a sleeve and a hand, hanging from the shoulder.
        var arm = new MeshBuilder();
        MeshKit.AddBox(arm, new Vector3(0.1f, 0.18f, 0.1f), Tunic, new Vector3(0f, -0.09f, 0f));
        MeshKit.AddBox(arm, new Vector3(0.085f, 0.08f, 0.085f), Skin, new Vector3(0f, -0.22f, 0.01f));

        // Sword held at the grip, blade pointing forward (+Z) from the hand.
        var sword = new MeshBuilder();
        MeshKit.AddBox(sword, new Vector3(0.035f, 0.035f, 0.12f), Leather, new Vector3(0f, 0f, -0.01f));
        MeshKit.AddBox(sword, new Vector3(0.16f, 0.035f, 0.035f), Gold, new Vector3(0f, 0f, 0.06f));
        MeshKit.AddBox(sword, new Vector3(0.055f, 0.02f, 0.4f), Steel, new Vector3(0f, 0f, 0.27f));

        // The body from the spine joint to the crest, and the legs below it down to the ground.
        var caster = new MeshBuilder();
        MeshKit.AddBox(caster, new Vector3(0.34f, 0.64f, 0.26f), Tunic, new Vector3(0f, 0.3f, 0f));
        MeshKit.AddBox(caster, new Vector3(0.24f, HipHeight + SpineOffset.Y, 0.14f), TunicDark, new Vector3(0f, -(HipHeight + SpineOffset.Y) / 2f, 0f));

        // Each part's chain, nearest first; the hips and the caster have no low set of their own.
        return new Parts(
            Chain(hips.ToMesh("SoldierHips"), (new Mesh("SoldierHipsFar"), FarDetailPixelsPerUnit)),
            Chain(leg.ToMesh("SoldierLeg"), (LowLeg(), LowDetailPixelsPerUnit), (FarLeg(), FarDetailPixelsPerUnit)),
            Chain(torso.ToMesh("SoldierTorso"), (LowTorso(), LowDetailPixelsPerUnit), (FarTorso(), FarDetailPixelsPerUnit), (TinyTorso(), TinyDetailPixelsPerUnit)),
            Chain(head.ToMesh("SoldierHead"), (LowHead(), LowDetailPixelsPerUnit), (FarHead(), FarDetailPixelsPerUnit)),
            Chain(helmet.ToMesh("SoldierHelmet"), (LowHelmet(), LowDetailPixelsPerUnit), (FarHelmet(), FarDetailPixelsPerUnit)),
            Chain(arm.ToMesh("SoldierArm"), (LowArm(), LowDetailPixelsPerUnit), (FarArm(), FarDetailPixelsPerUnit), (new Mesh("SoldierArmTiny"), TinyDetailPixelsPerUnit)),
            Chain(sword.ToMesh("SoldierSword"), (LowSword(), LowDetailPixelsPerUnit), (FarSword(), FarDetailPixelsPerUnit), (new Mesh("SoldierSwordTiny"), TinyDetailPixelsPerUnit)),
            new Material("Soldier", Color.White),
            Chain(caster.ToMesh("SoldierShadowCaster"), (FarShadowCaster(), FarDetailPixelsPerUnit)));
    }

    // Hangs each stand-in under the one before it, drawn below its number of pixels per world unit.
    private static Mesh Chain(Mesh near, params ReadOnlySpan<(Mesh Mesh, float Below)> coarser)
    {
        var last = near;
        foreach (var (mesh, below) in coarser)
        {
            last.LowDetail = mesh;
            last.LowDetailBelow = below;
            last = mesh;
        }
        return near;
    }

    private static Mesh FarLeg()
    {
        var b = new MeshBuilder();
        AddBand(b, 0.075f, 0.075f, -LegLength, 0f, 3, TunicDark, top: false, faceForward: true);
        return b.ToMesh("SoldierLegFar");
    }

    private static Mesh FarTorso()
    {
        // Down over the hips (whose far mesh is empty): from the hip box's bottom to the shoulders.
        var b = new MeshBuilder();
        AddBand(b, 0.24f, 0.23f, -SpineOffset.Y - 0.07f, 0.26f, 4, Tunic, top: true, faceForward: true);
        return b.ToMesh("SoldierTorsoFar");
    }

    // Arms two pixels wide are part of the body's outline: the torso widens to the shoulders' span and
    // the arms and sword draw nothing.
    private static Mesh TinyTorso()
    {
        var b = new MeshBuilder();
        AddBand(b, 0.3f, 0.35f, -SpineOffset.Y - 0.07f, 0.26f, 4, Tunic, top: true, faceForward: true);
        return b.ToMesh("SoldierTorsoTiny");
    }

    // From behind, where a raid is mostly seen, a head is its sides; the eyes are a pixel each here.
    private static Mesh FarHead()
    {
        var b = new MeshBuilder();
        AddBand(b, 0.155f, 0.175f, -0.03f, 0.19f, 4, Skin, top: false, faceForward: true);
        return b.ToMesh("SoldierHeadFar");
    }

    // The crest stays, as a steep gold ridge: from the side and from above the gold in a crowd of blue
    // is most of what shows of its helmets.
    private static Mesh FarHelmet()
    {
        var b = new MeshBuilder();
        AddBand(b, 0.27f, 0.14f, -0.03f, 0.12f, 4, TunicDark, top: true, faceForward: true);
        AddRidge(b, 0.06f, 0.07f, 0.24f, new Vector3(0f, 0.11f, -0.01f), Gold);
        return b.ToMesh("SoldierHelmetFar");
    }

    // The blade still flashes in a fight: a three-sided rod along it, no caps, no guard.
    private static Mesh FarSword()
    {
        var b = new MeshBuilder();
        AddRod(b, new Vector3(0f, 0f, -0.05f), 0.5f, 0.035f, Steel);
        return b.ToMesh("SoldierSwordFar");
    }

    private static Mesh FarArm()
    {
        var b = new MeshBuilder();
        AddBand(b, 0.06f, 0.06f, -ArmLength, 0f, 3, Tunic, top: false, faceForward: true);
        return b.ToMesh("SoldierArmFar");
    }

    // One three-sided column from the ground to the crest, and its bottom: the faces turned away from
    // the sun are what reaches the shadow map.
    private static Mesh FarShadowCaster()
    {
        var b = new MeshBuilder();
        var bottom = -(HipHeight + SpineOffset.Y);
        AddBand(b, 0.2f, 0.2f, bottom, 0.62f, 3, Tunic, top: false, faceForward: true);
        var corner = new Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            var (s, c) = MathF.SinCos(MathF.PI / 3f + i * MathF.Tau / 3f);
            corner[i] = new Vector3(s * 0.2f, bottom, c * 0.2f);
        }
        b.AddTriangleFacing(corner[0], corner[1], corner[2], -Vector3.UnitY, Tunic);
        return b.ToMesh("SoldierShadowCasterFar");
    }

    private static Mesh LowLeg()
    {
        var b = new MeshBuilder();
        MeshKit.AddBox(b, new Vector3(0.12f, LegLength - 0.08f, 0.13f), TunicDark, new Vector3(0f, -(LegLength - 0.08f) / 2f, 0f), top: false, bottom: false);
        MeshKit.AddBox(b, new Vector3(0.13f, 0.09f, 0.19f), Leather, new Vector3(0f, -LegLength + 0.045f, 0.025f), top: true, bottom: false);
        return b.ToMesh("SoldierLegLow");
    }

    private static Mesh LowTorso()
    {
        var b = new MeshBuilder();
        AddBand(b, 0.19f, 0.17f, 0f, 0.26f, 6, Tunic, top: true);
        return b.ToMesh("SoldierTorsoLow");
    }

    private static Mesh LowHead()
    {
        // The helmet covers the top; the sides alone.
        var b = new MeshBuilder();
        // Its top stays inside the helmet's brim, so no corner of it pokes through the helmet's faces.
        AddBand(b, HeadRadius * 0.8f, HeadRadius * 0.9f, -0.03f, 0.19f, 6, Skin, top: false, faceForward: true);
        // The eyes stay: without them a crowd of heads reads as a crowd of blanks.
        var face = HeadRadius * 0.873f * MathF.Cos(MathF.PI / 6f) + 0.003f;
        AddFront(b, new Vector2(0.04f, 0.055f), new Vector3(-0.05f, 0.13f, face), Eye);
        AddFront(b, new Vector2(0.04f, 0.055f), new Vector3(0.05f, 0.13f, face), Eye);
        return b.ToMesh("SoldierHeadLow");
    }

    private static Mesh LowHelmet()
    {
        var b = new MeshBuilder();
        AddBand(b, 0.2f, 0.1f, -0.03f, 0.12f, 6, TunicDark, top: true);
        MeshKit.AddBox(b, new Vector3(0.05f, 0.08f, 0.24f), Gold, new Vector3(0f, 0.14f, -0.01f), top: true, bottom: false);
        return b.ToMesh("SoldierHelmetLow");
    }

    private static Mesh LowArm()
    {
        var b = new MeshBuilder();
        MeshKit.AddBox(b, new Vector3(0.1f, ArmLength, 0.1f), Tunic, new Vector3(0f, -ArmLength / 2f, 0.005f), top: false, bottom: true);
        return b.ToMesh("SoldierArmLow");
    }

    private static Mesh LowSword()
    {
        var b = new MeshBuilder();
        MeshKit.AddBox(b, new Vector3(0.055f, 0.025f, 0.5f), Steel, new Vector3(0f, 0f, 0.22f), top: true, bottom: true);
        return b.ToMesh("SoldierSwordLow");
    }

    // A frustum's sides between two heights, and its top when asked: a crowd of 500 cannot spare the
    // vertices of caps nobody sees.
    private static void AddBand(MeshBuilder b, float bottomRadius, float topRadius, float y0, float y1, int segments, Color color, bool top, bool faceForward = false)
    {
        // Turned half a segment, a face rather than an edge looks forward (a face for the eyes).
        var phase = faceForward ? MathF.PI / segments : 0f;
        for (var i = 0; i < segments; i++)
        {
            var (s0, k0) = MathF.SinCos(i * MathF.Tau / segments + phase);
            var (s1, k1) = MathF.SinCos((i + 1) * MathF.Tau / segments + phase);
            var b0 = new Vector3(s0 * bottomRadius, y0, k0 * bottomRadius);
            var b1 = new Vector3(s1 * bottomRadius, y0, k1 * bottomRadius);
            var t0 = new Vector3(s0 * topRadius, y1, k0 * topRadius);
            var t1 = new Vector3(s1 * topRadius, y1, k1 * topRadius);
            b.AddQuadFacing(b0, t0, t1, b1, new Vector3(s0 + s1, 0f, k0 + k1), color);
        }
        if (!top)
            return;
        // The flat cap as a fan from one corner: two triangles fewer than a fan from the centre.
        var (sa, ka) = MathF.SinCos(phase);
        var first = new Vector3(sa * topRadius, y1, ka * topRadius);
        for (var i = 1; i + 1 < segments; i++)
        {
            var (si, ki) = MathF.SinCos(i * MathF.Tau / segments + phase);
            var (sj, kj) = MathF.SinCos((i + 1) * MathF.Tau / segments + phase);
            b.AddTriangleFacing(first, new Vector3(si * topRadius, y1, ki * topRadius), new Vector3(sj * topRadius, y1, kj * topRadius), Vector3.UnitY, color);
        }
    }

    /// <summary>Two slopes meeting in a ridge along Z above <paramref name="baseCenter"/>, without ends or floor.</summary>
    private static void AddRidge(MeshBuilder b, float width, float height, float length, Vector3 baseCenter, Color color)
    {
        var h = new Vector3(width / 2f, 0f, 0f);
        var l = new Vector3(0f, 0f, length / 2f);
        var top = baseCenter + new Vector3(0f, height, 0f);
        b.AddQuadFacing(baseCenter - h - l, top - l, top + l, baseCenter - h + l, new Vector3(-height, width / 2f, 0f), color);
        b.AddQuadFacing(baseCenter + h - l, top - l, top + l, baseCenter + h + l, new Vector3(height, width / 2f, 0f), color);
    }

    /// <summary>A three-sided rod from <paramref name="start"/> along +Z, one face up, without its ends.</summary>
    private static void AddRod(MeshBuilder b, Vector3 start, float length, float radius, Color color)
    {
        Span<Vector3> ring = stackalloc Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            // Corners at 60°, 180° and 300° about the rod: the face between 300° and 60° looks up.
            var (s, c) = MathF.SinCos(MathF.PI / 3f + i * MathF.Tau / 3f);
            ring[i] = new Vector3(s * radius, c * radius, 0f);
        }
        var end = new Vector3(0f, 0f, length);
        for (var i = 0; i < 3; i++)
        {
            var a = ring[i];
            var n = ring[(i + 1) % 3];
            b.AddQuadFacing(start + a, start + a + end, start + n + end, start + n, a + n, color);
        }
    }

    /// <summary>A flat rectangle facing forward (+Z): eyes, a buckle.</summary>
    private static void AddFront(MeshBuilder b, Vector2 size, Vector3 center, Color color)
    {
        var h = size * 0.5f;
        b.AddQuadFacing(
            center + new Vector3(-h.X, -h.Y, 0f),
            center + new Vector3(-h.X, h.Y, 0f),
            center + new Vector3(h.X, h.Y, 0f),
            center + new Vector3(h.X, -h.Y, 0f),
            Vector3.UnitZ,
            color);
    }
}
