// StateChecksum: one number for the state of the game at a moment, so that a replay that drifts from
// its recording is caught at the second it drifts, not through coarse totals at the end. It hashes the
// frame number and the world pose of every active object of the active scene, in hierarchy order
// (every physics body's object among them), and whatever the game adds through GameValues (its stage,
// counters and coins). ChecksumTrail keeps one per whole second of game time.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Replay;

public static class StateChecksum
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    /// <summary>The game's own contribution (stage, counters, coins); null adds nothing.</summary>
    public static Func<ulong>? GameValues { get; set; }

    public static ulong Compute()
    {
        var h = Mix(Offset, (ulong)Time.FrameCount);
        // By index: a foreach over the read-only list would box its enumerator every second.
        var roots = SceneManager.ActiveScene.RootObjects;
        for (var i = 0; i < roots.Count; i++)
            h = Hash(roots[i], h);
        if (GameValues != null)
            h = Mix(h, GameValues());
        return h;
    }

    public static ulong Mix(ulong h, ulong value)
    {
        for (var i = 0; i < 8; i++)
        {
            h ^= (value >> (i * 8)) & 0xFF;
            h *= Prime;
        }
        return h;
    }

    private static ulong Hash(SceneObject obj, ulong h)
    {
        if (!obj.ActiveSelf)
            return h;
        var t = obj.Transform;
        h = Mix(h, Bits(t.Position));
        var r = t.Rotation;
        h = Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(r.X) << 32) | BitConverter.SingleToUInt32Bits(r.Y));
        h = Mix(h, ((ulong)BitConverter.SingleToUInt32Bits(r.Z) << 32) | BitConverter.SingleToUInt32Bits(r.W));
        for (var i = 0; i < t.ChildCount; i++)
            h = Hash(t.GetChild(i).SceneObject, h);
        return h;
    }

    private static ulong Bits(Vector3 v) =>
        ((ulong)BitConverter.SingleToUInt32Bits(v.X) << 32) ^ ((ulong)BitConverter.SingleToUInt32Bits(v.Y) << 16) ^ BitConverter.SingleToUInt32Bits(v.Z);

    internal static void Reset() => GameValues = null;
}

/// <summary>The state checksum at each whole second of game time, as "second:hex".</summary>
/// <remarks>The numbers are kept as they are and written out as text only when asked, so a running game makes no string per second.</remarks>
public sealed class ChecksumTrail
{
    // Ten minutes of game time before the list first grows.
    private readonly List<(int Second, ulong Checksum)> _entries = new(600);
    private int _nextSecond = 1;

    /// <summary>Every checksum so far, as "second:hex" (made anew on each call: for the end of a run).</summary>
    public IReadOnlyList<string> Entries
    {
        get
        {
            var texts = new List<string>(_entries.Count);
            foreach (var (second, checksum) in _entries)
                texts.Add(second.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + checksum.ToString("x16", System.Globalization.CultureInfo.InvariantCulture));
            return texts;
        }
    }

    /// <summary>Call after each frame.</summary>
    public void AfterFrame()
    {
        if (Time.GameTime + 1e-4f < _nextSecond)
            return;
        _entries.Add((_nextSecond, StateChecksum.Compute()));
        _nextSecond = (int)MathF.Floor(Time.GameTime + 1e-4f) + 1;
    }
}
