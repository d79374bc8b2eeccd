// EventSystem: turns the primary pointer and the keyboard into UI actions, once per frame. A press
// picks the control under the topmost hit (the hit itself or the nearest control above it); releasing
// over that same control clicks it. A press on a text field focuses it; a press anywhere else ends
// its edit. Dragging inside a scroll view scrolls it and cancels the click; the wheel scrolls the view
// under the pointer. Hover and press tint the controls. Tab in a text field ends its edit and focuses
// the next field of the same canvas in hierarchy order (Shift+Tab the one before), scrolling it into
// view. A field whose object is hidden while it is focused ends its edit.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.UI;

public sealed class EventSystem : Component
{
    /// <summary>How far, in screen pixels, the pointer moves before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly List<UiRaycastResult> _hits = new(32);
    private Selectable? _hovered;
    private Selectable? _pressed;
    private ScrollRect? _dragScroll;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;
    private bool _dragging;
    private long _keyboardFrame = -1;
    private readonly List<InputField> _fields = [];

    /// <summary>The event system of the scene (the last one enabled).</summary>
    public static EventSystem? Current { get; private set; }

    /// <summary>The text field that takes the keyboard, if any.</summary>
    public InputField? Focused { get; private set; }

    /// <summary>
    /// True while a text field holds the keyboard, and for the rest of a frame in which one handled keys:
    /// a key that ended an edit (Escape, Enter) is the field's, and other key handlers should let it be.
    /// </summary>
    public bool IsTyping => Focused != null || _keyboardFrame == Time.FrameCount;

    protected internal override void OnEnable() => Current = this;

    /// <summary>Raised for every click on a control, before the control acts on it (the game's click sound).</summary>
    public static event Action<Selectable>? Clicked;

    internal static void ResetCurrent()
    {
        Current = null;
        Clicked = null;
    }

    protected internal override void OnDisable()
    {
        if (Current == this)
            Current = null;
    }

    /// <summary>Every UI element under a screen point, topmost first, with its scene object.</summary>
    public void RaycastAll(Vector2 screenPoint, List<UiRaycastResult> results) => UiRaycaster.RaycastAll(screenPoint, results);

    protected internal override void OnUpdate()
    {
        var pointer = InputState.PointerPosition;
        UiRaycaster.RaycastAll(pointer, _hits);
        var top = _hits.Count > 0 ? _hits[0].SceneObject : null;
        var under = top?.GetComponentInParent<Selectable>();

        if (InputState.PointerDown)
            Press(pointer, top, under);
        if (InputState.PointerHeld && _dragScroll != null)
            Drag(pointer);
        if (InputState.PointerUp)
            Release(under);
        if (InputState.ScrollDelta != 0f)
            top?.GetComponentInParent<ScrollRect>()?.ScrollBy(InputState.ScrollDelta);

        SetHovered(InputState.PointerHeld ? _pressed : under);
        if (Focused != null && !Focused.IsActiveAndEnabled)
        {
            var hidden = Focused;
            Focused = null;
            hidden.EndEdit();
        }
        if (Focused != null && !Focused.IsFocused)
            Focused = null;
        if (Focused != null)
        {
            _keyboardFrame = Time.FrameCount;
            var step = Focused.HandleKeys();
            if (!Focused.IsFocused)
                Focused = null;
            else if (step != 0)
                FocusNext(Focused, step);
        }
        _lastPointer = pointer;
    }

    /// <summary>Focuses <paramref name="field"/> with its whole text selected, ending the edit of the field focused before.</summary>
    public void Select(InputField field)
    {
        if (Focused == field)
            return;
        if (Focused != null)
        {
            var ending = Focused;
            Focused = null;
            ending.EndEdit();
        }
        if (!field.IsInteractable)
            return;
        Focused = field;
        field.Focus(selectAll: true);
        if (field.GetComponent<RectTransform>() is { } rect)
            field.SceneObject.GetComponentInParent<ScrollRect>()?.ScrollIntoView(rect);
    }

    private void FocusNext(InputField from, int step)
    {
        var canvas = from.SceneObject.GetComponentInParent<Canvas>();
        if (canvas == null)
            return;
        _fields.Clear();
        canvas.SceneObject.GetComponentsInChildren(_fields, includeInactive: false);
        for (var i = _fields.Count - 1; i >= 0; i--)
        {
            if (_fields[i] != from && !_fields[i].IsInteractable)
                _fields.RemoveAt(i);
        }
        var at = _fields.IndexOf(from);
        if (at < 0 || _fields.Count < 2)
        {
            // Nowhere to go: Tab still ends the edit, as leaving the field would.
            Focused = null;
            from.EndEdit();
            return;
        }
        var next = _fields[(at + step + _fields.Count) % _fields.Count];
        _fields.Clear();
        Select(next);
    }

    private void Press(Vector2 pointer, SceneObject? top, Selectable? under)
    {
        _pressPosition = pointer;
        _lastPointer = pointer;
        _dragging = false;
        _pressed = under is { IsInteractable: true } ? under : null;
        _dragScroll = top?.GetComponentInParent<ScrollRect>();
        var field = _pressed as InputField;
        if (Focused != null && Focused != field)
        {
            var ending = Focused;
            Focused = null;
            ending.EndEdit();
        }
        if (field != null)
        {
            Focused = field;
            field.Press();
        }
        _pressed?.SetPointerState(hovered: true, pressed: true);
    }

    private void Drag(Vector2 pointer)
    {
        if (!_dragging && Vector2.Distance(pointer, _pressPosition) >= DragThreshold)
        {
            _dragging = true;
            _pressed?.SetPointerState(hovered: false, pressed: false);
            _pressed = null; // a drag is never a click
        }
        if (_dragging)
            _dragScroll!.DragBy(pointer - _lastPointer);
    }

    private void Release(Selectable? under)
    {
        var pressed = _pressed;
        _pressed = null;
        _dragScroll = null;
        _dragging = false;
        if (pressed == null)
            return;
        pressed.SetPointerState(hovered: under == pressed, pressed: false);
        if (under == pressed && pressed.IsInteractable)
        {
            Clicked?.Invoke(pressed);
            pressed.Click();
        }
    }

    private void SetHovered(Selectable? hovered)
    {
        if (_hovered != hovered && _hovered != null && !_hovered.IsDestroyed)
            _hovered.SetPointerState(hovered: false, pressed: false);
        _hovered = hovered;
        _hovered?.SetPointerState(hovered: true, pressed: _hovered == _pressed && InputState.PointerHeld);
    }
}
