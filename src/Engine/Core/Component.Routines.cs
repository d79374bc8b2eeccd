// Component: timed routines and the delayed method call by name.
using System.Collections;

namespace SiegeTide.Engine.Core;

public abstract partial class Component
{
    /// <summary>Starts a timed routine that runs at once up to its first yield. It stops when this component is disabled.</summary>
    public Routine StartRoutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => Routines.Stop(routine);

    public void StopAllRoutines() => Routines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delaySeconds"/> of game time.</summary>
    public void Invoke(string methodName, float delaySeconds) => DelayedInvokes.Schedule(this, methodName, delaySeconds);

    public void CancelInvoke(string methodName) => DelayedInvokes.Cancel(this, methodName);

    public void CancelInvoke() => DelayedInvokes.CancelAll(this);

    public bool IsInvoking(string methodName) => DelayedInvokes.IsPending(this, methodName);
}
