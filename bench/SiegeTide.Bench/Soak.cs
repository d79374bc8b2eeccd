// Soak: the bot plays level after level headless through the game's own flow (a win loads the next
// level, a loss the same one again, after the last level comes the first) and every fifth attempt is
// restarted half way through, as the pause dialog's Restart does. After each level it prints what a
// leak would make grow: the managed heap after a full collection, the process's resident memory, the
// objects of the scene that replaced it, the pooled copies, the physics worlds not yet disposed, the
// live tweens, and the level's frame median and 99th percentile.
// Usage: soak [LEVELS] [--seed=N] (default 100 levels, seed 1).
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Pooling;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Flow;

namespace SiegeTide.Bench;

public static class Soak
{
    private const float RestartAfterSeconds = 15f;
    private const float GiveUpSeconds = 300f;

    public static int Run(string[] args)
    {
        var levels = 100;
        var seed = 1;
        foreach (var a in args)
        {
            if (a.StartsWith("--seed=", StringComparison.Ordinal) && int.TryParse(a["--seed=".Length..], CultureInfo.InvariantCulture, out var s))
                seed = s;
            else if (int.TryParse(a, CultureInfo.InvariantCulture, out var n) && n > 0)
                levels = n;
            else
            {
                Console.Error.WriteLine($"soak: unknown argument '{a}'. Usage: soak [LEVELS] [--seed=N]");
                return 2;
            }
        }

        var dataDir = BenchBoot.Start("soak", seed);
        var first = SceneManager.GetSceneNameByBuildIndex(1);
        LevelManager.Instance.LoadScene(first);
        AutoplayBot.Create();

        var result = "";
        void OnState(GameState state)
        {
            if (state is GameState.Won or GameState.Lost)
                result = state == GameState.Won ? "won" : "lost";
        }
        GameController.StateChanged += OnState;

        var driver = new HeadlessDriver();
        var process = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        long totalFrames = 0;
        var frames = new List<double>(20_000);
        Console.WriteLine($"soak: {levels} levels, seed {seed}");
        Console.WriteLine("  n level result   frames  median ms  p99 ms  heap MB   RSS MB  objects  pooled  worlds  tweens");
        driver.Step(); // the first level's load frame
        for (var n = 1; n <= levels; n++)
        {
            var scene = SceneManager.ActiveScene;
            var name = scene.Name;
            var restart = n % 5 == 0;
            var start = Time.GameTime;
            frames.Clear();
            result = "";
            while (SceneManager.ActiveScene == scene)
            {
                if (restart && result.Length == 0 && Time.GameTime - start > RestartAfterSeconds)
                {
                    result = "restart";
                    LevelManager.Instance.Reset();
                }
                if (Time.GameTime - start > GiveUpSeconds)
                {
                    result = "stuck";
                    LevelManager.Instance.Reset();
                }
                var t0 = Stopwatch.GetTimestamp();
                driver.Step();
                frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            totalFrames += frames.Count;
            frames.Sort();
            // The next scene has loaded (its first frame ran): what is left of the old one should be gone.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            process.Refresh();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,3} {name,-5} {(result.Length > 0 ? result : "?"),-7} {frames.Count,7} {Percentile(frames, 50),10:0.000} {Percentile(frames, 99),7:0.000} {heap / 1048576.0,8:0.0} {process.WorkingSet64 / 1048576.0,8:0.0} {CountObjects(SceneManager.ActiveScene),8} {ObjectPool.Current.CopiesAlive,7} {PhysicsWorld.LiveCount,7} {Tweens.ActiveCount,7}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soak: {totalFrames} frames, {Time.GameTime:0} s of game time in {clock.Elapsed.TotalSeconds:0} s"));
        GameController.StateChanged -= OnState;
        BenchBoot.Stop(dataDir);
        return 0;
    }

    private static double Percentile(List<double> sorted, double p) =>
        sorted.Count == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];


    private static int CountObjects(Scene scene)
    {
        var count = 0;
        foreach (var root in scene.RootObjects)
            count += CountTree(root.Transform);
        return count;
    }

    private static int CountTree(Transform t)
    {
        var count = 1;
        for (var i = 0; i < t.ChildCount; i++)
            count += CountTree(t.GetChild(i));
        return count;
    }
}
