// ShapeHash: position- and index-keyed pseudo-random numbers for procedural models. Models draw their
// irregularity from it rather than from the game's random generator, so building a scene leaves the
// level's random sequence alone and the same model always comes out the same.
namespace SiegeTide.Game.Content.Models;

internal static class ShapeHash
{
    /// <summary>A hash of an integer and a salt to 0..1.</summary>
    public static float Value(int a, int salt)
    {
        var h = (uint)a * 0x9E3779B1u + (uint)salt * 0x85EBCA77u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) / (float)(1 << 24);
    }

    /// <summary>A value from <paramref name="min"/> to <paramref name="max"/> for the pair (a, salt).</summary>
    public static float Range(int a, int salt, float min, float max) => min + (max - min) * Value(a, salt);
}
