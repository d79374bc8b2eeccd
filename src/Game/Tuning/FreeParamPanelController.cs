// FreeParamPanelController: on each free-entry row of the tuning panel. The row's object is named after
// its parameter (id + "FreeParamPanel"); the row's field reports here when an edit ends (Enter, Tab or a
// press elsewhere), not on every keystroke, so a half-typed number such as "-" is never applied. Text
// that the panel refuses leaves the field outlined in red until a value is taken.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Tuning;

public sealed class FreeParamPanelController : Component
{
    public const string NameSuffix = "FreeParamPanel";

    internal DebugManager? debugManager;

    private Action<string>? m_valueChanged;

    protected override void OnCreate()
    {
        debugManager = SceneManager.FindComponent<DebugManager>(includeInactive: true);
        if (Transform.Find("InputField")?.SceneObject.GetComponent<InputField>() is { } field)
        {
            m_valueChanged ??= ValueChanged;
            field.OnEndEdit.AddListener(m_valueChanged);
        }
    }

    /// <summary>The row's text changed to <paramref name="value"/>: hands it to the panel under this row's parameter.</summary>
    public void ValueChanged(string value)
    {
        if (debugManager == null)
            return;
        var id = Name.Replace(NameSuffix, "", StringComparison.Ordinal);
        var taken = debugManager.SetParam(id, value);
        if (!taken && debugManager.parameters.TryGetValue(id, out var param))
            param.MarkRefused(true);
    }
}
