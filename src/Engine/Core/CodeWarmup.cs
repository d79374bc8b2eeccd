// CodeWarmup: the game's code compiled before play needs it. The runtime compiles a method the first
// time it runs, and some are large or compile with full optimisation at once (the physics library's
// collision and solver paths, the path search, the crowd's steering): a level met them for the first time
// in the middle of play, and the first tower that fell cost a 35-50 ms frame. At start-up one background
// thread runs the physics warm-up's throwaway world while a few others ask the runtime to compile every
// plain method and constructor of the assemblies it was given, as the window and the first scene load on
// the main thread.
// The physics library numbers its bodies, shapes and constraints from one counter for the whole process.
// So that a run numbers its own bodies the same in every process (replays), the game's first physics
// world waits until the throwaway world is gone: it takes the same fixed set of numbers every time,
// before any other. The compiling beside it takes no numbers, and nothing waits for it.
using System.Reflection;
using System.Runtime.CompilerServices;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Core;

public static class CodeWarmup
{
    private static readonly Lock _gate = new();
    private static readonly ManualResetEventSlim _physicsDone = new(false);
    private static Thread? _thread;

    /// <summary>Starts the warm-up on background threads: the physics world, and beside it the compiling of the methods of <paramref name="assemblies"/> (once per process).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        lock (_gate)
        {
            if (_thread != null)
                return;
            _thread = new Thread(RunPhysics) { IsBackground = true, Name = "Physics warm-up", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
            new Thread(() => Compile(assemblies)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        }
    }

    /// <summary>Waits until a started warm-up's physics world is done; returns at once when none was started.</summary>
    public static void WaitForPhysics()
    {
        bool started;
        lock (_gate)
            started = _thread != null;
        if (started)
            _physicsDone.Wait();
    }

    private static void RunPhysics()
    {
        try
        {
            PhysicsWarmup.Run();
        }
        catch (Exception e)
        {
            // A warm-up that fails costs only the first-use pauses it was meant to save.
            Log.Warning($"Physics warm-up stopped early: {e.Message}");
        }
        finally
        {
            _physicsDone.Set();
        }
        // Code made for our own value types (the contact sorts) is not in the compile list: it is run once instead.
        PhysicsWorld.WarmSorts();
    }

    // The compiling runs beside the physics world, not after it: it only compiles, so it takes none of the
    // library's numbers. After the throwaway world (some 0.25 s) the list was still being compiled during
    // the first frame, which then compiled a hundred of the game's methods itself.
    private static void Compile(Assembly[] assemblies)
    {
        var methods = new List<RuntimeMethodHandle>();
        foreach (var assembly in assemblies)
            Collect(assembly, methods);
        // On one thread the compiling took about a second, so a headless level played half of itself while
        // its methods were still being compiled on first call, on the main thread. A few threads share the
        // list (each takes the next method), and the order stays roughly the assemblies' own.
        var queue = new CompileQueue(methods);
        var helpers = new Thread[Math.Clamp(Environment.ProcessorCount / 3, 0, CompileThreads - 1)];
        for (var i = 0; i < helpers.Length; i++)
        {
            helpers[i] = new Thread(queue.Run) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
            helpers[i].Start();
        }
        queue.Run();
    }

    // Threads that compile at most, this one included.
    private const int CompileThreads = 4;

    private sealed class CompileQueue(List<RuntimeMethodHandle> methods)
    {
        private int _next = -1;

        public void Run()
        {
            int i;
            while ((i = Interlocked.Increment(ref _next)) < methods.Count)
            {
                try
                {
                    RuntimeHelpers.PrepareMethod(methods[i]);
                }
                catch (Exception)
                {
                    // A method the runtime will not prepare ahead is compiled when first called, as before.
                }
            }
        }
    }

    /// <summary>Lists every method and constructor of the assembly that can be compiled without knowing type arguments.</summary>
    internal static void Collect(Assembly assembly, List<RuntimeMethodHandle> methods)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.OfType<Type>()];
        }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters)
                continue;
            // Which contact hooks a component type has is found by reflection: here, not at its first contact in play.
            if (!type.IsAbstract && type.IsSubclassOf(typeof(Component)))
                ContactHooks.Of(type);
            foreach (var method in type.GetMethods(all))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                    continue;
                methods.Add(method.MethodHandle);
            }
            // Constructors are not methods to reflection: without these, every type's constructor and static
            // constructor was compiled on the main thread when the level first built one.
            foreach (var constructor in type.GetConstructors(all))
            {
                if (constructor.GetMethodBody() != null)
                    methods.Add(constructor.MethodHandle);
            }
        }
    }
}
