// MainMenuManager: the level menu. It shows the product name as its title, a Play button that resumes
// the campaign at the first level not won yet, one tile per level of the build, in order, each loading
// its level when clicked (a locked one says which level opens it), and a Quit button that ends the game.
// A message left for the menu (a level that could not be built) shows in its status line.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Flow;

public sealed class MainMenuManager : Component
{
    internal Label? m_Title;
    internal RectTransform? m_ButtonsHolder;
    internal SceneObject? m_ButtonPrefab;
    internal Button? m_QuitButton;
    internal Button? m_PlayButton;
    internal Label? m_PlayText;
    internal Label? m_Status;

    private readonly List<LvlButton> m_tiles = [];
    private Action<LvlButton>? m_onLocked;
    private int m_playLevel = -1;

    /// <summary>A message for the next menu to show (for example why a level could not be started).</summary>
    public static string? PendingMessage { get; set; }

    public IReadOnlyList<LvlButton> Tiles => m_tiles;

    protected override void OnStart()
    {
        if (m_Title != null)
            m_Title.Text = Application.ProductName;
        m_QuitButton?.OnClick.AddListener(Application.Quit);
        m_PlayButton?.OnClick.AddListener(Play);
        ShowStatus(PendingMessage ?? "");
        PendingMessage = null;
        if (m_ButtonsHolder == null || m_ButtonPrefab == null)
            return;
        m_onLocked ??= OnLockedPressed;
        foreach (var level in LevelManager.Instance.Levels)
        {
            if (level == LevelManager.MenuScene)
                continue;
            var copy = Instantiate(m_ButtonPrefab, m_ButtonsHolder.Transform);
            if (copy.GetComponent<LvlButton>() is not { } tile)
                continue;
            tile.Setup(level);
            tile.LockedPressed += m_onLocked;
            m_tiles.Add(tile);
        }
        RefreshProgress();
    }

    /// <summary>Shows every tile's progress again and points Play at the first level not won.</summary>
    public void RefreshProgress()
    {
        var levels = LevelManager.Instance.Levels;
        foreach (var tile in m_tiles)
        {
            var index = levels.IndexOf(tile.Level);
            tile.ShowProgress(LevelProgress.IsUnlocked(levels, index), LevelProgress.IsWon(tile.Level));
        }
        m_playLevel = LevelProgress.FirstUnwon(levels);
        if (m_PlayText != null)
            m_PlayText.Text = m_playLevel > 0 ? "Play Level " + LevelNumber(levels[m_playLevel]) : "Play";
        m_PlayButton?.SceneObject.SetActive(m_playLevel > 0);
    }

    private void Play()
    {
        var levels = LevelManager.Instance.Levels;
        if (m_playLevel > 0 && m_playLevel < levels.Count)
            LevelManager.Instance.LoadScene(levels[m_playLevel]);
    }

    private void OnLockedPressed(LvlButton tile)
    {
        var levels = LevelManager.Instance.Levels;
        var index = levels.IndexOf(tile.Level);
        ShowStatus(index > 1 ? $"Win level {LevelNumber(levels[index - 1])} to open level {LevelNumber(tile.Level)}." : "This level is locked.");
    }

    private void ShowStatus(string text)
    {
        if (m_Status == null)
            return;
        m_Status.Text = text;
        m_Status.SceneObject.SetActive(text.Length > 0);
    }

    // "07" reads as 7 in a sentence; a name that is no number stays as it is.
    private static string LevelNumber(string level) =>
        int.TryParse(level, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : level;
}
