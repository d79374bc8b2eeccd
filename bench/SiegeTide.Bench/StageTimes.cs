// StageTimes: where a whole headless autoplay run spends its wall time, stage by stage. Boots the game as
// the executable does, lets the bot play from the given level on for S seconds of game time with the frame
// profiler on, and files every frame (its wall time and each profiled step's share) under the scene and
// stage it began in (with --library, the physics library's own split of its step too; with --marks, the clock as each stage begins). Nothing is skipped: the first frames' compiling and each scene load count where they
// happen, as they do in the executable's run. Stages that recur in a later level get their own row.
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Flow;

namespace SiegeTide.Bench;

public static class StageTimes
{
    private const int MaxBuckets = 128;

    // The steps a headless frame spends its time in (the drawing steps stay at zero).
    private static readonly ProfileStep[] _shown =
    [
        ProfileStep.SceneLoad, ProfileStep.Starts, ProfileStep.PhysicsSync, ProfileStep.PhysicsStep, ProfileStep.Contacts,
        ProfileStep.Updates, ProfileStep.Navigation, ProfileStep.Animation, ProfileStep.Tweens, ProfileStep.LateUpdate,
    ];

    public static int Run(string[] args)
    {
        var run = StageRun.Parse("stage-time", args, 1f, "--library", "--marks");
        if (run == null)
            return 2;
        if (!run.StartLevel())
            return 2;
        var (level, seed, seconds, library, marks, dataDir) = (run.Level, run.Seed, run.Seconds, run.Has("--library"), run.Has("--marks"), run.DataDir!);
        FrameProfiler.Enabled = true;

        var frames = (int)MathF.Round(seconds * 60f);
        var names = new string[MaxBuckets];
        var counts = new int[MaxBuckets];
        var wall = new double[MaxBuckets];
        var steps = new double[MaxBuckets, FrameProfiler.StepCount];
        var frameMs = new double[frames];
        var bucketOf = new int[frames];
        var previous = new double[FrameProfiler.StepCount];
        var stepNames = PhysicsWorld.StepTimingNames;
        var treeNames = PhysicsWorld.BroadPhaseTimingNames;
        var stepNow = new double[stepNames.Length + 1];
        var treeNow = new double[treeNames.Length + 1];
        var librarySum = new double[MaxBuckets, stepNames.Length + treeNames.Length];
        var buckets = 0;
        Scene? lastScene = null;
        var lastState = int.MinValue;
        var current = 0;
        var driver = new HeadlessDriver();
        var total = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            var scene = SceneManager.ActiveScene;
            var state = GameController.Inst is { } controller ? (int)controller.State : -1;
            if (scene != lastScene || state != lastState)
            {
                lastScene = scene;
                lastState = state;
                current = Math.Min(buckets, MaxBuckets - 1);
                // The clock reading as the stage begins, for cutting a profiler's record by stage (perf's --time
                // with its clock set to the monotonic one, which the Stopwatch reads on Linux).
                if (marks)
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"mark {scene.Name} {(state < 0 ? "-" : ((GameState)state).ToString())} {Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency:0.000000}"));
                if (buckets < MaxBuckets)
                {
                    names[buckets] = $"{scene.Name} {(state < 0 ? "-" : ((GameState)state).ToString())}";
                    buckets++;
                }
            }
            var t0 = Stopwatch.GetTimestamp();
            driver.Step();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            frameMs[i] = ms;
            bucketOf[i] = current;
            counts[current]++;
            wall[current] += ms;
            var n = FrameProfiler.Frames;
            for (var s = 0; s < FrameProfiler.StepCount; s++)
            {
                var sum = FrameProfiler.Mean((ProfileStep)s) * n;
                steps[current, s] += sum - previous[s];
                previous[s] = sum;
            }
            // The library's split of the frame's last step (a frame takes one step at the headless 1/60 s).
            if (library && PhysicsWorld.Active is { } w)
            {
                w.LastStepTimings(stepNow, treeNow);
                for (var k = 0; k < stepNames.Length; k++)
                    librarySum[current, k] += stepNow[k];
                for (var k = 0; k < treeNames.Length; k++)
                    librarySum[current, stepNames.Length + k] += treeNow[k];
            }
        }
        var totalMs = Stopwatch.GetElapsedTime(total).TotalMilliseconds;

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"stage times, level {level} on, seed {seed}, {seconds:0.#} s of autoplay, {Jobs.WorkerCount} job workers: wall {totalMs / 1000:0.000} s ({seconds * 1000 / totalMs:0.0} simulated s per wall s)"));
        var header = "stage              frames  wall ms  mean ms median ms  max ms";
        foreach (var s in _shown)
            header += " " + Short(s).PadLeft(7);
        Console.WriteLine(header);
        var scratch = new List<double>(frames);
        for (var b = 0; b < buckets; b++)
        {
            scratch.Clear();
            for (var i = 0; i < frames; i++)
            {
                if (bucketOf[i] == b)
                    scratch.Add(frameMs[i]);
            }
            scratch.Sort();
            var n = counts[b];
            var line = string.Create(ci, $"{names[b],-18} {n,6} {wall[b],8:0.0} {wall[b] / n,8:0.000} {scratch[n / 2],9:0.000} {scratch[n - 1],7:0.0}");
            foreach (var s in _shown)
                line += string.Create(ci, $" {steps[b, (int)s] / n,7:0.000}");
            Console.WriteLine(line);
            if (!library)
                continue;
            var split = "    library:";
            for (var k = 0; k < stepNames.Length + treeNames.Length; k++)
            {
                var name = k < stepNames.Length ? stepNames[k] : "tree." + treeNames[k - stepNames.Length];
                if (librarySum[b, k] / n >= 0.0005)
                    split += string.Create(ci, $" {name} {librarySum[b, k] / n:0.000}");
            }
            Console.WriteLine(split);
        }
        BenchBoot.Stop(dataDir);
        return 0;
    }

    private static string Short(ProfileStep step) => step switch
    {
        ProfileStep.SceneLoad => "load",
        ProfileStep.Starts => "starts",
        ProfileStep.PhysicsSync => "sync",
        ProfileStep.PhysicsStep => "step",
        ProfileStep.Contacts => "contact",
        ProfileStep.Updates => "update",
        ProfileStep.Navigation => "nav",
        ProfileStep.Animation => "anim",
        ProfileStep.Tweens => "tweens",
        ProfileStep.LateUpdate => "late",
        _ => step.ToString(),
    };
}
