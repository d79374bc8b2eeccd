// ClipEventTap: listens in on one animator's clip events without changing what they do. The animator
// resolves each clip event to a delegate once, when it binds (its first step); the tap wraps the
// delegates bound for one method name so that a callback runs just before and just after each call the
// animator itself makes. The shared clips and controllers stay untouched. A rebind (a new controller)
// drops the tap.
using System.Reflection;
using SiegeTide.Engine.Animation;

namespace SiegeTide.Game.Tests.Support;

internal static class ClipEventTap
{
    private static readonly FieldInfo _actions = typeof(Animator).GetField("_eventActions", BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingFieldException(nameof(Animator), "_eventActions");

    /// <summary>Wraps every bound event of <paramref name="animator"/> that calls <paramref name="method"/>; returns how many.</summary>
    public static int Wrap(Animator animator, string method, Action before, Action after)
    {
        var table = (Action?[][])_actions.GetValue(animator)!;
        var wrapped = 0;
        foreach (var clip in table)
        {
            for (var e = 0; e < clip.Length; e++)
            {
                if (clip[e] is not { } inner || inner.Method.Name != method)
                    continue;
                clip[e] = () =>
                {
                    before();
                    inner();
                    after();
                };
                wrapped++;
            }
        }
        return wrapped;
    }
}
