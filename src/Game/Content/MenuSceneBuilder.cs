// MenuSceneBuilder: the scene "00", the first to run: the level menu (the product name as its title,
// one button per level in a scrolling column), the persistent singletons and the tuning holder they
// need on the first start.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.Content;

internal static class MenuSceneBuilder
{
    public static void Build(Scene scene)
    {
        CommonObjects.AddPersistentSingletons();
        CommonObjects.AddDataHolder();
        IslandScenery.Add(radius: 26f, height: 1.4f);

        var canvas = UiFactory.CreateCanvas("MenuCanvas");
        var menu = canvas.SceneObject.AddComponent<MainMenuManager>();

        var title = UiFactory.CreateLabel("Title", canvas.Transform, "", 132f, UiStyle.Title);
        title.RectTransform!.Place(new Vector2(0.5f, 1f), new Vector2(1000f, 240f), new Vector2(0f, -220f));
        title.OutlineColor = UiStyle.TitleOutline;
        title.OutlineWidth = 10f;
        title.ShadowOffset = new Vector2(0f, -10f);
        menu.m_Title = title;

        var list = UiFactory.CreatePanel("Levels", canvas.Transform, UiStyle.Panel, UiStyle.PanelRadius);
        list.RectTransform!.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 1100f), new Vector2(0f, -120f));
        var column = UiFactory.CreateScrollColumn(list, Padding.All(50f), 36f, new Vector2(0.5f, 1f));
        var holder = column.SceneObject.GetComponent<RectTransform>()!;
        menu.m_ButtonsHolder = holder;
        menu.m_ButtonPrefab = ButtonTemplate(scene);
    }

    private static SceneObject ButtonTemplate(Scene scene)
    {
        var template = scene.CreateTemplate("LvlButton");
        template.Layer = UiFactory.UiLayer;
        var rect = template.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(560f, 170f);
        var image = template.AddComponent<Image>();
        image.Color = UiStyle.Button;
        image.CornerRadius = 60f;
        var button = template.AddComponent<Button>();
        button.TargetGraphic = image;
        var label = UiFactory.CreateLabel("Text", template.Transform, "", 84f, UiStyle.ButtonText);
        label.RectTransform!.Stretch();
        var lvl = template.AddComponent<LvlButton>();
        lvl.Text = label;
        return template;
    }
}
