// UiFixture: a small level built by the real level builder (so with the real overlay), its stored
// progress in a temporary folder, and helpers to find the overlay's parts and tap on the screen.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Levels;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.UI;

// Not "UI": a test namespace of that name would hide the game's own from the other tests.
namespace SiegeTide.Game.Tests.UI;

public abstract class UiFixture : GameTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"st-ui-{Guid.NewGuid():N}");

    protected UiFixture()
    {
        StoredSettings.Open(_folder);
    }

    protected void LoadLevel()
    {
        LevelFixture.Load(LevelFixture.Small());
        Driver.Step();
    }

    /// <summary>A new scene load of the same level, as after a loss or on the next start.</summary>
    protected void ReloadLevel()
    {
        SceneManager.LoadNow("01");
        Driver.Step();
    }

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    protected static GameController Controller => GameController.Inst!;

    protected static GameUI Ui => SceneManager.FindComponent<GameUI>()!;

    protected static ShopUI Shop => (ShopUI)Ui.m_ShopUI!;

    protected static AmmoHolderUI Cannonballs => (AmmoHolderUI)Ui.m_CannoballAmmoUI!;

    protected static AmmoHolderUI Crates => (AmmoHolderUI)Ui.m_CrateAmmoUI!;

    protected static ArmySizeTracker Army => (ArmySizeTracker)Ui.m_ArmyTracker!;

    protected static ShopButton ButtonFor(string type)
    {
        foreach (var b in Shop.m_ShopButtons)
        {
            if (b.GetType() == type)
                return b;
        }
        throw new InvalidOperationException(type);
    }

    protected static Vector2 CentreOf(Graphic g) => g.RectTransform!.ScreenRect.Center;

    /// <summary>A press and its release queued for the same frame, as a click shorter than a frame arrives.</summary>
    protected void QuickTap(Vector2 p)
    {
        InputState.Feed.PointerDown(p);
        InputState.Feed.PointerUp(p);
        Driver.Step();
    }

    /// <summary>Which of the four sliding panels are in: shop, cannonballs, crates, army.</summary>
    protected static string PanelsIn() =>
        $"{(Shop.Active ? "shop " : "")}{(Cannonballs.Active ? "cannonballs " : "")}{(Crates.Active ? "crates " : "")}{(Army.Active ? "army" : "")}".Trim();
}
