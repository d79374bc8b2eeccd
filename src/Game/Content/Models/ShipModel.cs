// ShipModel: the player's ship, bow along +Z, starboard (+X) towards the island it circles: a wooden hull
// with a gold stripe and a bulwark, a raised stern castle with lit windows, a bowsprit, three deck guns a
// side whose barrels stand well out over the rail, a mast with its two yards braced round and white
// sails. The yards are swung by BraceAngle so that the sails show their face to the ship camera, which
// looks on from off the port quarter, instead of an edge. The hull and rig are one mesh, the sails another
// (they take the brighter sailcloth material).
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

internal static class ShipModel
{
    public const float DeckY = 1.3f;

    /// <summary>How far the yards are swung round the mast (a positive turn takes a sail's face towards starboard).</summary>
    public const float BraceAngle = -45f;

    /// <summary>Where along the hull the guns stand, one on each side at every station.</summary>
    public static readonly float[] GunStations = [-1.2f, 0.7f, 2.5f];

    private const float GunY = DeckY + 0.32f;
    private const float BarrelOut = 2.85f;
    private static readonly Vector3 MastFoot = new(0f, DeckY, 0.5f);

    private static readonly Color Iron = Color.FromHex(0x2E323C);
    private static readonly Color IronLight = Color.FromHex(0x4A505E);
    private static readonly Color Gold = Color.FromHex(0xE9B23F);
    private static readonly Color HullLow = Color.FromHex(0x5C361D);
    private static readonly Color DeckWood = Color.FromHex(0xC8955A);
    private static readonly Color Window = Color.FromHex(0xFFE9A8);

    /// <summary>The mouth of the middle starboard gun, where the ship's shots leave from.</summary>
    public static Vector3 Muzzle => new(BarrelOut + 0.1f, GunY, GunStations[1]);

    /// <summary>Hull, deck, stern castle, guns, mast, yards and pennant.</summary>
    public static Mesh Hull()
    {
        var b = new MeshBuilder();
        // Deck outline and a narrower keel outline, joined by the sides.
        Vector2[] deck = [new(-1.8f, -4.6f), new(-2.1f, -1.5f), new(-1.95f, 2f), new(-1.2f, 4.2f), new(0f, 5.8f), new(1.2f, 4.2f), new(1.95f, 2f), new(2.1f, -1.5f), new(1.8f, -4.6f)];
        Vector2[] keel = [new(-1.1f, -4.2f), new(-1.3f, -1.5f), new(-1.1f, 2f), new(-0.5f, 3.9f), new(0f, 4.8f), new(0.5f, 3.9f), new(1.1f, 2f), new(1.3f, -1.5f), new(1.1f, -4.2f)];
        const float keelY = -0.7f;
        const float rail = 0.5f;
        for (var i = 0; i < deck.Length; i++)
        {
            var j = (i + 1) % deck.Length;
            var d0 = new Vector3(deck[i].X, DeckY, deck[i].Y);
            var d1 = new Vector3(deck[j].X, DeckY, deck[j].Y);
            var k0 = new Vector3(keel[i].X, keelY, keel[i].Y);
            var k1 = new Vector3(keel[j].X, keelY, keel[j].Y);
            var mid = (d0 + d1 + k0 + k1) * 0.25f;
            var outward = new Vector3(mid.X, 0f, mid.Z - 0.3f);
            // Gold stripe under the rail, warm planking, a darker band at the waterline.
            var s0 = Vector3.Lerp(d0, k0, 0.16f);
            var s1 = Vector3.Lerp(d1, k1, 0.16f);
            var w0 = Vector3.Lerp(d0, k0, 0.62f);
            var w1 = Vector3.Lerp(d1, k1, 0.62f);
            b.AddQuadFacing(d0, d1, s1, s0, outward, Gold);
            b.AddQuadFacing(s0, s1, w1, w0, outward, i % 2 == 0 ? BlockOutMeshes.Wood : BlockOutMeshes.Wood.Shade(0.93f));
            b.AddQuadFacing(w0, w1, k1, k0, outward, HullLow);
            // The bulwark: a low wall round the deck, shown from outside and in, capped dark.
            if (i == deck.Length - 1)
                continue;
            var r0 = d0 + new Vector3(0f, rail, 0f);
            var r1 = d1 + new Vector3(0f, rail, 0f);
            b.AddQuadFacing(d0, d1, r1, r0, outward, BlockOutMeshes.Wood.Shade(1.06f));
            b.AddQuadFacing(d0, d1, r1, r0, -outward, BlockOutMeshes.Wood.Shade(0.8f));
            var inset0 = new Vector3(-deck[i].X, 0f, -deck[i].Y) * 0.06f;
            var inset1 = new Vector3(-deck[j].X, 0f, -deck[j].Y) * 0.06f;
            b.AddQuadFacing(r0, r1, r1 + inset1, r0 + inset0, Vector3.UnitY, BlockOutMeshes.WoodDark);
        }
        var centre = new Vector3(0, DeckY, 0.2f);
        var keelCentre = new Vector3(0, keelY, 0.2f);
        for (var i = 0; i < deck.Length; i++)
        {
            var j = (i + 1) % deck.Length;
            b.AddTriangleFacing(centre, new Vector3(deck[i].X, DeckY, deck[i].Y), new Vector3(deck[j].X, DeckY, deck[j].Y), Vector3.UnitY, DeckWood);
            b.AddTriangleFacing(keelCentre, new Vector3(keel[i].X, keelY, keel[i].Y), new Vector3(keel[j].X, keelY, keel[j].Y), -Vector3.UnitY, BlockOutMeshes.WoodDark);
        }

        // Stern castle with windows aft and on both sides, a gold-trimmed roof deck.
        MeshKit.AddBox(b, new Vector3(3.5f, 1.2f, 2.4f), BlockOutMeshes.Wood, new Vector3(0, DeckY + 0.6f, -3.4f));
        MeshKit.AddBox(b, new Vector3(3.7f, 0.22f, 2.6f), BlockOutMeshes.WoodDark, new Vector3(0, DeckY + 1.3f, -3.4f));
        MeshKit.AddBox(b, new Vector3(3.75f, 0.1f, 2.65f), Gold, new Vector3(0, DeckY + 1.16f, -3.4f));
        foreach (var x in new[] { -1f, 0f, 1f })
            MeshKit.AddBox(b, new Vector3(0.5f, 0.55f, 0.1f), Window, new Vector3(x, DeckY + 0.6f, -4.62f));
        foreach (var side in new[] { -1f, 1f })
        {
            MeshKit.AddBox(b, new Vector3(0.1f, 0.5f, 0.6f), Window, new Vector3(side * 1.78f, DeckY + 0.6f, -3.0f));
            MeshKit.AddBox(b, new Vector3(0.1f, 0.5f, 0.6f), Window, new Vector3(side * 1.78f, DeckY + 0.6f, -3.9f));
        }

        // Bowsprit, leaning forward and up from the bow.
        var sprit = MeshKit.Cylinder(0.12f, 3.2f, 6, BlockOutMeshes.WoodDark);
        b.Append(sprit, Matrix4x4.CreateRotationX(MathF.PI / 2f - 0.5f) * Matrix4x4.CreateTranslation(0f, DeckY + 1.2f, 6.5f), Color.White);

        foreach (var z in GunStations)
        {
            AddGun(b, z, 1f);
            AddGun(b, z, -1f);
        }

        // Mast, crow's nest, pennant; the yards swing with the sails.
        MeshKit.AddCylinder(b, 0.2f, 0.13f, 9.4f, 6, BlockOutMeshes.WoodDark, MastFoot + new Vector3(0, 4.7f, 0));
        MeshKit.AddCylinder(b, 0.55f, 0.6f, 0.35f, 8, BlockOutMeshes.Wood, MastFoot + new Vector3(0, 8.2f, 0));
        MeshKit.AddBox(b, new Vector3(0.06f, 0.6f, 1.4f), BlockOutMeshes.RoofRed, MastFoot + new Vector3(0, 9.5f, -0.7f));
        var yards = new MeshBuilder();
        MeshKit.AddBox(yards, new Vector3(5.6f, 0.18f, 0.18f), BlockOutMeshes.WoodDark, new Vector3(0, 6.4f, 0.14f));
        MeshKit.AddBox(yards, new Vector3(4.4f, 0.16f, 0.16f), BlockOutMeshes.WoodDark, new Vector3(0, 7.85f, 0.14f));
        b.Append(yards.ToMesh("Yards"), Braced(), Color.White);
        return b.ToMesh("Ship");
    }

    /// <summary>The two square sails, swung round with their yards.</summary>
    public static Mesh Sails()
    {
        var b = new MeshBuilder();
        AddSail(b, 5.4f, 4.6f, 3.6f, 6.3f);
        AddSail(b, 4.3f, 3.7f, 1.6f, 7.8f);
        var braced = new MeshBuilder();
        braced.Append(b.ToMesh("Sails"), Braced(), Color.White);
        return braced.ToMesh("Sails");
    }

    // Mast-local (yard height above the deck, z across the sail) to hull space: swung round the mast.
    private static Matrix4x4 Braced() =>
        Matrix4x4.CreateRotationY(BraceAngle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(MastFoot);

    // One gun: a carriage on deck and an iron barrel run out over the rail, its mouth ringed.
    private static void AddGun(MeshBuilder b, float z, float side)
    {
        MeshKit.AddBox(b, new Vector3(0.8f, 0.32f, 0.62f), BlockOutMeshes.WoodDark, new Vector3(side * 1.2f, DeckY + 0.16f, z));
        var barrel = MeshKit.Cylinder(0.2f, 1.75f, 8, Iron);
        // Along +X (or −X) from the carriage out past the hull side.
        var along = Matrix4x4.CreateRotationZ(-side * MathF.PI / 2f);
        b.Append(barrel, along * Matrix4x4.CreateTranslation(side * (BarrelOut - 0.875f), GunY, z), Color.White);
        var mouth = MeshKit.Cylinder(0.27f, 0.22f, 8, IronLight);
        b.Append(mouth, along * Matrix4x4.CreateTranslation(side * (BarrelOut - 0.05f), GunY, z), Color.White);
        // The port's red frame in the bulwark round the barrel.
        MeshKit.AddBox(b, new Vector3(0.08f, 0.5f, 0.62f), BlockOutMeshes.RoofRed, new Vector3(side * 2.06f, GunY + 0.05f, z));
    }

    // A square sail hanging from its yard, wider at the foot and bellied forward: three strips, with a back
    // sheet a hand's breadth behind so it shows from either side and neither sheet shadows the other.
    private static void AddSail(MeshBuilder b, float footWidth, float headWidth, float height, float headY)
    {
        const int strips = 3;
        for (var i = 0; i < strips; i++)
        {
            var f0 = i / (float)strips;
            var f1 = (i + 1) / (float)strips;
            var y0 = headY - 0.1f - height * f0;
            var y1 = headY - 0.1f - height * f1;
            var w0 = headWidth + (footWidth - headWidth) * f0;
            var w1 = headWidth + (footWidth - headWidth) * f1;
            var bulge0 = 0.2f + MathF.Sin(MathF.PI * f0) * 0.55f;
            var bulge1 = 0.2f + MathF.Sin(MathF.PI * f1) * 0.55f;
            var col = i % 2 == 0 ? BlockOutMeshes.Sail : BlockOutMeshes.Sail.Shade(0.95f);
            var a = new Vector3(-w0 / 2, y0, 0.25f + bulge0 * 0.3f);
            var c = new Vector3(w0 / 2, y0, 0.25f + bulge0 * 0.3f);
            var d = new Vector3(w1 / 2, y1, 0.25f + bulge1 * 0.3f);
            var e = new Vector3(-w1 / 2, y1, 0.25f + bulge1 * 0.3f);
            var ma = new Vector3(0, y0, 0.25f + bulge0);
            var md = new Vector3(0, y1, 0.25f + bulge1);
            b.AddQuadFacing(a, ma, md, e, Vector3.UnitZ, col);
            b.AddQuadFacing(ma, c, d, md, Vector3.UnitZ, col);
            var back = new Vector3(0, 0, -0.12f);
            b.AddQuadFacing(a + back, ma + back, md + back, e + back, -Vector3.UnitZ, col.Shade(0.97f));
            b.AddQuadFacing(ma + back, c + back, d + back, md + back, -Vector3.UnitZ, col.Shade(0.97f));
        }
    }
}
