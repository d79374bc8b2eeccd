// CodeWarmup: the game's code compiled before play needs it. The runtime compiles a method the first
// time it runs, and some are large or compile with full optimisation at once (the physics library's
// collision and solver paths, the path search, the crowd's steering): a level met them for the first time
// in the middle of play, and the first tower that fell cost a 35-50 ms frame. At start-up a background
// thread first runs the physics warm-up's throwaway world, then asks the runtime to compile every plain
// method of the assemblies it was given, while the window and the first scene load on the main thread.
// The physics library numbers its bodies, shapes and constraints from one counter for the whole process.
// So that a run numbers its own bodies the same in every process (replays), the game's first physics
// world waits until the throwaway world is gone: it takes the same fixed set of numbers every time,
// before any other. The compiling that follows takes no numbers, and nothing waits for it.
using System.Reflection;
using System.Runtime.CompilerServices;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Core;

public static class CodeWarmup
{
    private static readonly Lock _gate = new();
    private static readonly ManualResetEventSlim _physicsDone = new(false);
    private static Thread? _thread;

    /// <summary>Starts the warm-up on a background thread, compiling the methods of <paramref name="assemblies"/> after the physics world (once per process).</summary>
    public static void Start(params Assembly[] assemblies)
    {
        lock (_gate)
        {
            if (_thread != null)
                return;
            _thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "Code warm-up", Priority = ThreadPriority.BelowNormal };
            _thread.Start();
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

    private static void Run(Assembly[] assemblies)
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
        foreach (var assembly in assemblies)
            Compile(assembly);
    }

    /// <summary>Compiles every method of the assembly that can be compiled without knowing type arguments; returns how many.</summary>
    internal static int Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var compiled = 0;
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
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    compiled++;
                }
                catch (Exception)
                {
                    // A method the runtime will not prepare ahead is compiled when first called, as before.
                }
            }
        }
        return compiled;
    }
}
