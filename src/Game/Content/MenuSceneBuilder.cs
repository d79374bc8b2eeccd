// MenuSceneBuilder: the scene "00", the first to run. It holds the persistent singletons (the level
// manager and the publisher-services starter) and the tuning holder they need on the first start; the
// level menu itself arrives with the UI canvas.
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Content;

internal static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        _ = scene;
        CommonObjects.AddPersistentSingletons();
        CommonObjects.AddDataHolder();
        new SceneObject("Menu");
    }
}
