using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

public sealed class PhysicsWarmupTests
{
    [Fact]
    public void The_warm_up_world_runs_its_whole_script_and_its_bodies_meet()
    {
        // A failure inside the warm-up only logs a warning in the game, so it is checked here: the script
        // must run to its end, and its shapes must touch (the floor, each other) for the collision paths to be run.
        var contacts = PhysicsWarmup.Run();
        Assert.True(contacts >= 8, $"only {contacts} contacts at most");
    }
}
