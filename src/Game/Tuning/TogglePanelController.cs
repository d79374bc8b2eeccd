// TogglePanelController: on each toggle row of the tuning panel. The row's object is named after its
// parameter (id + "TogglePanel"); a click on the row's toggle sets the parameter to "True" or "False".
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Tuning;

public sealed class TogglePanelController : Component
{
    public const string NameSuffix = "TogglePanel";

    internal DebugManager? debugManager;

    private Action<bool>? m_toggleValueChanged;

    protected override void OnCreate()
    {
        debugManager = SceneManager.FindComponent<DebugManager>(includeInactive: true);
        if (Transform.Find("Toggle")?.SceneObject.GetComponent<Toggle>() is { } toggle)
        {
            m_toggleValueChanged ??= ToggleValueChanged;
            toggle.OnValueChanged.AddListener(m_toggleValueChanged);
        }
    }

    public void ToggleValueChanged(bool value)
    {
        if (debugManager == null)
            return;
        debugManager.SetParam(Name.Replace(NameSuffix, "", StringComparison.Ordinal), value ? "True" : "False");
    }
}
