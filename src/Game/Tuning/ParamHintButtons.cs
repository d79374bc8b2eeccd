// ParamHintButtons: the hint of a tuning panel row. The row's "ShowHintButton" (shown only for a field
// with a hint) shows or hides the "HintButton", which holds the hint's text; a press on the hint hides
// it again. It sits on the row templates, so every copied row wires its own buttons when it is created.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Tuning;

public sealed class ParamHintButtons : Component
{
    private SceneObject? m_hint;

    protected override void OnCreate()
    {
        m_hint = Transform.Find("HintButton")?.SceneObject;
        m_hint?.SetActive(false);
        Transform.Find("ShowHintButton")?.SceneObject.GetComponent<Button>()?.OnClick.AddListener(ToggleHint);
        m_hint?.GetComponent<Button>()?.OnClick.AddListener(HideHint);
    }

    /// <summary>Whether the hint shows now.</summary>
    public bool IsHintShown => m_hint != null && m_hint.ActiveSelf;

    public void ToggleHint() => m_hint?.SetActive(!IsHintShown);

    public void HideHint() => m_hint?.SetActive(false);
}
