// ExtrusionAxis: the source mesh's length axis. Z: it runs along its local Z (X across, Y up);
// X: it runs along its local X (Z across, Y up).
namespace SiegeTide.Game.Paths;

public enum ExtrusionAxis
{
    Z = 0,
    X = 1,
}
