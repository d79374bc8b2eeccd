using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Util;

// The list stands in for multicast events: these pin the behaviours of a multicast that callers lean on.
public sealed class ListenersTests
{
    [Fact]
    public void Raises_in_join_order_over_a_snapshot_and_removes_the_last_equal_subscription()
    {
        var heard = new List<string>();
        var listeners = new Listeners<Action<int>>();
        Action<int> a = n => heard.Add("a" + n);
        Action<int> late = n => heard.Add("late" + n);
        Action<int> b = n =>
        {
            heard.Add("b" + n);
            // Joining and leaving during a raise count from the next raise on.
            listeners.Add(late);
            listeners.Remove(a);
        };
        listeners.Add(a);
        listeners.Add(b);
        listeners.Add(a);

        listeners.Raise(1);
        // The removal took the later "a": the list is now a, b, late.
        listeners.Raise(2);

        Assert.Equal(["a1", "b1", "a1", "a2", "b2", "late2"], heard);
        Assert.Equal(3, listeners.Count); // b, late, late
    }

    [Fact]
    public void A_raise_from_inside_a_subscriber_does_not_disturb_the_outer_raise()
    {
        var heard = new List<string>();
        var listeners = new Listeners<Action>();
        var depth = 0;
        listeners.Add(() =>
        {
            heard.Add("outer" + depth);
            if (depth++ == 0)
                listeners.Raise();
        });
        listeners.Add(() => heard.Add("second"));

        listeners.Raise();

        Assert.Equal(["outer0", "outer1", "second", "second"], heard);
    }
}
