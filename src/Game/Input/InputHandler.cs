// InputHandler: the UI-aware gate through which screen presses reach the game. Once per frame it reads
// the primary pointer; a press, hold or release over a UI element is ignored. In the pre-game stage the
// first press elsewhere starts the level (and that press is not an aiming press); in the firing stages
// presses, holds and releases go to the aimer. Every check asks the UI afresh at the moment it is made.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Input;

public sealed class InputHandler : Component
{
    [ThreadStatic]
    private static List<UiRaycastResult>? s_results;

    internal Aimer? m_Aimer;

    /// <summary>Raised when an accepted press begins in the attack or deploy stage.</summary>
    public static event Action Touch = delegate { };

    /// <summary>True when the pointer is over an element on the "UI" layer.</summary>
    public static bool IsPointerOverUIElement()
    {
        s_results ??= [];
        if (EventSystem.Current is { } events)
            events.RaycastAll(InputState.PointerPosition, s_results);
        else
            s_results.Clear();
        return IsPointerOverUIElement(s_results);
    }

    /// <summary>True when any of the results' objects is on the "UI" layer.</summary>
    public static bool IsPointerOverUIElement(List<UiRaycastResult> results)
    {
        var ui = Layers.NameToLayer("UI");
        foreach (var r in results)
        {
            if (r.SceneObject.Layer == ui)
                return true;
        }
        return false;
    }

    protected override void OnUpdate()
    {
        if (GameController.Inst is not { } controller)
            return;
        var s = controller.State;
        if (s == GameState.Pregame)
        {
            if (InputState.PointerDown && !IsPointerOverUIElement())
                controller.AdvanceStage();
            return;
        }
        if (s is not (GameState.Attack or GameState.Deploy))
            return;
        if (InputState.PointerDown && !IsPointerOverUIElement())
        {
            Touch();
            if (m_Aimer != null)
                m_Aimer.Aiming = true;
        }
        if (InputState.PointerHeld && !IsPointerOverUIElement())
            m_Aimer?.HandleHoldInput();
        if (InputState.PointerUp && !IsPointerOverUIElement())
            m_Aimer?.HandleReleaseInput();
    }

    internal static void ResetStatics() => Touch = delegate { };
}
