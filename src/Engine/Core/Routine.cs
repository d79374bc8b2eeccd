// Routine: a handle on one running timed routine (a C# iterator that yields wait objects).
namespace SiegeTide.Engine.Core;

public sealed class Routine
{
    internal Routine(Component owner, IEnumerator<object?>? body)
    {
        Owner = owner;
        Body = body;
    }

    public Component Owner { get; }

    /// <summary>True until the routine ends or is stopped.</summary>
    public bool IsRunning { get; internal set; }

    internal IEnumerator<object?>? Body { get; set; }

    /// <summary>Which start of this handle is the live one (a restarted handle takes a new ticket).</summary>
    internal long Ticket { get; set; }

    internal RoutineWait Wait { get; set; }

    internal double ResumeAt { get; set; }

    internal long ResumeAfterFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    /// <summary>The routine this one waits for, when it yielded a nested routine.</summary>
    internal Routine? Awaited { get; set; }

    /// <summary>The routine waiting for this one to end.</summary>
    internal Routine? Waiter { get; set; }
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Condition,
    Nested,
}
