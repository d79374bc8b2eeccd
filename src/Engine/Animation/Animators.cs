// Animators: every enabled animator, stepped once per frame at step 6a (after OnUpdate, before
// routines) by game time, in the order they were enabled. Animators enabled during the step wait for the
// next frame; one disabled during it (by an event) is skipped from then on. Reset by EngineState.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Animation;

public static class Animators
{
    private static readonly List<Animator?> _live = [];
    private static readonly HashSet<(AnimationClip?, string, string)> _warned = [];
    private static bool _stepping;
    private static int _holes;

    /// <summary>Enabled animators now.</summary>
    public static int Count => _live.Count - _holes;

    /// <summary>Frame step 6a: advances and poses every enabled animator by <paramref name="deltaTime"/> game seconds.</summary>
    public static void Step(float deltaTime)
    {
        _stepping = true;
        var n = _live.Count;
        try
        {
            for (var i = 0; i < n; i++)
            {
                var a = _live[i];
                if (a == null)
                    continue;
                try
                {
                    a.Advance(deltaTime);
                }
                catch (Exception e)
                {
                    Log.Error($"Animator on '{a.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            _stepping = false;
        }
        if (_holes > 0)
            Compact();
    }

    internal static void Add(Animator a)
    {
        if (a.RegistryIndex >= 0)
            return;
        a.RegistryIndex = _live.Count;
        _live.Add(a);
    }

    internal static void Remove(Animator a)
    {
        var i = a.RegistryIndex;
        if (i < 0 || i >= _live.Count || _live[i] != a)
            return;
        a.RegistryIndex = -1;
        _live[i] = null;
        _holes++;
        if (!_stepping)
            Compact();
    }

    /// <summary>True the first time a fault is reported for this clip, name and object name.</summary>
    internal static bool FirstWarning(AnimationClip? clip, string what, string objectName) => _warned.Add((clip, what, objectName));

    // Keeps the enable order; runs only after removals.
    private static void Compact()
    {
        var w = 0;
        for (var r = 0; r < _live.Count; r++)
        {
            var a = _live[r];
            if (a == null)
                continue;
            a.RegistryIndex = w;
            _live[w++] = a;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = 0;
    }

    public static void Reset()
    {
        foreach (var a in _live)
        {
            if (a != null)
                a.RegistryIndex = -1;
        }
        _live.Clear();
        _warned.Clear();
        _holes = 0;
        _stepping = false;
    }
}
