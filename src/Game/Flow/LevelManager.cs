// LevelManager: the persistent keeper of the level list and the scene changes. It lists the build's
// scenes, knows which one is played, loads the next level on a win and reloads on a loss, resets the
// live tuning record on the very first start, shows or hides the designers' debug view (F1, or the HUD's
// debug button), and takes the player from a level back to the menu on Esc. Esc closes what is open
// first, topmost first: the debug view, then the HUD's dialog; while a text field is edited, Esc is the field's.
// Every load first kills all tweens and delayed calls with completion, so nothing of the old scene is
// still pending once the new one runs.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Tuning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Flow;

public sealed class LevelManager : GenericSingletonClass<LevelManager>
{
    /// <summary>The name of the level-select menu's scene, first in the build list.</summary>
    public const string MenuScene = "00";

    private bool m_isFirstLoad = true;
    private SceneObject? m_debugGO;
    private bool m_debugShown;

    public int CurrentLevel;
    public List<string> Levels = [];

    /// <summary>The runtime inspector panel; its parent object is the debug view.</summary>
    internal FieldEditor? m_Inspector;

    /// <summary>Raised when the debug view is shown (true) or hidden (false).</summary>
    public static event Action<bool> DebugToggle
    {
        add => s_debugToggle.Add(value);
        remove => s_debugToggle.Remove(value);
    }

    // Every soldier's agent listens, so the subscribers are a list, not a multicast.
    private static readonly Listeners<Action<bool>> s_debugToggle = new();

    /// <summary>Room for <paramref name="count"/> more subscribers to <see cref="DebugToggle"/>, made at load.</summary>
    internal static void ReserveListeners(int count) => s_debugToggle.Reserve(count);

    /// <summary>True while the debug view is shown.</summary>
    public bool IsDebugShown => m_debugGO != null ? m_debugGO.ActiveSelf : m_debugShown;

    protected override void OnCreate()
    {
        base.OnCreate();
        // These run in a duplicate that is removing itself too; they touch only that duplicate.
        Application.TargetFrameRate = 60;
        Levels.Clear();
        for (var i = 0; i < SceneManager.SceneCountInBuild; i++)
            Levels.Add(Path.GetFileNameWithoutExtension(SceneManager.GetSceneNameByBuildIndex(i)));
        CurrentLevel = Levels.IndexOf(SceneManager.ActiveScene.Name);
    }

    protected override void OnStart()
    {
        Tweens.SetCapacity(200, 312);
        var registered = Registered ?? this;
        if (registered.m_isFirstLoad)
        {
            var holder = SceneManager.FindComponent<DataHolder>(includeInactive: true);
            if (holder != null)
                holder.ResetGeneralData();
            else
                Log.Error("LevelManager: the first scene has no DataHolder, so the tuning data was not reset.");
            registered.m_isFirstLoad = false;
        }
        m_debugGO = m_Inspector?.Transform.Parent?.SceneObject;
        var inspector = SceneManager.FindComponent<FieldEditor>(includeInactive: true);
        var data = SceneManager.FindComponent<DataHolder>(includeInactive: true);
        if (inspector != null && data != null)
            inspector.Show(data.generalData);
    }

    protected override void OnUpdate()
    {
        // Designers open the debug view with F1.
        if (IsDuplicate)
            return;
        if (InputState.GetKeyDown(Key.F1))
            ToggleDebug();
        // Esc leaves a level for the menu; with the debug view or the HUD's dialog open it closes that first.
        // A text field being edited takes Esc for itself (it cancels the edit), in whichever order the two run.
        if (InputState.GetKeyDown(Key.Escape) && EventSystem.Current is not { IsTyping: true })
        {
            if (IsDebugShown)
                ToggleDebug();
            else if (SceneManager.FindComponent<HudManager>() is { IsDebugActive: true } hud)
                hud.DebugButtonClicked();
            else if (Levels.Count > 0 && Levels.IndexOf(SceneManager.ActiveScene.Name) > 0)
                LoadScene(Levels[0]);
        }
    }

    /// <summary>Reloads the active scene; the current level stays.</summary>
    public void Reset()
    {
        Tweens.KillAll(complete: true);
        SceneManager.LoadScene(SceneManager.ActiveScene.Name);
    }

    public void LoadScene(string scene)
    {
        Tweens.KillAll(complete: true);
        CurrentLevel = Levels.IndexOf(scene);
        SceneManager.LoadScene(scene);
    }

    /// <summary>Loads the level after the current one; after the last comes the first level (not the menu).</summary>
    public void LoadNextLevel()
    {
        Tweens.KillAll(complete: true);
        CurrentLevel++;
        if (CurrentLevel >= Levels.Count)
            CurrentLevel = 1;
        if (CurrentLevel >= Levels.Count)
        {
            Log.Error("LevelManager: the build holds no level besides the menu, so there is no next level to load.");
            CurrentLevel = Levels.Count - 1;
            return;
        }
        SceneManager.LoadScene(Levels[CurrentLevel]);
    }

    public void ToggleDebug()
    {
        var shown = !IsDebugShown;
        m_debugGO?.SetActive(shown);
        m_debugShown = shown;
        s_debugToggle.Raise(shown);
    }

    internal static void ResetStatics()
    {
        ResetInstance();
        s_debugToggle.Clear();
    }
}
