using SiegeTide.Engine.Core;
using SiegeTide.Engine.Navigation;

namespace SiegeTide.Engine.Tests.Core;

public sealed class CodeWarmupTests
{
    // Reflection keeps constructors apart from methods; a list without them left every constructor and type
    // initializer to be compiled on the main thread when a level first built the type.
    [Fact]
    public void CompileListHoldsConstructorsAndTypeInitializersButNoOpenGenerics()
    {
        var methods = new List<RuntimeMethodHandle>();
        CodeWarmup.Collect(typeof(Jobs).Assembly, methods);

        Assert.Contains(typeof(NavPathfinder).GetConstructor([typeof(NavGrid)])!.MethodHandle, methods);
        Assert.Contains(typeof(Jobs).TypeInitializer!.MethodHandle, methods);
        Assert.Contains(typeof(NavPathfinder).GetMethod(nameof(NavPathfinder.FindPath))!.MethodHandle, methods);
        Assert.DoesNotContain(methods, m => System.Reflection.MethodBase.GetMethodFromHandle(m)!.ContainsGenericParameters);
    }
}
