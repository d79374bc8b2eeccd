// MainMenuManager: the level menu. It shows the product name as its title and one button per level of
// the build, in order, each loading its level when clicked, and a Quit button that ends the game.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Flow;

public sealed class MainMenuManager : Component
{
    internal Label? m_Title;
    internal RectTransform? m_ButtonsHolder;
    internal SceneObject? m_ButtonPrefab;
    internal Button? m_QuitButton;

    protected override void OnStart()
    {
        if (m_Title != null)
            m_Title.Text = Application.ProductName;
        m_QuitButton?.OnClick.AddListener(Application.Quit);
        if (m_ButtonsHolder == null || m_ButtonPrefab == null)
            return;
        foreach (var level in LevelManager.Instance.Levels)
        {
            if (level == "00")
                continue;
            var copy = Instantiate(m_ButtonPrefab, m_ButtonsHolder.Transform);
            copy.GetComponent<LvlButton>()?.Setup(level);
        }
    }
}
