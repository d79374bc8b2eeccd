// DepthCompare: turns a depth texture into one the GPU compares and filters itself (a shadow sampler),
// so each shadow lookup blends the depth test of its four nearest texels. Raylib sets no compare mode,
// so the one GL call it lacks is made through GlInfo, as the other GL calls raylib does not wrap.
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal static unsafe class DepthCompare
{
    private const int Texture2D = 0x0DE1;
    private const int MinFilter = 0x2801;
    private const int MagFilter = 0x2800;
    private const int Linear = 0x2601;
    private const int CompareMode = 0x884C;
    private const int CompareFunc = 0x884D;
    private const int CompareRefToTexture = 0x884E;
    private const int LessOrEqual = 0x0203;

    /// <summary>Sets compare mode and linear filtering on <paramref name="texture"/>; false when the GL entry point is not reachable.</summary>
    public static bool Enable(uint texture)
    {
        if (!GlInfo.Load())
            return false;
        var texParameter = (delegate* unmanaged<int, int, int, void>)GlInfo.GetProc("glTexParameteri");
        if (texParameter == null)
            return false;
        RL.Rlgl.EnableTexture(texture);
        texParameter(Texture2D, MinFilter, Linear);
        texParameter(Texture2D, MagFilter, Linear);
        texParameter(Texture2D, CompareMode, CompareRefToTexture);
        texParameter(Texture2D, CompareFunc, LessOrEqual);
        RL.Rlgl.DisableTexture();
        return true;
    }
}
