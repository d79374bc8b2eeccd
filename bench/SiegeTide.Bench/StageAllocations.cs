// StageAllocations: bytes allocated per frame during headless autoplay, stage by stage. Boots the game
// as the executable does (fresh stored settings in a temporary folder), lets the bot play, and files
// every frame's allocation (all threads: the physics solver may run on workers) under the scene and
// stage it began in. The median frame is the steady state; the mean also carries the one-off events
// (a shot, a crate landing, a scene load, which is filed under the stage that asked for it).
// The bookkeeping inside the measured loop writes only into preallocated arrays, so it adds nothing.
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Diagnostics;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Flow;

namespace SiegeTide.Bench;

public static class StageAllocations
{
    private const int MaxBuckets = 64;

    public static int Run(string[] args)
    {
        var run = StageRun.Parse("stage-alloc", args, 2f, "--census", "--top", "--step-bytes");
        if (run == null)
            return 2;
        if (!run.StartLevel())
            return 2;
        var (level, seed, seconds, census, dataDir) = (run.Level, run.Seed, run.Seconds, run.Has("--census"), run.DataDir!);

        var driver = new HeadlessDriver();
        // Warm-up: the first second pays for the JIT and first-use caches.
        driver.Step(60);
        var frames = (int)(seconds * 60f) - 60;
        var bytes = new long[frames];
        var ownBytes = new long[frames];
        var bucketOf = new int[frames];
        var scenes = new Scene[MaxBuckets];
        var states = new int[MaxBuckets];
        var buckets = 0;
        var current = -1;
        // With --step-bytes the frame profiler's clock is the game thread's allocation counter (its table
        // then reads bytes per frame by step, over the whole run, where it reads milliseconds).
        if (run.Has("--step-bytes"))
        {
            FrameProfiler.Now = static () => GC.GetAllocatedBytesForCurrentThread() * Stopwatch.Frequency / 1000;
            FrameProfiler.Enabled = true;
        }
        var before = GC.GetTotalAllocatedBytes(true);
        for (var i = 0; i < frames; i++)
        {
            var scene = SceneManager.ActiveScene;
            var state = GameController.Inst is { } controller ? (int)controller.State : -1;
            if (current < 0 || scenes[current] != scene || states[current] != state)
            {
                current = -1;
                for (var b = 0; b < buckets; b++)
                {
                    if (scenes[b] == scene && states[b] == state)
                        current = b;
                }
                if (current < 0 && buckets < MaxBuckets)
                {
                    current = buckets++;
                    scenes[current] = scene;
                    states[current] = state;
                }
                current = Math.Max(current, 0);
                // What the physics world holds as each stage begins: bodies, pairs, and what meets what.
                if (census && PhysicsWorld.Active is { } world)
                    Console.WriteLine($"{scene.Name} {(state < 0 ? "-" : ((GameState)state).ToString())}: {world.Census()}\n{world.PairCensus(5)}");
            }
            var own = GC.GetAllocatedBytesForCurrentThread();
            driver.Step();
            ownBytes[i] = GC.GetAllocatedBytesForCurrentThread() - own;
            var after = GC.GetTotalAllocatedBytes(true);
            bytes[i] = after - before;
            bucketOf[i] = current;
            before = after;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stage allocations, level {level}, seed {seed}, {seconds:0.#} s of autoplay (bytes per frame, all threads)"));
        // "game" is the mean of the game thread's own bytes: the rest is the workers' and the runtime's threads.
        Console.WriteLine("scene  stage       frames      mean    median       p90       max      game");
        var scratch = new List<long>(frames);
        long total = 0;
        for (var b = 0; b < buckets; b++)
        {
            scratch.Clear();
            long sum = 0;
            long ownSum = 0;
            for (var i = 0; i < frames; i++)
            {
                if (bucketOf[i] != b)
                    continue;
                scratch.Add(bytes[i]);
                sum += bytes[i];
                ownSum += ownBytes[i];
            }
            scratch.Sort();
            total += sum;
            var n = scratch.Count;
            var stage = states[b] < 0 ? "-" : ((GameState)states[b]).ToString();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{scenes[b].Name,-6} {stage,-10} {n,7} {sum / (double)n,9:0.0} {scratch[n / 2],9} {scratch[Math.Min(n - 1, (int)(n * 0.9))],9} {scratch[n - 1],9} {ownSum / (double)n,9:0.0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"all               {frames,7} {total / (double)frames,9:0.0}"));
        // The frames that allocated most, with the game time they began at (alloc-census --from takes it).
        if (run.Has("--top"))
        {
            var order = new int[frames];
            for (var i = 0; i < frames; i++)
                order[i] = i;
            Array.Sort(order, (a, b) => bytes[b].CompareTo(bytes[a]));
            Console.WriteLine("largest frames: frame  game time (s)  scene  stage  bytes");
            for (var k = 0; k < Math.Min(30, frames) && bytes[order[k]] > 0; k++)
            {
                var i = order[k];
                var b = bucketOf[i];
                var stage = states[b] < 0 ? "-" : ((GameState)states[b]).ToString();
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 60,7} {(i + 60) / 60f,8:0.000}  {scenes[b].Name,-6} {stage,-10} {bytes[i],9}"));
            }
        }
        if (run.Has("--step-bytes"))
        {
            FrameProfiler.Enabled = false;
            Console.WriteLine("the game thread's bytes per frame, by step of the frame (over every frame):");
            Console.WriteLine(FrameProfiler.Table());
        }
        BenchBoot.Stop(dataDir);
        return 0;
    }
}
