// BenchBoot: starts the game for a headless bench program as the executable would, from a fresh store
// in a temporary folder of its own, and puts everything away afterwards. The bench programs that play
// the real game (stage-alloc, raid, soak) all start and end here.
using System.Globalization;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Content;
using SiegeTide.Game.Util;

namespace SiegeTide.Bench;

internal static class BenchBoot
{
    /// <summary>Boots the game's content with <paramref name="seed"/>; returns the temporary data folder.</summary>
    public static string Start(string name, int seed)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), $"siegetide-{name}-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        if (Directory.Exists(dataDir))
            Directory.Delete(dataDir, recursive: true);
        GameStatics.ResetAll();
        Log.ConsoleEnabled = false;
        Application.IsHeadless = true;
        Rand.Seed(seed);
        Application.AssetsRoot = Application.DefaultAssetsRoot;
        Application.DataFolder = dataDir;
        StoredSettings.Open(dataDir);
        GameContent.Install();
        return dataDir;
    }

    public static void Stop(string dataDir)
    {
        StoredSettings.Close();
        EngineState.Reset();
        GameStatics.ResetAll();
        Directory.Delete(dataDir, recursive: true);
    }
}
