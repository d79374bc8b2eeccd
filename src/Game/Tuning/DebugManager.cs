// DebugManager: the designers' tuning panel. When it is created it walks the live tuning record's fields
// in declaration order and adds a row under its own object for each: a header row where a section
// opens, a toggle row for a boolean, a free-entry row for a whole number, a number or a text. Range
// fields fit no row kind and are passed over. Every accepted value is written straight into the live
// record (SetField), so gameplay sees it at its next read; other code can watch a parameter by name.
// Setups (save, load, reset) are in DebugManager.Setups.cs, the parameter itself in DebugManager.Param.cs.
using System.Globalization;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Tuning;

public sealed partial class DebugManager : Component
{
    /// <summary>Section header row; a direct child "Text" holds its label.</summary>
    internal SceneObject? headerPrefab;

    /// <summary>Free-entry row: children "Text", "InputField", "HintButton" (with "Text"), "ShowHintButton".</summary>
    internal SceneObject? paramFreePrefab;

    /// <summary>Toggle row: children "Text", "Toggle", "HintButton" (with "Text"), "ShowHintButton".</summary>
    internal SceneObject? paramTogglePrefab;

    /// <summary>The panel's status line (saves, loads, refusals), if it has one.</summary>
    internal Label? m_Status;

    /// <summary>The tuning-data holder; found in the scene when the panel is built.</summary>
    internal DataHolder? data;

    /// <summary>Every parameter by id (the tuning field's name), filled in field order, never cleared.</summary>
    public readonly Dictionary<string, Param> parameters = new(StringComparer.Ordinal);

    private readonly List<Param> m_order = [];
    private bool m_built;

    /// <summary>The parameters in registration (field) order.</summary>
    public IReadOnlyList<Param> Parameters => m_order;

    /// <summary>The last status text shown (empty until something happened).</summary>
    public string Status { get; private set; } = "";

    protected override void OnCreate() => InitDebugPanel();

    /// <summary>Builds the rows, once.</summary>
    public void InitDebugPanel()
    {
        if (m_built)
            return;
        m_built = true;
        if (data == null || data.IsDestroyed)
            data = SceneManager.FindComponent<DataHolder>(includeInactive: true);
        if (data == null)
        {
            Log.Error("DebugManager: the scene has no DataHolder, so the tuning panel has no rows.");
            return;
        }
        var record = data.generalData;
        foreach (var field in TuningFields.All)
        {
            Param? param = null;
            if (TypeOf(field.Kind) is { } type)
            {
                param = new Param(field.Name, type);
                param.SetInit(record.GetField(field.Name)!.Value);
                parameters[field.Name] = param;
                m_order.Add(param);
            }
            var label = field.Name;
            var hint = "";
            foreach (var annotation in field.Info.GetCustomAttributes(inherit: false))
            {
                switch (annotation)
                {
                    case HeaderAttribute header:
                        AddHeader(header.Header);
                        break;
                    case DebugTextAttribute text:
                        label = text.text;
                        break;
                    case DebugHintAttribute h:
                        hint = h.text;
                        break;
                }
            }
            // A field's range shows behind the hint button when it has no hint of its own.
            if (hint.Length == 0 && field.Hint != null)
                hint = field.Hint;
            if (param != null)
                AddParamRow(param, label, hint);
        }
    }

    /// <summary>
    /// Sets a parameter from text, writes it into the tuning record and tells its watchers. Text that does
    /// not read as the parameter's kind changes nothing and is reported on the status line. A name that is
    /// not registered is ignored. Returns whether the value was taken.
    /// </summary>
    public bool SetParam(string name, string value)
    {
        if (!parameters.TryGetValue(name, out var param))
            return false;
        var before = param.GetValue();
        if (!param.SetValue(value))
        {
            ShowStatus($"{name}: \"{value}\" is not {KindText(param.type)}; nothing changed.", warn: true);
            return false;
        }
        // A value of the right kind may still lie outside the field's range: then the parameter goes back.
        if (!UpdateCurrentData(name, out var refused))
        {
            param.SetValue(before);
            if (param.input != null)
                param.input.SetTextWithoutNotify(value);
            ShowStatus(refused ?? $"{name}: \"{value}\" was refused; nothing changed.", warn: true);
            return false;
        }
        param.NotifyUpdate();
        return true;
    }

    public void RequestWatchParam(string name, Action watcher)
    {
        if (parameters.TryGetValue(name, out var param))
            param.OnUpdate += watcher;
    }

    public void RequestUnwatchParam(string name, Action watcher)
    {
        if (parameters.TryGetValue(name, out var param))
            param.OnUpdate -= watcher;
    }

    /// <summary>"(x,y,z)" with two decimals each and a full stop, whatever the device's number format.</summary>
    public static string V3toS(Vector3 v) =>
        "(" + v.X.ToString("0.00", CultureInfo.InvariantCulture) + ","
        + v.Y.ToString("0.00", CultureInfo.InvariantCulture) + ","
        + v.Z.ToString("0.00", CultureInfo.InvariantCulture) + ")";

    // Kept for bindings that step a value; stepping is not offered, so these do nothing.
    public void IncreaseParam(string param)
    {
    }

    public void DecreaseParam(string param)
    {
    }

    public void ToggleParam(string param)
    {
    }

    /// <summary>Shows a short message on the panel's status line (and in the log).</summary>
    internal void ShowStatus(string text, bool warn = false)
    {
        Status = text;
        if (m_Status != null)
        {
            m_Status.Text = text;
            m_Status.Color = warn ? StatusWarn : StatusOk;
        }
        if (warn)
            Log.Warning("Tuning panel: " + text);
        else
            Log.Info("Tuning panel: " + text);
    }

    private static readonly Engine.Rendering.Color StatusOk = new(0.75f, 1f, 0.75f, 1f);
    private static readonly Engine.Rendering.Color StatusWarn = new(1f, 0.55f, 0.45f, 1f);

    /// <summary>Writes a parameter's current value into the live record under the same name.</summary>
    private void UpdateCurrentData(string name) => UpdateCurrentData(name, out _);

    private bool UpdateCurrentData(string name, out string? error)
    {
        error = null;
        if (data == null || !parameters.TryGetValue(name, out var param))
            return true;
        var value = param.type switch
        {
            ParamType.Int => TuningValue.Of(param.currentIValue),
            ParamType.Float => TuningValue.Of(param.currentFValue),
            ParamType.Bool => TuningValue.Of(param.currentBValue),
            _ => TuningValue.Of(param.currentSValue),
        };
        if (data.generalData.SetField(name, value, out error))
            return true;
        if (error != null)
            Log.Warning("DebugManager: " + error);
        return false;
    }

    private void AddHeader(string text)
    {
        if (headerPrefab == null)
            return;
        var row = Instantiate(headerPrefab, Transform);
        if (row.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } label)
            label.Text = text;
    }

    private void AddParamRow(Param param, string label, string hint)
    {
        var toggleRow = param.type == ParamType.Bool;
        var template = toggleRow ? paramTogglePrefab : paramFreePrefab;
        if (template == null)
            return;
        var row = Instantiate(template, Transform);
        row.Name = param.id + (toggleRow ? TogglePanelController.NameSuffix : FreeParamPanelController.NameSuffix);
        if (row.Transform.Find("Text")?.SceneObject.GetComponent<Label>() is { } text)
            text.Text = label + ":";
        if (toggleRow)
        {
            param.toggle = row.Transform.Find("Toggle")?.SceneObject.GetComponent<Toggle>();
            param.toggle?.SetIsOnWithoutNotify(param.currentBValue);
        }
        else
        {
            param.input = row.Transform.Find("InputField")?.SceneObject.GetComponent<InputField>();
            if (param.input != null)
            {
                param.input.ContentType = param.type switch
                {
                    ParamType.Int => InputContentType.IntegerNumber,
                    ParamType.Float => InputContentType.DecimalNumber,
                    _ => InputContentType.Standard,
                };
                param.input.SetTextWithoutNotify(param.GetValue());
            }
        }
        if (hint.Length > 0)
        {
            if (row.Transform.Find("HintButton/Text")?.SceneObject.GetComponent<Label>() is { } hintText)
                hintText.Text = hint;
            row.Transform.Find("ShowHintButton")?.SceneObject.SetActive(true);
        }
    }

    private static ParamType? TypeOf(TuningKind kind) => kind switch
    {
        TuningKind.Float => ParamType.Float,
        TuningKind.Int => ParamType.Int,
        TuningKind.Bool => ParamType.Bool,
        TuningKind.String => ParamType.String,
        _ => null,
    };

    private static string KindText(ParamType type) => type switch
    {
        ParamType.Int => "a whole number",
        ParamType.Float => "a finite number",
        ParamType.Bool => "True or False",
        _ => "a text",
    };
}
