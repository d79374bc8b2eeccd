// NavStamp: the cells one carving took from a grid. The grid adds a blocker to each and takes it back
// only while the stamp is live, so undoing it twice, or on another grid, cannot free a cell that other
// obstacles still cover. An obstacle keeps one and reuses it, so re-carving allocates nothing.
namespace SiegeTide.Engine.Navigation;

public sealed class NavStamp
{
    internal int[] Cells = new int[16];

    /// <summary>How many cells it holds.</summary>
    public int Count { get; internal set; }

    /// <summary>The grid it is stamped on, or null when it is not.</summary>
    public NavGrid? Grid { get; internal set; }

    public bool IsLive => Grid != null;
}
