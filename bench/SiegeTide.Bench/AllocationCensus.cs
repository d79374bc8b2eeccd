// AllocationCensus: what a stretch of frames allocates, object by object. It plays the raid (as "raid"
// does) or the headless autoplay of a level (as "stage-alloc" does) up to the start of the stretch,
// collects the heap, then holds the collector off while the stretch runs. A snapshot of the process is
// then read with the runtime's heap reader (a full dump in the temporary folder, about 0.6 GB, deleted
// afterwards) and the objects of the youngest generation and of the large-object heap ("[large]") are
// listed by type (count and bytes, largest first), with the texts of the new strings, the names of the
// new scene objects (which templates were copied), what each new delegate calls, and, for the types
// given with --referrers, which field of which type holds them (a large object with its size; a list growing shows as its array held
// by the list). Measured here, the youngest generation also keeps a few megabytes of objects from before
// the stretch (and the large-object heap all of its own): run the same stretch with --frames=1 and
// compare, the difference is what the stretch made. No call stacks; the total allocated is exact.
using System.Globalization;
using System.Runtime;
using Microsoft.Diagnostics.Runtime;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Flow;

namespace SiegeTide.Bench;

public static class AllocationCensus
{
    private const long NoCollectionBytes = 200L * 1024 * 1024;

    private const string Usage = "alloc-census raid [--soldiers=N] [--seed=N] [--from=S] [--frames=N] [--referrers=T1,T2] | alloc-census level [--level=NN] [--seed=N] [--from=S] [--frames=N] [--referrers=T1,T2]";

    public static int Run(string[] args)
    {
        if (args.Length == 0 || (args[0] != "raid" && args[0] != "level"))
        {
            Console.Error.WriteLine("alloc-census: usage: " + Usage);
            return 2;
        }
        var raid = args[0] == "raid";
        var soldiers = 500;
        var seed = 1;
        var level = "01";
        var from = raid ? 12f : 20f;
        var frames = 1200;
        var referred = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in args[1..])
        {
            if (a.StartsWith("--soldiers=", StringComparison.Ordinal) && int.TryParse(a["--soldiers=".Length..], CultureInfo.InvariantCulture, out var n) && n >= ShowcaseScene.SquadSize && n <= ShowcaseScene.SoldierCount)
                soldiers = n;
            else if (a.StartsWith("--seed=", StringComparison.Ordinal) && int.TryParse(a["--seed=".Length..], CultureInfo.InvariantCulture, out var s))
                seed = s;
            else if (a.StartsWith("--level=", StringComparison.Ordinal))
                level = a["--level=".Length..];
            else if (a.StartsWith("--from=", StringComparison.Ordinal) && float.TryParse(a["--from=".Length..], CultureInfo.InvariantCulture, out var t) && t >= 1f)
                from = t;
            else if (a.StartsWith("--referrers=", StringComparison.Ordinal))
                referred.UnionWith(a["--referrers=".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries));
            else if (a.StartsWith("--frames=", StringComparison.Ordinal) && int.TryParse(a["--frames=".Length..], CultureInfo.InvariantCulture, out var f) && f > 0)
                frames = f;
            else
            {
                Console.Error.WriteLine($"alloc-census: unknown argument '{a}'. Usage: {Usage}");
                return 2;
            }
        }

        var dataDir = BenchBoot.Start("alloc-census", seed);
        if (raid)
        {
            SceneManager.LoadNow(ShowcaseScene.Name);
            var army = SceneManager.FindComponent<ShowcaseArmy>()!;
            army.m_ThrowTimes = army.m_ThrowTimes[..(soldiers / ShowcaseScene.SquadSize)];
        }
        else
        {
            if (!SceneManager.BuildList.Contains(level))
            {
                Console.Error.WriteLine($"alloc-census: there is no level '{level}'.");
                return 2;
            }
            SceneManager.LoadNow(level);
            AutoplayBot.Create();
        }
        var driver = new HeadlessDriver();
        driver.Step((int)(from * 60f));
        var stageBefore = GameController.Inst is { } c0 ? c0.State.ToString() : "-";

        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        var held = GC.TryStartNoGCRegion(NoCollectionBytes);
        var before = GC.GetTotalAllocatedBytes(true);
        var collections = GC.CollectionCount(0);
        driver.Step(frames);
        var bytes = GC.GetTotalAllocatedBytes(true) - before;
        var clean = held && GC.CollectionCount(0) == collections;
        var stageAfter = GameController.Inst is { } c1 ? c1.State.ToString() : "-";

        var byType = new Dictionary<string, (long Count, long Bytes)>();
        // Two types say more by their contents: the texts of new strings, the names of new scene objects
        // (which template was copied).
        var texts = new Dictionary<string, int>();
        var objectNames = new Dictionary<string, int>();
        // What a new delegate calls, and (for the types asked for) what holds the new objects.
        var delegateTargets = new Dictionary<string, int>();
        var referrers = new Dictionary<string, int>();
        var watched = new Dictionary<ulong, string>();
        long listed = 0;
        using (var target = DataTarget.CreateSnapshotAndAttach(Environment.ProcessId))
        {
            var runtime = target.ClrVersions[0].CreateRuntime();
            foreach (var obj in runtime.Heap.EnumerateObjects())
            {
                if (!obj.IsValid || runtime.Heap.GetSegmentByAddress(obj.Address) is not { } segment)
                    continue;
                var large = segment.Kind == GCSegmentKind.Large;
                if (!large && segment.GetGeneration(obj.Address) != Generation.Generation0)
                    continue;
                var name = (large ? "[large] " : "") + (obj.Type?.Name ?? "?");
                var size = (long)obj.Size;
                var entry = byType.GetValueOrDefault(name);
                byType[name] = (entry.Count + 1, entry.Bytes + size);
                listed += size;
                if (name == "System.String")
                    Tally(texts, obj.AsString(60) ?? "");
                else if (name == "SiegeTide.Engine.Core.SceneObject")
                    Tally(objectNames, obj.ReadStringField("<Name>k__BackingField") ?? "");
                else if (obj.IsDelegate)
                    Tally(delegateTargets, name + " -> " + (obj.AsDelegate().GetDelegateTarget() is { } d ? d.Method.Type?.Name + "." + d.Method.Name + " on " + d.TargetObject.Type?.Name : "?"));
                // A large object names its size too: the one the stretch made is the one a shorter stretch lacks.
                if (referred.Contains(obj.Type?.Name ?? "?"))
                    watched[obj.Address] = large ? string.Create(CultureInfo.InvariantCulture, $"{obj.Type?.Name} ({size} B)") : obj.Type?.Name ?? "?";
            }
            if (watched.Count > 0)
            {
                foreach (var obj in runtime.Heap.EnumerateObjects())
                {
                    if (!obj.IsValid || obj.Type is not { } type || type.Name is not { } holder)
                        continue;
                    foreach (var r in obj.EnumerateReferencesWithFields(false, false))
                    {
                        if (watched.TryGetValue(r.Object.Address, out var watchedName))
                            Tally(referrers, watchedName + " <- " + holder + (r.Field is { } f ? "." + f.Name : "[]"));
                    }
                }
            }
        }
        if (GCSettings.LatencyMode == GCLatencyMode.NoGCRegion)
            GC.EndNoGCRegion();

        var ci = CultureInfo.InvariantCulture;
        var what = raid ? string.Create(ci, $"raid of {soldiers}") : "level " + level;
        Console.WriteLine(string.Create(ci, $"alloc-census: {what}, seed {seed}, {frames} frames from {from:0.#} s (stage {stageBefore} to {stageAfter}): {bytes} B allocated ({bytes / (double)frames:0.0} B per frame, all threads); {listed} B found in the youngest generation{(clean ? "" : " (a collection ran meanwhile: the list is incomplete)")}"));
        Console.WriteLine("   count      bytes  type");
        foreach (var (name, entry) in byType.OrderByDescending(p => p.Value.Bytes))
            Console.WriteLine(string.Create(ci, $"{entry.Count,8} {entry.Bytes,10}  {name}"));
        Print("new strings, by text", texts);
        Print("new scene objects, by name", objectNames);
        Print("new delegates, by what they call", delegateTargets);
        Print("held by", referrers);
        BenchBoot.Stop(dataDir);
        return 0;
    }

    private static void Tally(Dictionary<string, int> counts, string key) => counts[key] = counts.GetValueOrDefault(key) + 1;

    private static void Print(string title, Dictionary<string, int> counts)
    {
        if (counts.Count == 0)
            return;
        Console.WriteLine(title + ":");
        foreach (var (key, n) in counts.OrderByDescending(p => p.Value).Take(40))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{n,8}  \"{key.ReplaceLineEndings("\\n")}\""));
    }
}
