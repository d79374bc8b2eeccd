// QuitSignals: Ctrl+C (SIGINT) and SIGTERM ask the game to quit, as the menu's Quit does, so the run
// ends after its frame with the settings flushed, the summary printed and the report written. A second
// signal while the first is still being honoured ends the process at once, for a run that hangs.
using System.Runtime.InteropServices;
using SiegeTide.Engine.Core;

namespace SiegeTide;

public static class QuitSignals
{
    /// <summary>Handles SIGINT and SIGTERM until the returned registration is disposed.</summary>
    public static IDisposable Register() => new Registration();

    /// <summary>What a signal does: the first asks the game to quit and keeps the process alive.</summary>
    public static void Handle(PosixSignalContext context)
    {
        if (Application.QuitRequested)
            return;
        context.Cancel = true;
        Log.Info($"{context.Signal} received: quitting after this frame.");
        Application.Quit();
    }

    private sealed class Registration : IDisposable
    {
        private readonly PosixSignalRegistration _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
        private readonly PosixSignalRegistration _terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);

        public void Dispose()
        {
            _interrupt.Dispose();
            _terminate.Dispose();
        }
    }
}
