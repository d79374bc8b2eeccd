// FeelBuilder: adds the game-feel effects to a built level: the camera's shake, the hit flash of towers
// and castle, the landing squash of every chunk and of the crate's panels, the gates' pop, the
// crosshair's pulse and the loot coins. It runs last in the level builder and finds what it dresses by
// its components, so the builders of the world and the overlay stay as they are.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Content.Ui;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Input;
using SiegeTide.Game.UI;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Feel;

public static class FeelBuilder
{
    /// <summary>Coins in the loot pool: more than fly at once at the default rate and flight time.</summary>
    public const int LootCoinPool = 16;

    public static void Add(Scene scene)
    {
        foreach (var root in scene.RootObjects)
            Dress(root.Transform);
        foreach (var template in scene.Templates)
        {
            if (template.GetComponent<Crate>() is { } crate)
            {
                foreach (var side in crate.m_CrateSides)
                {
                    if (side.Rigidbody is { } body)
                        LandingSquash.AddTo(body.SceneObject);
                }
            }
        }
    }

    private static void Dress(Transform t)
    {
        var obj = t.SceneObject;
        if (obj.CompareTag(Tags.MainCamera) && obj.GetComponent<Camera>() != null)
            obj.AddComponent<CameraShake>();
        if (obj.GetComponent<Tower>() != null || obj.GetComponent<Castle>() != null)
            obj.AddComponent<HitFlash>();
        if (obj.GetComponent<WallChunk>() != null)
            LandingSquash.AddTo(obj);
        if (obj.GetComponent<Multiplier>() != null)
            obj.AddComponent<GatePop>();
        if (obj.GetComponent<Aimer>() is { m_Crosshair: { } crosshair })
            obj.AddComponent<CrosshairPulse>().m_Crosshair = crosshair.Transform;
        if (obj.GetComponent<GameUI>() is { } ui && obj.GetComponent<Canvas>() is { } canvas)
            AddLootCoins(ui, canvas);
        // Children added above (a chunk's mesh pivot) are walked too; they hold nothing to dress.
        for (var i = 0; i < t.ChildCount; i++)
            Dress(t.GetChild(i));
    }

    private static void AddLootCoins(GameUI ui, Canvas canvas)
    {
        // Last under the canvas, so the coins fly over the post-game panel.
        var layer = UiFactory.CreateRect("Loot Coins", canvas.Transform).Stretch();
        var coins = new RectTransform[LootCoinPool];
        for (var i = 0; i < coins.Length; i++)
        {
            var coin = UiFactory.CreatePanel("Coin", layer.Transform, Color.White);
            coin.Sprite = UiIcons.Coin;
            coin.RaycastTarget = false;
            coins[i] = coin.RectTransform!.Place(Vector2.Zero, new Vector2(80f, 80f), Vector2.Zero, new Vector2(0.5f, 0.5f));
        }
        var loot = canvas.SceneObject.AddComponent<LootCoins>();
        loot.m_Loot = ui.m_PostGameSubHeader;
        loot.m_Canvas = canvas;
        loot.m_Coins = coins;
    }
}
