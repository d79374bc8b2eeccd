// NavAreas: the area indices of walkable cells and the masks that select them.
// A cell carries one area index (0–31); a query passes a mask with bit i set for every area it may use.
// Area 0 is the default walkable area, so mask 1 means "ordinary ground only".
namespace SiegeTide.Engine.Navigation;

public static class NavAreas
{
    /// <summary>The area index of ordinary walkable ground.</summary>
    public const int Walkable = 0;

    /// <summary>The mask of the default walkable area (area 0): mask 1.</summary>
    public const int DefaultMask = 1 << Walkable;

    /// <summary>Every area.</summary>
    public const int AllAreas = ~0;

    /// <summary>The cell value that means "not walkable".</summary>
    internal const byte None = 0xFF;

    /// <summary>True when area index <paramref name="area"/> (or <see cref="None"/>) is in <paramref name="mask"/>.</summary>
    internal static bool InMask(byte area, int mask) => area != None && ((mask >> area) & 1) != 0;
}
