// MenuSceneBuilder: the scene "00". For now it holds only the object that will carry the level menu;
// the menu itself arrives with the UI canvas.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Content;

internal static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        _ = scene;
        new SceneObject("Menu");
    }
}
