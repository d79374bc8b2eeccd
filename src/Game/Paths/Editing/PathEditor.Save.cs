// PathEditor: saving. The whole layout goes back to the file the level was read from. The game reads
// its layouts from the build's copy of assets/, which the next build would overwrite, so when that copy
// lies under a folder with the solution and its own assets/levels file, that source file is written too.
// A save that fails says why on the page and keeps every edit in memory, so a later save can still
// succeed; the writer never leaves a half-written file behind.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Content;

namespace SiegeTide.Game.Paths.Editing;

public sealed partial class PathEditor
{
    /// <summary>Writes the level's layout; returns the files written (none when the first could not be).</summary>
    public List<string> Save()
    {
        var written = new List<string>(2);
        if (m_Paths == null)
            return written;
        var target = m_Paths.LayoutFile;
        if (target.Length == 0)
        {
            SetMessage("Could not save: this level was not read from a layout file.");
            return written;
        }
        foreach (var entry in m_Paths.Paths)
            m_Paths.StorePoints(entry);
        var source = LevelLayoutWriter.SourceFileOf(target);
        var files = source == null ? new[] { target } : new[] { target, source };
        foreach (var file in files)
        {
            if (!TryWrite(file, out var reason))
            {
                var done = written.Count > 0 ? $" (saved {written[0]})" : "";
                SetMessage($"Could not save {file}: {reason}{done}");
                Log.Warning($"Path editor: could not save {file}: {reason}");
                return written;
            }
            written.Add(file);
        }
        SetMessage(written.Count == 1 ? $"Saved {written[0]}" : $"Saved {written[0]} and {written[1]}");
        Log.Info($"Path editor: {Message}");
        return written;
    }

    private bool TryWrite(string file, out string reason)
    {
        try
        {
            LevelLayoutWriter.Save(m_Paths!.Layout, file);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            reason = e.Message;
            return false;
        }
    }
}
