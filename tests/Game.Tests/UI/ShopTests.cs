/*
 * Runs the shop of upgrades on a loaded level and checks what its buttons show, what a click buys
 * and what is stored. A test usually writes coins or tiers into the store first and then loads the
 * level, because the shop starts from the stored values. Clicks are a press and a release fed into
 * one frame, so the result of a purchase can be checked as soon as that frame has run. The coin
 * label counts towards the balance over time, and tests of it run game seconds before they read
 * the text. The upgrade table is shared data: a test that edits it reloads the level or asks for a
 * forced check before it looks at the buttons.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Content;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Tests.UI;

public sealed class ShopTests : UiFixture
{
    private static UpgradesManager Upgrades => UpgradesManager.Inst!;

    /// <summary>
    /// Folds a button into one string so that a single assert covers type, tier, cost and state.
    /// GetType here is the button's own method giving the upgrade's name, such as "Ammo", and not
    /// the runtime type.
    /// </summary>
    private static string Texts(ShopButton b) => $"{b.GetType()}|{b.m_Tier!.Text}|{b.m_Cost!.Text}|{(b.m_Button!.Interactable ? "on" : "off")}";

    [Fact]
    public void A_first_start_shows_no_coins_and_every_type_of_the_table_too_dear()
    {
        LoadLevel();
        Assert.Equal("0", Shop.m_CoinsText!.Text);
        Assert.Equal(Upgrades.GetUpgradeTypesCount(), Shop.m_ShopButtons.Length);
        Assert.Equal("Ammo|Tier 1|30|off", Texts(Shop.m_ShopButtons[0]));
        Assert.Equal("Loot Bonus|Tier 1 (+5%)|50|off", Texts(ButtonFor("Loot Bonus")));
        Assert.Equal(Shop.m_DisabledButtonColor, Shop.m_ShopButtons[0].m_Background!.Color);
    }

    [Fact]
    public void A_quick_click_buys_the_tier_counts_the_balance_down_refreshes_every_button_and_lasts_into_the_next_start()
    {
        // Exactly the price of the first Ammo tier, so the purchase must bring the balance to 0.
        StoredSettings.SetInt("Coins", 30);
        LoadLevel();
        var ammo = ButtonFor("Ammo");
        Assert.Equal("Ammo|Tier 1|30|on", Texts(ammo));
        Assert.Equal("Squad Size|Tier 1|25|on", Texts(ButtonFor("Squad Size")));

        QuickTap(CentreOf(ammo.m_Background!));
        Assert.Equal(GameState.Pregame, Controller.State); // a press on the shop does not start the level
        Assert.Equal(1, Upgrades.GetCurrentTier("Ammo"));
        Assert.Equal(0, StoredSettings.GetInt("Coins"));
        Assert.Equal(1, StoredSettings.GetInt("Ammo"));
        Assert.Equal("Ammo|Tier 2|60|off", Texts(ammo));
        // Squad Size was not clicked and costs the same 25 as before, but 0 coins no longer pay
        // for it. This shows that a purchase refreshes the other buttons too.
        Assert.Equal("Squad Size|Tier 1|25|off", Texts(ButtonFor("Squad Size")));
        Assert.Equal(4, GameController.Cannonballs);
        // The stored balance is already 0 here, while the label is still on its way from 30 to 0.
        // After 0.5 s it must be strictly between the two, and after 1.1 s in all it must have
        // arrived.
        Driver.RunForGameSeconds(0.5f);
        var shown = int.Parse(Shop.m_CoinsText!.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 1, 29); // counting down
        Driver.RunForGameSeconds(0.6f);
        Assert.Equal("0", Shop.m_CoinsText.Text);
        Assert.Equal(Shop.m_DisabledButtonColor, ammo.m_Background!.Color);

        QuickTap(CentreOf(ammo.m_Background)); // too dear now: nothing happens
        Assert.Equal(1, Upgrades.GetCurrentTier("Ammo"));

        // A new load has to rebuild tier, balance and ammo from the store, so this fails if the
        // purchase only lived in memory.
        ReloadLevel();
        Assert.Equal(1, UpgradesManager.Inst!.GetCurrentTier("Ammo"));
        Assert.Equal("0", Shop.m_CoinsText!.Text);
        Assert.Equal("4/4", Cannonballs.m_AmmoText!.Text);
        Assert.Equal("Ammo|Tier 2|60|off", Texts(ButtonFor("Ammo")));
    }

    [Fact]
    public void A_click_on_a_button_that_became_too_dear_in_the_same_frame_buys_nothing()
    {
        StoredSettings.SetInt("Coins", 30);
        LoadLevel();
        var ammo = ButtonFor("Ammo");
        // The balance drops inside the frame of the click, before the buttons are checked again.
        Upgrades.CoinRewards.CurrentCoins = 10;
        // No frame has run since the balance fell to 10, so the button was last checked with 30
        // coins. The purchase has to compare the price of 30 with the balance again for itself.
        QuickTap(CentreOf(ammo.m_Background!));
        Assert.Equal(0, Upgrades.GetCurrentTier("Ammo"));
        Assert.Equal(10, Upgrades.GetCurrentCoins());
    }

    [Fact]
    public void A_fully_bought_type_shows_max_and_na_in_the_maxed_colour()
    {
        // The stored number is the tier reached, and 3 is the last one of Loot Bonus. The balance
        // is 0 as well, so the colour check also shows that "maxed" wins over "too dear".
        StoredSettings.SetInt("Loot Bonus", 3);
        LoadLevel();
        var loot = ButtonFor("Loot Bonus");
        Assert.Equal("Loot Bonus|MAX!|N/A|off", Texts(loot));
        Assert.Equal(Shop.m_MaxedButtonColor, loot.m_Background!.Color);
    }

    [Fact]
    public void A_new_coin_change_during_a_count_restarts_it_from_the_number_shown()
    {
        LoadLevel();
        Upgrades.CoinRewards.AddCoins(100);
        Driver.RunForGameSeconds(0.3f);
        var shown = int.Parse(Shop.m_CoinsText!.Text, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(shown, 1, 99);
        Upgrades.CoinRewards.AddCoins(100);
        Driver.Step();
        var next = int.Parse(Shop.m_CoinsText.Text, System.Globalization.CultureInfo.InvariantCulture);
        // The label may move on only a little in one frame. With 30 shown, for example, 30 to 50
        // passes, while a jump to the old target of 100 or a restart from 0 fails.
        Assert.InRange(next, shown, shown + 20);
        // The restarted count gets its time from the second change, not from the first, so a
        // little over a second is run again before 200 is expected.
        Driver.RunForGameSeconds(1.05f);
        Assert.Equal("200", Shop.m_CoinsText.Text);
    }

    [Fact]
    public void An_empty_table_shows_the_balance_and_no_buttons_and_a_tap_still_starts_the_level()
    {
        StoredSettings.SetInt("Coins", 12);
        LoadLevel();
        var table = GameData.Upgrades.Upgrades;
        // Clear empties the shared list itself, so its entries are copied first and put back in
        // the finally block even when an assert fails.
        var saved = table.ToArray();
        table.Clear();
        try
        {
            ReloadLevel();
            Assert.Empty(Shop.m_ShopButtons);
            Assert.Equal("12", Shop.m_CoinsText!.Text);
            QuickTap(new Vector2(Display.Width * 0.5f, Display.Height * 0.55f));
            Assert.Equal(GameState.Attack, Controller.State);
        }
        finally
        {
            table.AddRange(saved);
        }
    }

    [Fact]
    public void A_long_table_scrolls_inside_the_panel_and_a_hidden_button_cannot_be_pressed_until_scrolled_to()
    {
        StoredSettings.SetInt("Coins", 1000);
        LoadLevel();
        // Eight more types join the four of the table, which gives the 12 buttons checked below.
        // The first tier entry is the state before any purchase; the second, at price 1, is what
        // the click buys.
        for (var i = 0; i < 8; i++)
            GameData.Upgrades.Upgrades.Add(new UpgradeList { Type = $"Extra {i}", Tiers = [new UpgradeParams { Value = 0, Price = 0 }, new UpgradeParams { Value = 1, Price = 1 }] });
        ReloadLevel();
        Assert.Equal(12, Shop.m_ShopButtons.Length);
        var last = ButtonFor("Extra 7");
        var shopRect = Shop.m_HolderTrans!.ScreenRect;
        Assert.True(CentreOf(last.m_Background!).Y < shopRect.Y); // below the panel, masked away

        // Being outside the panel is not enough: the raycast has to respect the mask, or a hidden
        // button could still take a press.
        var hits = new List<UiRaycastResult>();
        UiRaycaster.RaycastAll(CentreOf(last.m_Background!), hits);
        Assert.DoesNotContain(hits, h => h.Graphic == last.m_Background);

        InputState.Feed.PointerMove(CentreOf(ButtonFor("Ammo").m_Background!));
        InputState.Feed.Scroll(-20f);
        Driver.Step(2);
        // Scrolling moved the button, so its centre has to be read again; the earlier position is
        // stale.
        var p = CentreOf(last.m_Background!);
        Assert.InRange(p.Y, shopRect.Y, shopRect.Y + shopRect.Height);
        QuickTap(p);
        Assert.Equal(1, Upgrades.GetCurrentTier("Extra 7"));
        Assert.Equal(GameState.Pregame, Controller.State);
    }

    /// <summary>
    /// The balance is 0 in each case, so only a price of 0 or less can be paid. The large prices
    /// check that the text is neither shortened nor grouped.
    /// </summary>
    [Theory]
    [InlineData(-5, "-5", true)]
    [InlineData(-1, "-1", true)]
    [InlineData(999, "999", false)]
    [InlineData(12345678, "12345678", false)]
    [InlineData(2_000_000_001, "2000000001", false)]
    public void Prices_show_as_stored_and_the_purchase_rules_still_hold(int price, string shown, bool affordable)
    {
        LoadLevel();
        var ammo = GameData.Upgrades.Upgrades[0];
        var old = ammo.Tiers[1].Price;
        ammo.Tiers[1].Price = price;
        try
        {
            // The price was changed directly in the table, which tells the shop nothing, so the
            // buttons are made to refresh here.
            Shop.CheckShopButtonsAvailability(true);
            var button = ButtonFor("Ammo");
            Assert.Equal(shown, button.m_Cost!.Text);
            Assert.Equal(affordable, button.m_Button!.Interactable);
            QuickTap(CentreOf(button.m_Background!));
            Assert.Equal(affordable ? 1 : 0, Upgrades.GetCurrentTier("Ammo"));
            // Paying a negative price adds coins: 0 - (-5) leaves 5. A refused purchase leaves the
            // 0 untouched.
            Assert.Equal(affordable ? -price : 0, Upgrades.GetCurrentCoins());
        }
        finally
        {
            ammo.Tiers[1].Price = old;
        }
    }

    /// <summary>
    /// The fraction is dropped, not rounded: 54 with 20% is 64.8 and grants 64, and 19 with 10% is
    /// 20.9 and grants 20.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(54, 20, 64)]
    [InlineData(33, 5, 34)]
    [InlineData(19, 10, 20)]
    public void The_loot_bonus_raises_the_drawn_reward_by_its_percent_rounded_down(int drawn, int bonus, int granted)
    {
        Assert.Equal(granted, UpgradesManager.ApplyLootBonus(drawn, bonus));
    }
}
