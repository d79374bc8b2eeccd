// GameContent: what the game hands the engine at start-up: the build's scene list and a builder for
// every scene in it. The menu "00" is a builder of its own; levels come from their layout files.
using SiegeTide.Engine.Core;
using SiegeTide.Game.Audio;

namespace SiegeTide.Game.Content;

public static class GameContent
{
    public const string MenuScene = "00";

    public static string BuildListPath => Path.Combine(Application.AssetsRoot, "levels", "build.json");

    /// <summary>Reads the designer data and the build list and registers the scene builders. Throws naming the bad file and field.</summary>
    public static void Install()
    {
        GameData.Load();
        SceneManager.LoadBuildList(BuildListPath);
        SceneManager.SetBuilders(BuilderFor);
        GameAudio.Install();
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
        MenuScene => MenuSceneBuilder.Build,
        ShowcaseScene.Name => ShowcaseScene.Build,
        _ when IsLevel(name) => LevelBuilder.Build,
        _ => null,
    };
}
