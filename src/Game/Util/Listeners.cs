// Listeners: the subscribers of a game event that many objects join and leave in play (every soldier
// hears the towers' shots and the castle's fall). A multicast delegate makes a new invocation array on
// every += and -=, so a deploy of a hundred soldiers made a hundred arrays of growing length; this list
// grows once to its high water (or is sized at load with Reserve) and then joins and leaves in place.
// It behaves as the multicast event did: subscribers are called in the order they joined, over a
// snapshot taken when the raise began (one that joins or leaves meanwhile counts from the next raise),
// and a removal takes out the last subscription equal to the one given.
namespace SiegeTide.Game.Util;

public sealed class Listeners<T>
    where T : Delegate
{
    private readonly List<T> m_items = [];
    private T[] m_snapshot = [];
    private int m_raising;

    public int Count => m_items.Count;

    public void Add(T? listener)
    {
        if (listener != null)
            m_items.Add(listener);
    }

    public void Remove(T? listener)
    {
        if (listener == null)
            return;
        for (var i = m_items.Count - 1; i >= 0; i--)
        {
            if (m_items[i].Equals(listener))
            {
                m_items.RemoveAt(i);
                return;
            }
        }
    }

    public void Clear()
    {
        m_items.Clear();
        Array.Clear(m_snapshot);
    }

    /// <summary>Room for <paramref name="more"/> subscribers beyond those joined now, so that joining them allocates nothing.</summary>
    public void Reserve(int more)
    {
        var count = m_items.Count + more;
        m_items.EnsureCapacity(count);
        if (m_snapshot.Length < count)
            Array.Resize(ref m_snapshot, count);
    }

    /// <summary>The subscribers as they stand, for one raise; pair it with <see cref="EndRaise"/>.</summary>
    internal ReadOnlySpan<T> BeginRaise()
    {
        // A raise from inside a subscriber gets its own copy; the outer raise goes on over its snapshot.
        if (m_raising++ > 0)
            return m_items.ToArray();
        if (m_snapshot.Length < m_items.Count)
            Array.Resize(ref m_snapshot, m_items.Capacity);
        m_items.CopyTo(m_snapshot);
        return m_snapshot.AsSpan(0, m_items.Count);
    }

    internal void EndRaise(int raised)
    {
        if (--m_raising == 0)
            Array.Clear(m_snapshot, 0, Math.Min(raised, m_snapshot.Length));
    }
}

public static class ListenersRaise
{
    public static void Raise(this Listeners<Action> listeners)
    {
        var all = listeners.BeginRaise();
        try
        {
            foreach (var listener in all)
                listener();
        }
        finally
        {
            listeners.EndRaise(all.Length);
        }
    }

    public static void Raise<T1>(this Listeners<Action<T1>> listeners, T1 a)
    {
        var all = listeners.BeginRaise();
        try
        {
            foreach (var listener in all)
                listener(a);
        }
        finally
        {
            listeners.EndRaise(all.Length);
        }
    }

    public static void Raise<T1, T2>(this Listeners<Action<T1, T2>> listeners, T1 a, T2 b)
    {
        var all = listeners.BeginRaise();
        try
        {
            foreach (var listener in all)
                listener(a, b);
        }
        finally
        {
            listeners.EndRaise(all.Length);
        }
    }
}
