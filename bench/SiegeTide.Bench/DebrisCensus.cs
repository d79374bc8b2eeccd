// DebrisCensus: what keeps the physics step busy in a headless autoplay run, body by body. Every frame it
// asks the world for its dynamic bodies and files each as a crate board (a burst crate's side), a freed
// wall chunk or other (ragdoll pieces, cannonballs): per stage, how many of each are awake on a mean frame,
// how many contacts an awake one holds (and how many of those are with the static island), and how many
// awake debris bodies share an island with a moving kinematic body (a walking soldier's capsule, which
// keeps the whole island awake). Per body, how long it stays awake after it first wakes, and how often
// it is woken again after its first sleep, and on the frames it is awake after its first contact, why:
// moving itself, held by a moving kinematic body or another moving body of its island, or still with its
// rest timer running. --list names the bodies that never slept (and where they last touched something),
// --trace prints a few boards' speed, spin and contacts every 5 frames.
using System.Globalization;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Flow;

namespace SiegeTide.Bench;

public static class DebrisCensus
{
    private const int Kinds = 3;
    private static readonly string[] _kindNames = ["board", "chunk", "other"];

    private sealed class Track
    {
        public int Kind;
        public int Since;
        public int FirstSleep = -1;
        public int Wakes;
        public bool WasAwake;
        public int AwakeFrames;
        public int HeldFrames;
        public int SlowFrames;
        public double Speed;
        public double Spin;
        public float LastY;
        public float LastSpeed;
        public int LastContactFrame = -1;
        public int FirstContactFrame = -1;
        // Awake frames after the first contact: moving itself, still but a moving kinematic in its island,
        // still but another body of its island moving, still with a still island (the rest timer running).
        public readonly int[] Why = new int[4];
        public readonly System.Text.StringBuilder Trace = new();
        public System.Numerics.Vector3 LastContactAt;
        public int LastFrame;
    }

    private sealed class Stage(string name)
    {
        public readonly string Name = name;
        public int Frames;
        public readonly long[] Awake = new long[Kinds];
        public readonly long[] Contacts = new long[Kinds];
        public readonly long[] StaticContacts = new long[Kinds];
        public long DebrisAwake;
        public long HeldByKinematic;
        public long WithKinematic;
    }

    public static int Run(string[] args)
    {
        var run = StageRun.Parse("debris", args, 1f, "--list", "--trace");
        if (run == null || !run.StartLevel())
            return 2;
        var frames = (int)MathF.Round(run.Seconds * 60f);
        var driver = new HeadlessDriver();
        var states = new List<DynamicBodyState>();
        var tracks = new Dictionary<Rigidbody, Track>();
        var finished = new List<Track>();
        var stages = new List<Stage>();
        Scene? lastScene = null;
        var lastState = int.MinValue;
        for (var i = 0; i < frames; i++)
        {
            var scene = SceneManager.ActiveScene;
            var state = GameController.Inst is { } controller ? (int)controller.State : -1;
            if (scene != lastScene || state != lastState)
            {
                if (scene != lastScene)
                {
                    finished.AddRange(tracks.Values);
                    tracks.Clear();
                }
                lastScene = scene;
                lastState = state;
                stages.Add(new Stage($"{scene.Name} {(state < 0 ? "-" : ((GameState)state).ToString())}"));
            }
            driver.Step();
            var stage = stages[^1];
            stage.Frames++;
            if (PhysicsWorld.Active is not { } world)
                continue;
            world.DynamicBodies(states);
            foreach (var s in states)
            {
                var kind = s.Owner.SceneObject.Name == "Side" ? 0 : s.Owner.GetComponent<WallChunk>() != null ? 1 : 2;
                // Tracked from its first awake frame: a chunk still in its wall is a dynamic body asleep.
                if (!tracks.TryGetValue(s.Owner, out var t))
                {
                    if (!s.Awake)
                        continue;
                    t = new Track { Kind = kind, Since = i, WasAwake = true };
                    tracks[s.Owner] = t;
                }
                if (!s.Awake && t.FirstSleep < 0)
                    t.FirstSleep = i;
                if (s.Awake && !t.WasAwake && t.FirstSleep >= 0)
                    t.Wakes++;
                t.WasAwake = s.Awake;
                if (!s.Awake)
                    continue;
                t.AwakeFrames++;
                t.LastY = s.Owner.Transform.Position.Y;
                t.LastSpeed = s.Speed;
                t.LastFrame = i;
                if (run.Has("--trace") && t.Kind == 0 && (i - t.Since) % 5 == 0 && t.Trace.Length < 4000)
                    t.Trace.Append(string.Create(CultureInfo.InvariantCulture, $" [{(i - t.Since) / 60.0:0.00}s v{s.Speed:0.00} w{s.Spin:0.00} c{s.Contacts} y{s.Owner.Transform.Position.Y:0.00}]"));
                if (t.FirstContactFrame >= 0)
                    t.Why[!s.Still ? 0 : s.IslandMovingKinematic > 0 ? 1 : s.IslandRestlessOthers > 0 ? 2 : 3]++;
                if (s.Contacts > 0)
                {
                    if (t.FirstContactFrame < 0)
                        t.FirstContactFrame = i;
                    t.LastContactFrame = i;
                    t.LastContactAt = s.Owner.Transform.Position;
                }
                t.Speed += s.Speed;
                t.Spin += s.Spin;
                if (s.IslandMovingKinematic > 0)
                    t.HeldFrames++;
                // Below the library's default rest thresholds (0.316 units/s and rad/s, the squares 0.1).
                if (s.Speed * s.Speed < 0.1f && s.Spin * s.Spin < 0.1f)
                    t.SlowFrames++;
                stage.Awake[kind]++;
                stage.Contacts[kind] += s.Contacts;
                stage.StaticContacts[kind] += s.StaticContacts;
                if (kind == 2)
                    continue;
                stage.DebrisAwake++;
                if (s.IslandKinematic > 0)
                    stage.WithKinematic++;
                if (s.IslandMovingKinematic > 0)
                    stage.HeldByKinematic++;
            }
        }
        finished.AddRange(tracks.Values);

        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(ci, $"debris census, level {run.Level} on, seed {run.Seed}, {run.Seconds:0.#} s of autoplay"));
        Console.WriteLine("stage              frames | awake per frame: board chunk other | contacts per awake (static): board chunk other | awake debris with kinematic in island / moving");
        foreach (var st in stages)
        {
            var n = Math.Max(1, st.Frames);
            var line = string.Create(ci, $"{st.Name,-18} {st.Frames,6} |");
            for (var k = 0; k < Kinds; k++)
                line += string.Create(ci, $" {st.Awake[k] / (double)n,6:0.0}");
            line += " |";
            for (var k = 0; k < Kinds; k++)
            {
                var a = Math.Max(1, st.Awake[k]);
                line += string.Create(ci, $" {st.Contacts[k] / (double)a,5:0.0} ({st.StaticContacts[k] / (double)a,4:0.0})");
            }
            var d = Math.Max(1, st.DebrisAwake);
            line += string.Create(ci, $" | {100.0 * st.WithKinematic / d,5:0}% / {100.0 * st.HeldByKinematic / d,3:0}%");
            Console.WriteLine(line);
        }
        Console.WriteLine("kind   bodies  never slept  awake s after first waking: median  p90   max   wakes after first sleep | of awake frames: moving kinematic in island, below rest thresholds; mean speed, spin");
        for (var k = 0; k < Kinds; k++)
        {
            var times = new List<double>();
            var never = 0;
            var wakes = 0;
            var count = 0;
            long awake = 0, held = 0, slow = 0;
            double speed = 0, spin = 0;
            foreach (var t in finished)
            {
                if (t.Kind != k)
                    continue;
                count++;
                awake += t.AwakeFrames;
                held += t.HeldFrames;
                slow += t.SlowFrames;
                speed += t.Speed;
                spin += t.Spin;
                wakes += t.Wakes;
                if (t.FirstSleep < 0)
                    never++;
                else
                    times.Add((t.FirstSleep - t.Since) / 60.0);
            }
            times.Sort();
            string At(double q) => times.Count == 0 ? "-" : times[Math.Min(times.Count - 1, (int)(q * times.Count))].ToString("0.00", ci);
            Console.WriteLine(string.Create(ci, $"{_kindNames[k],-6} {count,6} {never,12}  {At(0.5),37} {At(0.9),5} {(times.Count == 0 ? "-" : times[^1].ToString("0.00", ci)),5} {wakes,8} | {100.0 * held / Math.Max(1, awake),4:0}% {100.0 * slow / Math.Max(1, awake),4:0}%; {speed / Math.Max(1, awake):0.00} {spin / Math.Max(1, awake):0.00}"));
        }
        Console.WriteLine("kind   slept  s from first contact to first sleep: median p90 | awake frames after first contact: moving, held by a moving kinematic, by a moving island fellow, rest timer");
        for (var k = 0; k < Kinds; k++)
        {
            var times = new List<double>();
            var why = new long[4];
            foreach (var t in finished)
            {
                if (t.Kind != k || t.FirstContactFrame < 0)
                    continue;
                for (var w = 0; w < 4; w++)
                    why[w] += t.Why[w];
                if (t.FirstSleep >= t.FirstContactFrame)
                    times.Add((t.FirstSleep - t.FirstContactFrame) / 60.0);
            }
            times.Sort();
            var all = Math.Max(1, why[0] + why[1] + why[2] + why[3]);
            string At(double q) => times.Count == 0 ? "-" : times[Math.Min(times.Count - 1, (int)(q * times.Count))].ToString("0.00", ci);
            Console.WriteLine(string.Create(ci, $"{_kindNames[k],-6} {times.Count,5} {At(0.5),43} {At(0.9),4} | {100.0 * why[0] / all,4:0}% {100.0 * why[1] / all,4:0}% {100.0 * why[2] / all,4:0}% {100.0 * why[3] / all,4:0}%"));
        }
        if (run.Has("--trace"))
        {
            var shown = 0;
            foreach (var t in finished)
            {
                if (t.Kind == 0 && t.FirstSleep >= 0 && shown++ < 4)
                    Console.WriteLine($"board asleep after {(t.FirstSleep - t.Since) / 60.0:0.00} s:{t.Trace}");
            }
        }
        if (run.Has("--list"))
        {
            foreach (var t in finished)
            {
                if (t.FirstSleep < 0)
                    Console.WriteLine(string.Create(ci, $"  never slept: {_kindNames[t.Kind]} awake {t.AwakeFrames / 60.0:0.0} s, last y {t.LastY:0.0}, last speed {t.LastSpeed:0.00}, contacts held {100.0 * t.HeldFrames / Math.Max(1, t.AwakeFrames):0}% by a moving kinematic; last touched something {(t.LastFrame - t.LastContactFrame) / 60.0:0.00} s before at {t.LastContactAt:0.0}"));
            }
        }
        BenchBoot.Stop(run.DataDir!);
        return 0;
    }
}
