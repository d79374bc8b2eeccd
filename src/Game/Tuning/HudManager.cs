// HudManager: the designers' controls on a level's screen. Its debug button shows and hides the level
// manager's debug view (the same as F1); its debug dialog, opened and closed only through
// DebugButtonClicked, holds the level in the paused stage while it is open and puts back the stage it
// paused when it closes. It also offers the menu and restart actions for the HUD's buttons.
// The dialog and the debug view pause through the stage machine's nested pause, so either may close
// first: the level runs again only when both are closed, in the stage it had before the first.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Tuning;

public sealed class HudManager : Component
{

    internal SceneObject? debugButton;
    internal SceneObject? debugDialog;

    /// <summary>The level's tuning panel; set by the scene, not used by the HUD's own operations.</summary>
    internal DebugManager? debugManager;

    private bool m_debugActive;
    private Action? m_toggleDebugView;

    /// <summary>Raised when this HUD's dialog opens.</summary>
    public event Action DebugOpenedEvent = delegate { };

    /// <summary>Raised when any HUD's dialog closes.</summary>
    public static event Action DebugClosedEvent = delegate { };

    /// <summary>Whether this HUD's debug dialog is open.</summary>
    public bool IsDebugActive => m_debugActive;

    protected override void OnStart()
    {
        if (debugButton?.GetComponent<Button>() is not { } button)
        {
            Log.Error("HudManager: the debug button has no Button, so it cannot show the debug view.");
            return;
        }
        m_toggleDebugView ??= ToggleDebugView;
        button.OnClick.AddListener(m_toggleDebugView);
    }

    /// <summary>Opens the dialog when it is closed, closes it when it is open.</summary>
    public void DebugButtonClicked()
    {
        if (m_debugActive)
            DeactiveDebug();
        else
            ActivateDebug();
    }

    /// <summary>Kept for the HUD's close button; closing goes through <see cref="DebugButtonClicked"/>.</summary>
    public void CloseDebugButtonClicked()
    {
    }

    /// <summary>Leaves the level for the level-select menu.</summary>
    public void BackToMenu() => LevelManager.Instance.LoadScene(LevelManager.MenuScene);

    /// <summary>Restarts the level: the level manager reloads the active scene.</summary>
    public void Reset() => LevelManager.Instance.Reset();

    private static void ToggleDebugView() => LevelManager.Instance.ToggleDebug();

    private void ActivateDebug()
    {
        GameController.Inst?.Pause();
        debugDialog?.SetActive(true);
        DebugOpenedEvent();
        m_debugActive = true;
    }

    private void DeactiveDebug()
    {
        GameController.Inst?.Unpause();
        debugDialog?.SetActive(false);
        DebugClosedEvent();
        m_debugActive = false;
    }

    internal static void ResetStatics() => DebugClosedEvent = delegate { };
}
