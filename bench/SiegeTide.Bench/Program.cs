// The benchmark entry point. "frames" runs the headless frame benchmark (median and 99th percentile
// frame time, bytes allocated per frame), "anim-frames" the same for animated soldiers, "stage-alloc"
// the bytes per frame of headless autoplay stage by stage, "stage-time" its wall time per stage and step, "debris" its awake bodies (boards, wall chunks, others) with their contacts and islands, "raid" a fixed-seed raid of N soldiers step
// by step, "soak" level after level with the bot and what a leak would make grow, "alloc-census" every
// object a stretch of frames allocated, by type, "raylib-floor" what a plain raylib program pays for N
// triangles in a window (the floor the game's window frame is compared with), and "nav-paths" the
// navigation's path times; anything
// else goes to BenchmarkDotNet's switcher.
using BenchmarkDotNet.Running;
using SiegeTide.Bench;

if (args.Length > 0 && args[0] == "frames")
    return FrameRunner.Run(args[1..]);
if (args.Length > 0 && args[0] == "anim-frames")
    return AnimationFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "stage-alloc")
    return StageAllocations.Run(args[1..]);
if (args.Length > 0 && args[0] == "stage-time")
    return StageTimes.Run(args[1..]);
if (args.Length > 0 && args[0] == "debris")
    return DebrisCensus.Run(args[1..]);
if (args.Length > 0 && args[0] == "raid")
    return RaidBench.Run(args[1..]);
if (args.Length > 0 && args[0] == "soak")
    return Soak.Run(args[1..]);
if (args.Length > 0 && args[0] == "alloc-census")
    return AllocationCensus.Run(args[1..]);
if (args.Length > 0 && args[0] == "raylib-floor")
    return RaylibFloor.Run(args[1..]);
if (args.Length > 0 && args[0] == "nav-paths")
    return NavigationPathTimes.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(FrameRunner).Assembly).Run(args);
return 0;
