// DebugManager.Setups: named setups of every parameter in the stored settings, under the keys
// "Setup_" + setup + "_" + id, and the reset to the values the panel was built with. Setup "0" is the
// reset and is never read. A setup stored before a field was added or removed still loads: a missing
// key gives the init value, a stored text that no longer reads is skipped with a warning, and keys of
// fields the record no longer has are named in the log and left alone.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;

namespace SiegeTide.Game.Tuning;

public sealed partial class DebugManager
{
    /// <summary>The setup name that resets instead of loading.</summary>
    public const string ResetSetup = "0";

    /// <summary>The longest setup name taken.</summary>
    public const int MaxSetupNameLength = 32;

    private readonly List<string> m_keys = [];

    public static string SetupKey(string setup, string id) => "Setup_" + setup + "_" + id;

    /// <summary>
    /// Whether <paramref name="setup"/> can name a setup: 1 to 32 letters, digits, spaces, '-' or '_', not
    /// starting or ending with a space. The store's file would hold any text, but a name a designer cannot
    /// tell apart from another on screen (trailing blanks, control characters) would only cause confusion.
    /// </summary>
    public static bool IsValidSetupName(string? setup, out string problem)
    {
        problem = "";
        if (string.IsNullOrWhiteSpace(setup))
        {
            problem = "Type a setup name first.";
            return false;
        }
        if (setup.Length > MaxSetupNameLength)
        {
            problem = $"A setup name has at most {MaxSetupNameLength} characters.";
            return false;
        }
        if (setup[0] == ' ' || setup[^1] == ' ')
        {
            problem = "A setup name cannot start or end with a space.";
            return false;
        }
        foreach (var c in setup)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == ' ' || c == '-' || c == '_'))
            {
                problem = $"\"{setup}\" is refused: use letters, digits, spaces, '-' or '_'.";
                return false;
            }
        }
        return true;
    }

    /// <summary>Stores every current value as setup <paramref name="setup"/>. A refused name writes nothing and returns false.</summary>
    public bool Save(string setup)
    {
        if (!IsValidSetupName(setup, out var problem))
        {
            ShowStatus("Not saved. " + problem, warn: true);
            return false;
        }
        foreach (var p in m_order)
        {
            Log.Info("Saving param: " + p);
            StoredSettings.SetString(SetupKey(setup, p.id), p.GetValue());
        }
        ShowStatus($"Saved setup {setup} ({m_order.Count} values).");
        return true;
    }

    /// <summary>Loads setup <paramref name="setup"/>; "0" resets. A refused name reads nothing and returns false.</summary>
    public bool Load(string setup)
    {
        if (setup == ResetSetup)
        {
            Reset();
            return true;
        }
        if (!IsValidSetupName(setup, out var problem))
        {
            ShowStatus("Not loaded. " + problem, warn: true);
            return false;
        }
        var missing = 0;
        var skipped = 0;
        foreach (var p in m_order)
        {
            var key = SetupKey(setup, p.id);
            if (!StoredSettings.HasKey(key))
                missing++;
            var text = StoredSettings.GetString(key, p.GetInitValue());
            Log.Info("Loading param: " + p + " getting: " + text);
            var before = p.GetValue();
            if (!p.SetValue(text))
            {
                skipped++;
                Log.Warning($"Tuning panel: setup {setup} holds \"{text}\" for {p.id}, which is not {KindText(p.type)}; {p.id} keeps {p.GetValue()}.");
                continue;
            }
            if (!UpdateCurrentData(p.id, out var refused))
            {
                // Stored before the field had its range, or edited by hand: skipped like a text that does not read.
                p.SetValue(before);
                skipped++;
                Log.Warning($"Tuning panel: setup {setup}: {refused}; {p.id} keeps {before}.");
                continue;
            }
            p.NotifyUpdate();
        }
        WarnAboutGoneFields(setup);
        var note = missing == 0 && skipped == 0 ? "" : $" ({Plural(missing, "value")} not in it took the start value, {Plural(skipped, "value")} skipped)";
        ShowStatus($"Loaded setup {setup}{note}.", warn: skipped > 0);
        return true;
    }

    /// <summary>Every parameter back to the value it had when the panel was built.</summary>
    public void Reset()
    {
        foreach (var p in m_order)
        {
            p.Reset();
            UpdateCurrentData(p.id);
            p.NotifyUpdate();
        }
        ShowStatus("Every value is back to its start value.");
    }

    // Stored keys of this setup that name no parameter: the field was removed or renamed since the save.
    private void WarnAboutGoneFields(string setup)
    {
        var prefix = SetupKey(setup, "");
        StoredSettings.FindKeys(prefix, m_keys);
        var gone = new List<string>();
        foreach (var key in m_keys)
        {
            var id = key[prefix.Length..];
            if (!parameters.ContainsKey(id) && !OfLongerSetup(id))
                gone.Add(id);
        }
        if (gone.Count > 0)
            Log.Warning($"Tuning panel: setup {setup} holds values for {string.Join(", ", gone)}, which the tuning record no longer has; they were not loaded and stay stored.");
    }

    // "Setup_1_" also starts the keys of setup "1_b": a rest that ends in "_" + a parameter's id is theirs.
    private bool OfLongerSetup(string rest)
    {
        foreach (var p in m_order)
        {
            if (rest.Length > p.id.Length + 1 && rest.EndsWith(p.id, StringComparison.Ordinal) && rest[rest.Length - p.id.Length - 1] == '_')
                return true;
        }
        return false;
    }

    private static string Plural(int n, string what) => n == 1 ? $"1 {what}" : $"{n} {what}s";
}
