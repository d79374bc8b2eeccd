// LvlButton: one tile of the level menu, bound to a scene name. It shows whether its level is won,
// open or still locked; a locked tile does not start its level, it asks the menu to say why.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;

namespace SiegeTide.Game.Flow;

public sealed class LvlButton : Component
{
    public Button? btn;
    public Label? Text;

    /// <summary>The small caption over the number: "LEVEL", "WON" or "LOCKED".</summary>
    internal Label? Caption;

    internal Color OpenColor = Color.White;
    internal Color WonColor = Color.White;
    internal Color LockedColor = Color.Gray;
    internal Color OpenEdge = Color.White;
    internal Color LockedEdge = Color.Gray;

    private string m_level = "";

    public string Level => m_level;

    public bool IsLocked { get; private set; }

    /// <summary>Raised when a locked tile is pressed.</summary>
    internal event Action<LvlButton>? LockedPressed;

    public void Setup(string lvl)
    {
        m_level = lvl;
        btn = SceneObject.GetComponent<Button>();
        btn?.OnClick.AddListener(Pressed);
        if (Text != null)
            Text.Text = lvl;
    }

    /// <summary>Shows the level's progress on the tile.</summary>
    public void ShowProgress(bool unlocked, bool won)
    {
        IsLocked = !unlocked;
        if (Caption != null)
            Caption.Text = won ? "WON" : unlocked ? "LEVEL" : "LOCKED";
        if (btn?.TargetGraphic is Image image)
        {
            image.Color = won ? WonColor : unlocked ? OpenColor : LockedColor;
            image.OutlineColor = unlocked ? OpenEdge : LockedEdge;
        }
    }

    private void Pressed()
    {
        if (IsLocked)
            LockedPressed?.Invoke(this);
        else
            LevelManager.Instance.LoadScene(m_level);
    }
}
