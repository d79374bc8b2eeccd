// CrateModel: the wooden crate's side panel (planks with darker edge bands and a cross brace); the six
// sides of a crate repeat this one mesh, so crates and their debris draw instanced.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

internal static class CrateModel
{
    public const float Size = 1.4f;
    public const float Thickness = 0.12f;

    /// <summary>One side, lying in the XY plane with its outer face towards +Z, centred on its middle.</summary>
    public static Mesh Side()
    {
        var b = new MeshBuilder();
        var s = Size;
        var t = Thickness;
        var wood = BlockOutMeshes.Wood;
        var band = BlockOutMeshes.WoodDark;
        MeshKit.AddBox(b, new Vector3(s, s, t), wood, Vector3.Zero);
        // Plank seams across the face.
        for (var i = -1; i <= 1; i += 2)
            MeshKit.AddBox(b, new Vector3(s * 0.96f, 0.03f, 0.02f), wood.Shade(0.8f), new Vector3(0f, i * s / 6f, t / 2f + 0.005f));
        // The darker bands round the edge and the brace across the middle.
        var w = 0.16f;
        MeshKit.AddBox(b, new Vector3(s, w, 0.05f), band, new Vector3(0f, s / 2f - w / 2f, t / 2f + 0.02f));
        MeshKit.AddBox(b, new Vector3(s, w, 0.05f), band, new Vector3(0f, -s / 2f + w / 2f, t / 2f + 0.02f));
        MeshKit.AddBox(b, new Vector3(w, s, 0.05f), band, new Vector3(s / 2f - w / 2f, 0f, t / 2f + 0.02f));
        MeshKit.AddBox(b, new Vector3(w, s, 0.05f), band, new Vector3(-s / 2f + w / 2f, 0f, t / 2f + 0.02f));
        var brace = new MeshBuilder();
        MeshKit.AddBox(brace, new Vector3(s * 1.25f, w * 0.9f, 0.05f), band, Vector3.Zero);
        b.Append(brace.ToMesh("Brace"), Matrix4x4.CreateRotationZ(MathF.PI / 4f) * Matrix4x4.CreateTranslation(0f, 0f, t / 2f + 0.02f), Color.White);
        return b.ToMesh("CrateSide");
    }
}
