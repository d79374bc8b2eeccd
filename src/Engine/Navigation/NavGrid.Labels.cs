// NavGrid: connected components. Cells that an agent can walk between share a label (edge neighbours
// suffice: a diagonal step needs both side cells free, so it never joins what edges leave apart).
// Labels are recomputed lazily, once after any number of carving changes, by the first query that needs them.
namespace SiegeTide.Engine.Navigation;

public sealed partial class NavGrid
{
    private readonly int[] _label;
    private readonly int[] _labelQueue;
    private bool _labelsDirty = true;

    /// <summary>How many separate walkable regions the grid has now.</summary>
    public int ComponentCount
    {
        get
        {
            EnsureLabels();
            return _componentCount;
        }
    }

    private int _componentCount;

    /// <summary>The component label of a cell (0, 1, …), or −1 when the cell is not walkable.</summary>
    public int LabelOf(int index)
    {
        EnsureLabels();
        return _label[index];
    }

    /// <summary>Brings the labels up to date with the carving; cheap when nothing changed.</summary>
    public void EnsureLabels()
    {
        if (!_labelsDirty)
            return;
        _labelsDirty = false;
        Array.Fill(_label, -1);
        var next = 0;
        var n = _area.Length;
        for (var seed = 0; seed < n; seed++)
        {
            if (_label[seed] != -1 || _area[seed] == NavAreas.None)
                continue;
            Flood(seed, next++);
        }
        _componentCount = next;
    }

    private void Flood(int seed, int label)
    {
        var queue = _labelQueue;
        var head = 0;
        var tail = 0;
        queue[tail++] = seed;
        _label[seed] = label;
        var w = Width;
        var n = _area.Length;
        while (head < tail)
        {
            var i = queue[head++];
            var x = i % w;
            if (x > 0)
                Visit(i - 1);
            if (x < w - 1)
                Visit(i + 1);
            if (i >= w)
                Visit(i - w);
            if (i + w < n)
                Visit(i + w);
        }

        void Visit(int j)
        {
            if (_label[j] == -1 && _area[j] != NavAreas.None)
            {
                _label[j] = label;
                queue[tail++] = j;
            }
        }
    }
}
