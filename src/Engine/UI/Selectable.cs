// Selectable: the base of controls the pointer works (buttons, toggles, text fields). It tracks the
// control's state and tints its target graphic so hovering, pressing and a disabled control show.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.UI;

public enum SelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public abstract class Selectable : Component
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    /// <summary>The graphic that shows the state (the control's own image unless set).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color HighlightedTint { get; set; } = new(1.08f, 1.08f, 1.08f, 1f);

    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.55f);

    public SelectableState State { get; private set; }

    /// <summary>True when the control and every group above it let it react.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled && CanvasGroup.Allows(SceneObject, interaction: true);

    protected internal override void OnCreate() => TargetGraphic ??= SceneObject.GetComponent<Graphic>();

    protected internal override void OnDisable()
    {
        State = SelectableState.Normal;
        ApplyTint();
    }

    internal void SetPointerState(bool hovered, bool pressed)
    {
        // A control its own click hid is still the event system's hovered one for a frame; it keeps the
        // normal look its disabling gave it, so it does not come back looking disabled.
        if (!IsActiveAndEnabled)
            return;
        State = !IsInteractable ? SelectableState.Disabled
            : pressed ? SelectableState.Pressed
            : hovered ? SelectableState.Highlighted
            : SelectableState.Normal;
        ApplyTint();
    }

    /// <summary>The pointer went down and came up on this control.</summary>
    internal abstract void Click();

    private void ApplyTint()
    {
        if (TargetGraphic == null)
            return;
        TargetGraphic.Tint = State switch
        {
            SelectableState.Highlighted => HighlightedTint,
            SelectableState.Pressed => PressedTint,
            SelectableState.Disabled => DisabledTint,
            _ => _interactable ? Color.White : DisabledTint,
        };
    }
}

public sealed class Button : Selectable
{
    public UiEvent OnClick { get; } = new();

    internal override void Click() => OnClick.Invoke();
}

public sealed class Toggle : Selectable
{
    private bool _isOn;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark, shown while the toggle is on.</summary>
    public SceneObject? Checkmark { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without telling the listeners (for code that mirrors a value it already knows).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal override void Click() => IsOn = !_isOn;

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        Checkmark?.SetActive(value);
        if (notify)
            OnValueChanged.Invoke(value);
    }
}
