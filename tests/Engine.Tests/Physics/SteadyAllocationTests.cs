// SteadyAllocationTests: physics paths the game hits every step must not allocate once warmed up.
// Measured on the test thread (the world steps single-threaded), after a warm-up that lets lists and
// caches reach their size.
using System.Numerics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class SteadyAllocationTests : PhysicsTest
{
    [Fact]
    public void Bodies_that_shrink_or_grow_every_step_allocate_nothing_per_step()
    {
        // Freed wall chunks shrink after a hit; a flying crate grows: their shapes follow the scale each step.
        Floor();
        var box = Box("chunk", new Vector3(0f, 2f, 0f), body: true);
        var ball = Sphere("ball", new Vector3(3f, 2f, 0f), body: true);
        var scale = 1f;
        void Resize()
        {
            scale = scale > 0.3f ? scale - 0.005f : 1f;
            box.Transform.LocalScale = new Vector3(scale);
            ball.Transform.LocalScale = new Vector3(1.3f - scale);
        }
        for (var i = 0; i < 120; i++)
        {
            Resize();
            Step();
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Resize();
            Step();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The shapes really followed: a ray from above meets the box at its current half height.
        Assert.True(World.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal(10f - (box.Transform.Position.Y + 0.5f * scale), hit.Distance, 2);
    }
}
