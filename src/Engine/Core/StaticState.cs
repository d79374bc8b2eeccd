// StaticState: the one way a holder of process-wide state (a counter, an event, a single instance, a
// cache) has its reset run: EngineState.Reset and the game's reset call StaticState.Reset with the holder's
// type and its reset, in the order they need. The registry remembers which types were reset, so a test
// can find, by reflection, every mutable static field whose type nobody resets — a new static cannot be
// forgotten.
namespace SiegeTide.Engine.Core;

public static class StaticState
{
    private static readonly HashSet<Type> _reset = [];

    /// <summary>Runs <paramref name="reset"/>, the reset of the statics held by <paramref name="owner"/>.</summary>
    public static void Reset(Type owner, Action reset)
    {
        _reset.Add(owner);
        reset();
    }

    /// <summary>Whether the statics of <paramref name="owner"/> have been reset through here in this process.</summary>
    public static bool IsReset(Type owner) => _reset.Contains(owner);
}
