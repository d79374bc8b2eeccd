// Component: timed routines and the delayed method call by name.
// The engine has three ways to do something later, each on its own clock:
// - Invoke(name, seconds): a parameterless method of this component after seconds of game time (it waits
//   while the game is paused or slowed; it is dropped when the component is destroyed). For the stage
//   machine's and the parts' own timed steps, which the game's design schedules by method name.
// - StartRoutine: a sequence with waits in between (next frame, game seconds, real seconds, a condition,
//   end of frame); it stops with its component. For anything that waits more than once.
// - Tweens.DelayedCall(seconds, action): one call after seconds of real time, so it runs on while the game
//   is paused, and a scene load drops it (Tweens.KillAll). For UI timing and for work that
//   must happen even while the game clock stands (loading the next level after a win).
using System.Collections;

namespace SiegeTide.Engine.Core;

public abstract partial class Component
{
    /// <summary>Starts a timed routine that runs at once up to its first yield. It stops when this component is disabled.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    /// <summary>
    /// Stops <paramref name="routine"/> (when it runs) and starts <paramref name="body"/> on the same handle,
    /// in the order a new StartRoutine would take; for a routine restarted many times a second, with a body
    /// the caller reuses too, so that neither makes garbage. A null handle gets a new one.
    /// </summary>
    public Routine RestartRoutine(Routine? routine, IEnumerator body) => Routines.Restart(this, routine, body);

    /// <summary>
    /// A handle that runs nothing yet, for <see cref="RestartRoutine"/> to start: made ahead of play (a
    /// pool's prewarm), so that even the first start of a restarted routine makes no handle.
    /// </summary>
    public Routine IdleRoutine() => new(this, null);

    public void StopRoutine(Routine? routine) => Routines.Stop(routine);

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => DelayedInvokes.Schedule(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => DelayedInvokes.Cancel(this, methodName);

    public void CancelInvoke() => DelayedInvokes.CancelAll(this);

    public bool IsInvoking(string methodName) => DelayedInvokes.IsPending(this, methodName);
}
