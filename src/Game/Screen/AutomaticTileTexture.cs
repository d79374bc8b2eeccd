// AutomaticTileTexture: keeps a texture's density constant on stretched decoration by tiling it as
// often as the object is scaled along x and z. The renderer gets its own copy of the material so the
// other objects sharing it keep their tiling. AutomaticTileTextureStatic does the same on demand.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Game.Screen;

public sealed class AutomaticTileTexture : Component
{
    protected override void OnStart() => AutomaticTileTextureStatic.FixTextureUVs(GetComponent<Renderer>(), SceneObject);
}

public static class AutomaticTileTextureStatic
{
    /// <summary>Gives <paramref name="renderer"/> a copy of its material tiled by the local x and z scale of <paramref name="gameObject"/>.</summary>
    public static void FixTextureUVs(Renderer? renderer, SceneObject gameObject)
    {
        if (renderer?.SharedMaterial == null)
            return;
        var copy = renderer.SharedMaterial.Copy();
        var scale = gameObject.Transform.LocalScale;
        copy.Tiling = new Vector2(scale.X, scale.Z);
        renderer.SharedMaterial = copy;
    }
}
