// StageWallClock: where a run's wall time went, stretch by stretch: each run of frames that one scene spent
// in one stage of its level (the menu has no stage: "-") gets one entry with its frames, their wall time,
// the slowest of them, and the time the main thread spent compiling code during them. A frame counts under
// the scene and stage it ended in, so a frame that loaded a scene counts under the new scene's first stage.
// A headless level is over in well under a second, and its wall time sits in a few places: the first frame
// and each load, the first seconds of each stage (code met for the first time), and the steady frames; the
// report's totals hide which. Entries are made only when the stage changes; a frame costs one read of the compiler's clock.
using System.Runtime;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Flow;

namespace SiegeTide;

public sealed class StageWallClock
{
    // A window left running through level after level adds six a level; past this many, the last one grows.
    public const int MaxEntries = 512;

    private readonly List<StageWall> _entries = [];
    private Scene? _scene;
    private int _state = int.MinValue;
    private int _frames;
    private double _wallMs;
    private double _slowestMs;
    private double _compileMs;
    private double _compiledBefore;

    public StageWallClock()
    {
        _compiledBefore = CompiledMs();
    }

    /// <summary>The stretches so far, the current one included.</summary>
    public IReadOnlyList<StageWall> Entries()
    {
        var all = new List<StageWall>(_entries);
        if (Current() is { } current)
            Add(all, current);
        return all;
    }

    /// <summary>Files a frame of <paramref name="milliseconds"/> under the scene and stage it ended in.</summary>
    public void AfterFrame(double milliseconds)
    {
        var scene = SceneManager.ActiveScene;
        var state = GameController.Inst is { } controller ? (int)controller.State : -1;
        if (!ReferenceEquals(scene, _scene) || state != _state)
        {
            if (Current() is { } finished)
                Add(_entries, finished);
            _scene = scene;
            _state = state;
            _frames = 0;
            _wallMs = 0;
            _slowestMs = 0;
            _compileMs = 0;
        }
        _frames++;
        _wallMs += milliseconds;
        _slowestMs = Math.Max(_slowestMs, milliseconds);
        var compiled = CompiledMs();
        _compileMs += compiled - _compiledBefore;
        _compiledBefore = compiled;
    }

    private StageWall? Current() => _frames == 0 || _scene == null
        ? null
        : new StageWall(_scene.Name, _state < 0 ? "-" : ((GameState)_state).ToString(), _frames,
            Math.Round(_wallMs, 3), Math.Round(_slowestMs, 3), Math.Round(_compileMs, 3));

    private static void Add(List<StageWall> entries, StageWall entry)
    {
        if (entries.Count < MaxEntries)
        {
            entries.Add(entry);
            return;
        }
        var last = entries[^1];
        entries[^1] = last with
        {
            Frames = last.Frames + entry.Frames,
            WallMs = Math.Round(last.WallMs + entry.WallMs, 3),
            SlowestMs = Math.Max(last.SlowestMs, entry.SlowestMs),
            CompileMs = Math.Round(last.CompileMs + entry.CompileMs, 3),
        };
    }

    // The main thread's time in the JIT compiler since it started.
    private static double CompiledMs() => JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds;
}

/// <summary>One stretch of frames a scene spent in one stage: how many, their wall time, the slowest, and the main thread's compiling in them.</summary>
public sealed record StageWall(string Scene, string Stage, int Frames, double WallMs, double SlowestMs, double CompileMs);
