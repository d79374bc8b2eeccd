// EngineTest: the base of engine tests. Each test starts from a fresh engine (nothing of another test
// leaks in), with a headless driver at 1/60 s and the console log silenced; tests run one at a time
// because the engine is process-wide.
using SiegeTide.Engine.Core;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace SiegeTide.Engine.Tests.Support;

public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        EngineState.Reset();
        Log.ConsoleEnabled = false;
        Logs = Log.Capture();
        Driver = new HeadlessDriver();
    }

    protected HeadlessDriver Driver { get; }

    /// <summary>Every log line written during the test.</summary>
    protected LogCapture Logs { get; }

    protected void Step(int frames = 1) => Driver.Step(frames);

    public virtual void Dispose()
    {
        Logs.Dispose();
        EngineState.Reset();
        GC.SuppressFinalize(this);
    }
}
