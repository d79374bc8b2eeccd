// GameTest: the base of game tests: every process-wide member of the engine and the game starts fresh.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Util;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace SiegeTide.Game.Tests.Support;

public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        GameStatics.ResetAll();
        Log.ConsoleEnabled = false;
        Logs = Log.Capture();
        Driver = new HeadlessDriver();
    }

    protected HeadlessDriver Driver { get; }

    protected LogCapture Logs { get; }

    public virtual void Dispose()
    {
        Logs.Dispose();
        GameStatics.ResetAll();
        GC.SuppressFinalize(this);
    }
}
