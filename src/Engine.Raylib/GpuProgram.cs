// GpuProgram: one GLSL program with its raylib material and the locations of our own uniforms. The
// material's map 0 carries the surface's texture and colour; map 1 carries the shadow map, which raylib
// binds to texture slot 1 on every draw.
using System.Numerics;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly Dictionary<string, int> _locations = [];

    public GpuProgram(string vertex, string fragment, bool instanced)
    {
        var loaded = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        IsValid = loaded.Id != 0 && loaded.Id != RL.Rlgl.GetShaderIdDefault() && loaded.Locs != null;
        // A program the GL would not build stands in for raylib's plain one; that one's location table is
        // raylib's own and is left as it is.
        Shader = IsValid ? loaded : new RL.Shader { Id = RL.Rlgl.GetShaderIdDefault(), Locs = RL.Rlgl.GetShaderLocsDefault() };
        if (IsValid)
        {
            if (instanced)
                Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = Shaders.InstanceLocation;
            Shader.Locs[(int)RL.ShaderLocationIndex.MapMetalness] = RL.Raylib.GetShaderLocation(Shader, "shadowMap");
        }
        Material = RL.Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
    }

    public RL.Shader Shader;

    public RL.Material Material;

    public bool IsValid { get; }

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = RL.Raylib.GetShaderLocation(Shader, name);
            _locations[name] = loc;
        }
        return loc;
    }

    public void Set(string name, float value)
    {
        var loc = Location(name);
        if (loc >= 0)
            RL.Raylib.SetShaderValue(Shader, loc, &value, RL.ShaderUniformDataType.Float);
    }

    public void Set(string name, Vector2 value)
    {
        var loc = Location(name);
        if (loc >= 0)
            RL.Raylib.SetShaderValue(Shader, loc, &value, RL.ShaderUniformDataType.Vec2);
    }

    public void Set(string name, Vector3 value)
    {
        var loc = Location(name);
        if (loc >= 0)
            RL.Raylib.SetShaderValue(Shader, loc, &value, RL.ShaderUniformDataType.Vec3);
    }

    public void Set(string name, Vector4 value)
    {
        var loc = Location(name);
        if (loc >= 0)
            RL.Raylib.SetShaderValue(Shader, loc, &value, RL.ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets a matrix given in our row-vector convention (raylib wants the transpose).</summary>
    public void Set(string name, Matrix4x4 rowVectorMatrix)
    {
        var loc = Location(name);
        if (loc >= 0)
            RL.Raylib.SetShaderValueMatrix(Shader, loc, Matrix4x4.Transpose(rowVectorMatrix));
    }

    public void SetSurface(RL.Texture2D texture, RL.Color color)
    {
        Material.Maps[0].Texture = texture;
        Material.Maps[0].Color = color;
    }

    public void SetShadowMap(uint depthTexture, int size)
    {
        Material.Maps[1].Texture = new RL.Texture2D { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR32 };
    }

    public void Dispose()
    {
        // The material's maps array is raylib's; the shader is ours and goes with it.
        Material.Maps[1].Texture = default;
        Material.Maps[0].Texture = default;
        RL.Raylib.UnloadMaterial(Material);
    }
}
