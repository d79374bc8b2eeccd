// GameContent: what the game hands the engine at start-up: the build's scene list and a builder for
// every scene in it. The menu "00" is a builder of its own; levels come from their layout files.
// Start-up reads every layout of the build list once, so a designer's broken or missing file stops the
// start with its one line, before any scene exists. A layout broken after that (edited while the game
// runs) stops only its level: the game goes back to the menu, which shows why.
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Content;

public static class GameContent
{
    public static string BuildListPath => Path.Combine(Application.AssetsRoot, "levels", "build.json");

    /// <summary>Reads the designer data, the build list and every level layout of it, and registers the scene builders. Throws naming the bad file and field.</summary>
    public static void Install()
    {
        GameData.Load();
        SceneManager.LoadBuildList(BuildListPath);
        CheckLayouts();
        SceneManager.SetBuilders(BuilderFor);
        GameAudio.Install();
        UI.UiTexts.Prefill();
        Engine.Replay.StateChecksum.GameValues = Util.GameStateChecksum.Values;
    }

    /// <summary>Reads every level layout of the build list; throws an AssetException for the first bad one.</summary>
    public static void CheckLayouts()
    {
        for (var i = 0; i < SceneManager.BuildList.Count; i++)
        {
            var name = SceneManager.BuildList[i];
            if (name != LevelManager.MenuScene)
                LevelBuilder.Load(LevelBuilder.LayoutPath(name));
        }
    }

    private static bool IsLevel(string name)
    {
        for (var i = 0; i < SceneManager.BuildList.Count; i++)
        {
            if (SceneManager.BuildList[i] == name)
                return true;
        }
        return false;
    }

    private static SceneBuilder? BuilderFor(string name) => name switch
    {
        LevelManager.MenuScene => MenuSceneBuilder.Build,
        ShowcaseScene.Name => ShowcaseScene.Build,
        _ when IsLevel(name) => BuildLevel,
        _ => null,
    };

    private static void BuildLevel(Scene scene)
    {
        LevelLayout layout;
        var file = LevelBuilder.LayoutPath(scene.Name);
        try
        {
            layout = LevelBuilder.Load(file);
        }
        catch (AssetException e)
        {
            // Nothing of the level exists yet: the scene stays empty for one frame and the menu follows.
            Log.Error($"Level {scene.Name} could not be built, so the game goes back to the menu: {e.Message}");
            var where = e.Field.Length > 0 ? $" {e.Field}" : "";
            MainMenuManager.PendingMessage = $"Level {scene.Name} could not be built:{where} {e.Problem}";
            if (LevelManager.Registered is { } levels)
                levels.LoadScene(LevelManager.MenuScene);
            else
                SceneManager.LoadScene(LevelManager.MenuScene);
            return;
        }
        LevelBuilder.Build(scene, layout, file);
    }
}
