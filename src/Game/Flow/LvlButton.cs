// LvlButton: one button of the level menu, bound to a scene name.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Flow;

public sealed class LvlButton : Component
{
    public Button? btn;
    public Label? Text;

    public void Setup(string lvl)
    {
        btn = SceneObject.GetComponent<Button>();
        btn?.OnClick.AddListener(() => LevelManager.Instance.LoadScene(lvl));
        if (Text != null)
            Text.Text = lvl;
    }
}
