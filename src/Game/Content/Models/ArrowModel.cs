// ArrowModel: one mesh for the whole arrow along +Z (shaft, iron head at the front, fletching at the
// back), built once and shared by every copy so arrows draw instanced.
using System.Numerics;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Content.Models;

internal static class ArrowModel
{
    public const float Length = 1.3f;

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        var alongZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);
        var part = new MeshBuilder();
        // Shaft, centred; the head's base sits on its front end.
        MeshKit.AddCylinder(part, 0.035f, 0.035f, Length, 6, BlockOutMeshes.Wood, Vector3.Zero);
        b.Append(part.ToMesh("Shaft"), alongZ, Color.White);
        part.Clear();
        MeshKit.AddCone(part, 0.09f, 0.26f, 6, Color.FromHex(0x5B5F6B), Vector3.Zero);
        b.Append(part.ToMesh("Head"), alongZ * Matrix4x4.CreateTranslation(0f, 0f, Length / 2f), Color.White);
        part.Clear();
        // Two crossed vanes at the tail.
        MeshKit.AddBox(part, new Vector3(0.22f, 0.01f, 0.3f), Color.FromHex(0xF2F2F2), Vector3.Zero);
        MeshKit.AddBox(part, new Vector3(0.01f, 0.22f, 0.3f), Color.FromHex(0xE8553E), Vector3.Zero);
        b.Append(part.ToMesh("Fletching"), Matrix4x4.CreateTranslation(0f, 0f, -Length / 2f + 0.17f), Color.White);
        return b.ToMesh("Arrow");
    }
}
