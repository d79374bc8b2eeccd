// Display: the size in pixels of the game's view (the letterboxed 9:16 area in a window). Screen points
// have their origin at the bottom-left corner, x to the right and y up.
namespace SiegeTide.Engine.Core;

public static class Display
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Width { get; set; } = DefaultWidth;

    public static int Height { get; set; } = DefaultHeight;

    internal static void Reset()
    {
        Width = DefaultWidth;
        Height = DefaultHeight;
    }
}
