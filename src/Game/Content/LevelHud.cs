// LevelHud: the level's minimal screen text until the game UI arrives: the level title, "Tap to start"
// before the attack and the stage with the shots left afterwards.
using System.Globalization;
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Content;

/// <summary>
/// Add builds the canvas with its two labels and hands the hint to this component; OnUpdate then
/// polls the controller and rewrites the hint, while the title stays as built.
/// </summary>
internal sealed class LevelHud : Component
{
    internal Label? m_Hint;
    /// <summary>
    /// Starts at -1, like the count below, so the first update that finds a controller sees a
    /// difference and writes the text.
    /// </summary>
    private GameState m_shownState = (GameState)(-1);
    private int m_shownCount = -1;

    public static void Add(LevelLayout layout)
    {
        var canvas = UiFactory.CreateCanvas("HUD");
        var title = UiFactory.CreateLabel("Level", canvas.Transform, layout.Title, 84f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 150f), new Vector2(0f, -130f));
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 8f;
        title.ShadowOffset = new Vector2(0f, -8f);
        var hint = UiFactory.CreateLabel("Hint", canvas.Transform, "Tap to start", 64f, UiStyle.Title);
        hint.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(1000f, 120f), new Vector2(0f, 200f));
        hint.OutlineColor = UiStyle.TitleOutline;
        hint.OutlineWidth = 6f;
        hint.ShadowOffset = new Vector2(0f, -6f);
        // Screen text only: presses pass through it to the game.
        hint.RaycastTarget = false;
        title.RaycastTarget = false;
        canvas.SceneObject.AddComponent<LevelHud>().m_Hint = hint;
    }

    protected override void OnUpdate()
    {
        // Leaving before the shown values are stored keeps a change pending until both hint and
        // controller exist.
        if (m_Hint == null || GameController.Inst is not { } controller)
            return;
        var state = controller.State;
        // Outside Deploy the cannonballs are watched, even in states whose text shows no count.
        var count = state == GameState.Deploy ? GameController.Crates : GameController.Cannonballs;
        // Text is built only on a change: in Attack, going from 5 to 4 writes "Cannonballs: 4"
        // once.
        if (state == m_shownState && count == m_shownCount)
            return;
        m_shownState = state;
        m_shownCount = count;
        // A state without its own case shows its enum name.
        m_Hint.Text = state switch
        {
            GameState.Pregame => "Tap to start",
            GameState.Attack => "Cannonballs: " + count.ToString(CultureInfo.InvariantCulture),
            GameState.Deploy => "Crates: " + count.ToString(CultureInfo.InvariantCulture),
            _ => state.ToString(),
        };
    }
}
