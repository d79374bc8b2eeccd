// PhysicsState: puts the process-wide parts of physics back to their start: the layer table and
// matrix, the debug view flag, and every world (disposed, with its unmanaged memory).
namespace SiegeTide.Engine.Physics;

internal static class PhysicsState
{
    public static void Reset()
    {
        PhysicsWorld.DisposeAll();
        Layers.Reset();
        PhysicsDebug.Enabled = false;
    }
}
