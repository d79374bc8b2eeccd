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
    /// <summary>Writes the level's layout to its file (and its source beside the solution); returns the files written.</summary>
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
        // Each file is tried even when the other failed: either one keeps the edit past this run.
        var failure = "";
        foreach (var file in files)
        {
            if (TryWrite(file, out var reason))
            {
                written.Add(file);
                continue;
            }
            failure += (failure.Length > 0 ? "; " : "") + $"Could not save {Shown(file)}: {reason}";
            Log.Warning($"Path editor: could not save {file}: {reason}");
        }
        var saved = written.Count == 0 ? "" : "Saved " + Shown(written[0]) + (written.Count > 1 ? " and " + Shown(written[1]) : "");
        if (failure.Length > 0)
            SetMessage(saved.Length > 0 ? $"{failure} ({saved})" : failure);
        else
            SetMessage(saved);
        if (written.Count > 0)
            Log.Info($"Path editor: saved {string.Join(" and ", written)}");
        return written;
    }

    /// <summary>A file as the page names it: from the solution's folder when it lies below one (short enough for a line), else in full.</summary>
    public static string Shown(string file)
    {
        var root = LevelLayoutWriter.SolutionFolderOf(file);
        return root == null ? file : Path.GetRelativePath(root, Path.GetFullPath(file));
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
