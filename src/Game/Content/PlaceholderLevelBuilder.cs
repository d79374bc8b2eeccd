// PlaceholderLevelBuilder: a level scene to try the menu end to end until levels are built from their
// layout files: ground, sea, a castle block and the level's singletons, so the stages can be entered
// (the first tap outside the UI starts the attack stage).
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;

namespace SiegeTide.Game.Content;

internal static class PlaceholderLevelBuilder
{
    public static void Build(Scene scene)
    {
        // Each level a little larger than the one before, so the three are told apart at a glance.
        var number = int.TryParse(scene.Name, out var n) ? n : 1;
        var radius = 24f + 4f * number;
        const float height = 1.4f;

        CommonObjects.AddPersistentSingletons();
        CommonObjects.AddDataHolder();
        var upgrades = new SceneObject(nameof(UpgradesManager)).AddComponent<UpgradesManager>();
        upgrades.Data = GameData.Upgrades;
        new SceneObject(nameof(GameController)).AddComponent<GameController>();
        var aimer = new SceneObject(nameof(Aimer)).AddComponent<Aimer>();
        new SceneObject(nameof(InputHandler)).AddComponent<InputHandler>().m_Aimer = aimer;

        IslandScenery.Add(radius, height);

        var canvas = UiFactory.CreateCanvas("HUD");
        var title = UiFactory.CreateLabel("Level", canvas.Transform, $"Level {number}", 96f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(900f, 160f), new Vector2(0f, -140f));
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 8f;
        title.ShadowOffset = new Vector2(0f, -8f);
        var hint = UiFactory.CreateLabel("Hint", canvas.Transform, "Tap to start", 64f, UiStyle.Title);
        hint.RectTransform!.Place(new Vector2(0.5f, 0f), new Vector2(900f, 120f), new Vector2(0f, 260f));
        hint.OutlineColor = UiStyle.TitleOutline;
        hint.OutlineWidth = 6f;
        hint.ShadowOffset = new Vector2(0f, -6f);
        canvas.SceneObject.AddComponent<PlaceholderHud>().m_Hint = hint;
    }
}

/// <summary>Shows the placeholder's "Tap to start" until the level leaves the pre-game stage.</summary>
internal sealed class PlaceholderHud : Component
{
    internal Label? m_Hint;
    private GameState m_shown = GameState.Pregame;

    protected override void OnUpdate()
    {
        if (m_Hint == null || GameController.Inst is not { } controller || controller.State == m_shown)
            return;
        m_shown = controller.State;
        m_Hint.Text = m_shown == GameState.Pregame ? "Tap to start" : m_shown.ToString();
    }
}
