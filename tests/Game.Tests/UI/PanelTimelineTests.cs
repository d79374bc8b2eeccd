/*
 * Follows the game's UI along its timeline: which panels are in, what the header and call to
 * action say, and when the post-game panel fades in and the loot is granted. Tests move the stage
 * machine directly or raise soldier and castle events, then run game time to just before and just
 * after an expected change. Slides and the castle percentage are also checked on their own. Waits
 * within a test add up, so changing one shifts the checks after it.
 */
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Army;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;
using SiegeTide.Engine.Core;
using System.Numerics;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Tests.UI;

public sealed class PanelTimelineTests : UiFixture
{
    public PanelTimelineTests() => LoadLevel();

    private static string Header => Ui.m_Header!.Text;

    private static string Cta => Ui.m_CTA!.Text;

    [Fact]
    public void A_won_level_walks_the_panels_and_texts_through_every_stage_and_grants_the_counted_loot()
    {
        Assert.Equal("shop", PanelsIn());
        Assert.Equal(("UPGRADE!", "Tap to Start"), (Header, Cta));
        Assert.False(Ui.m_PostGameGroup!.SceneObject.ActiveSelf);

        Controller.AdvanceStage(); // Attack
        Assert.Equal("cannonballs", PanelsIn());
        Driver.RunForGameSeconds(0.25f);
        Assert.Equal("UPGRADE!", Header); // still fading out
        // 0.55 s in total since the stage changed: the old text has faded out and the new one is
        // set.
        Driver.RunForGameSeconds(0.3f);
        Assert.Equal(("ATTACK!", "Tap to Shoot"), (Header, Cta));

        Controller.AdvanceStage(); // Deploy
        Assert.Equal("crates", PanelsIn());
        // The shot only shows the army counter here: the ship stays still and fires no real crate.
        SceneManager.FindComponent<Game.Weapons.Ship>()!.Enabled = false;
        Aimer.RaiseShoot(default);
        Assert.Equal("crates army", PanelsIn());
        Driver.RunForGameSeconds(0.6f);
        Assert.Equal("DEPLOY!", Header);

        Controller.AdvanceStage(); // Raid
        Assert.Equal("army", PanelsIn());
        Driver.RunForGameSeconds(0.6f);
        Assert.Equal("RAID!", Header);

        var coinsBefore = StoredSettings.GetInt("Coins");
        Castle.RaiseDestroyed();
        // The two waits straddle the one-second delay: 0.95 s is still too early, 1.05 s is past
        // it.
        Driver.RunForGameSeconds(0.95f);
        Assert.Equal(GameState.Raid, Controller.State);
        Driver.RunForGameSeconds(0.1f); // 1 s after the castle fell
        Assert.Equal(GameState.Won, Controller.State);
        Assert.Equal("", PanelsIn());
        Assert.True(Ui.m_PostGameGroup.SceneObject.ActiveSelf);
        Assert.Equal(0f, Ui.m_PostGameGroup.Alpha);
        Assert.Equal("RAID SUCCESS", Ui.m_PostGameHeader!.Text);
        Assert.Equal("LOOT: 0 GOLD", Ui.m_PostGameSubHeader!.Text);
        var g = Ui.m_PostGameSubHeader.Gradient!.Value;
        Assert.Equal((Ui.m_PostGameColors.SuccessSubHeaderTop, Ui.m_PostGameColors.SuccessSubHeaderBottom), (g.TopLeft, g.BottomLeft));

        Driver.RunForGameSeconds(4.5f); // 0.5 s into the panel's fade-in
        Assert.InRange(Ui.m_PostGameGroup.Alpha, 0.2f, 0.95f);
        // The panel is already fading in, but the reward waits for the detail line, so nothing has
        // been granted yet.
        Assert.Equal(0, UpgradesManager.LastCoinsAdded);
        Driver.RunForGameSeconds(0.85f); // fade (1 s) and detail (0.3 s) done: the reward is in
        // The amount varies within a range, so the test reads what was granted and holds the
        // stored coins and the final text to that number.
        var granted = UpgradesManager.LastCoinsAdded;
        Assert.InRange(granted, 4, 54);
        Assert.Equal(coinsBefore + granted, StoredSettings.GetInt("Coins"));
        Driver.RunForGameSeconds(0.5f);
        // The second word of "LOOT: 12 GOLD" is the number, here caught while it counts up from 0
        // to the granted amount.
        var midway = int.Parse(Ui.m_PostGameSubHeader.Text.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(midway, 0, granted);
        Driver.RunForGameSeconds(0.6f);
        Assert.Equal($"LOOT: {granted} GOLD", Ui.m_PostGameSubHeader.Text);
    }

    /// <summary>
    /// Losing needs the Raid stage with no soldier left alive, so both are spawned during Deploy
    /// and die only after the advance.
    /// </summary>
    [Fact]
    public void A_lost_level_shows_the_castle_hit_points_after_two_seconds_and_grants_nothing()
    {
        Controller.AdvanceStage();
        Controller.AdvanceStage();
        Soldier.RaiseSpawned();
        Soldier.RaiseSpawned();
        Controller.AdvanceStage(); // Raid, two soldiers out
        Soldier.RaiseDied();
        Soldier.RaiseDied();
        Driver.Step(2);
        Assert.Equal(GameState.Lost, Controller.State);
        Assert.Equal("RAID FAILED", Ui.m_PostGameHeader!.Text);
        Assert.Equal(Ui.m_PostGameColors.FailHeader, Ui.m_PostGameHeader.Color);
        Assert.Equal("CASTLE HP: 100%", Ui.m_PostGameSubHeader!.Text); // nobody struck the castle
        Assert.Equal(Ui.m_PostGameColors.FailSubHeaderTop, Ui.m_PostGameSubHeader.Gradient!.Value.TopLeft);

        Driver.RunForGameSeconds(1.9f);
        Assert.Equal(0f, Ui.m_PostGameGroup!.Alpha);
        // 3.4 s after the loss, past the two-second wait and the fade that follows.
        Driver.RunForGameSeconds(1.5f);
        Assert.Equal(1f, Ui.m_PostGameGroup.Alpha);
        // Extra time in which a wrongly granted reward or a loot count over the hit-point text
        // would show up.
        Driver.RunForGameSeconds(2f);
        Assert.Equal(0, UpgradesManager.LastCoinsAdded);
        Assert.Equal(0, StoredSettings.GetInt("Coins"));
        Assert.Equal("CASTLE HP: 100%", Ui.m_PostGameSubHeader.Text);
    }

    [Fact]
    public void The_call_to_action_fades_on_the_first_touch_only_and_comes_back_with_the_next_text()
    {
        Controller.AdvanceStage();
        Driver.RunForGameSeconds(1.1f); // "Tap to Shoot" faded in, the touch armed again
        Assert.True(Ui.ActiveCTA);
        TapOutsideTheUi();
        // The flag drops with the touch itself, while the text needs the following 0.6 s to fade
        // out.
        Assert.False(Ui.ActiveCTA);
        Driver.RunForGameSeconds(0.6f);
        Assert.Equal(0f, Ui.m_CTA!.Alpha);
        TapOutsideTheUi(); // nothing left to fade
        Assert.Equal(0f, Ui.m_CTA.Alpha);

        Controller.AdvanceStage(); // Deploy: the same text comes back after d without a fade-out
        Driver.RunForGameSeconds(1.1f);
        Assert.Equal(1f, Ui.m_CTA.Alpha);
        Assert.True(Ui.ActiveCTA);
    }

    /// <summary>
    /// One and a half seconds is one direction only: the scale grows to 1.05 in that time and takes
    /// as long again to return to 1.
    /// </summary>
    [Fact]
    public void The_call_to_action_pulses_five_percent_over_one_and_a_half_seconds()
    {
        var t = Ui.m_CTA!.Transform;
        Driver.RunForGameSeconds(1.5f);
        Assert.Equal(1.05f, t.LocalScale.X, 2);
        Driver.RunForGameSeconds(1.5f);
        Assert.Equal(1f, t.LocalScale.X, 2);
    }

    [Fact]
    public void A_slide_goes_to_where_its_marker_is_and_repeats_the_same_way_do_nothing_unless_instant()
    {
        var shop = Shop;
        var holder = shop.m_HolderTrans!;
        // Markers and holder are compared by the centres of their rectangles. The hidden point
        // lies below the shown one, which the halfway check relies on.
        var shown = shop.m_SlideInPoint!.Rect.Center;
        var hidden = shop.m_SlideOutPoint!.Rect.Center;
        Assert.Equal(shown, holder.Rect.Center);

        shop.SlideOut(0.5f, 0f, false);
        Assert.False(shop.Active);
        Driver.RunForGameSeconds(0.25f);
        Assert.InRange(holder.Rect.Center.Y, hidden.Y + 1f, shown.Y - 1f);
        // An unchanged number of active tweens shows that the repeated call started no second
        // slide.
        var tweens = SiegeTide.Engine.Tweening.Tweens.ActiveCount;
        shop.SlideOut(0.5f, 0f, false); // already on its way out
        Assert.Equal(tweens, SiegeTide.Engine.Tweening.Tweens.ActiveCount);
        Driver.RunForGameSeconds(0.3f);
        Assert.Equal(hidden, holder.Rect.Center);

        shop.m_SlideInPoint.AnchoredPosition += new System.Numerics.Vector2(0f, 100f); // the marker moved since
        // Instant wins over the 0.5 s duration: the holder is at the marker's new place without a
        // single step. A target remembered from the start would leave it 100 units off.
        shop.SlideIn(0.5f, 0f, true);
        Assert.True(shop.Active);
        Assert.Equal(shop.m_SlideInPoint.Rect.Center, holder.Rect.Center);
        shop.SlideIn(0f, 0f, true); // instant always jumps, also when already in
        shop.SlideOut(0f, 0f, true);
        Assert.False(shop.Active);
        Assert.Equal(hidden, holder.Rect.Center);
    }

    /// <summary>
    /// Rounding up keeps a castle with 0.1 of 100 points at 1% instead of 0%. The 30 of 100 case
    /// gives 31 because single precision stores 0.3 slightly too high, so the share lands just
    /// above 30. 50 of 200 is exactly 0.25 and stays 25.
    /// </summary>
    [Theory]
    [InlineData(37.2f, 100f, 38)]
    [InlineData(0.1f, 100f, 1)]
    [InlineData(30f, 100f, 31)]
    [InlineData(100f, 100f, 100)]
    [InlineData(0f, 100f, 0)]
    [InlineData(50f, 200f, 25)]
    public void Castle_hit_points_round_up_on_the_single_precision_share(float hp, float max, int percent)
    {
        Assert.Equal(percent, GameUI.CastleHpPercent(hp, max));
    }

    /// <summary>
    /// Taps at mid-width and 55% of the height, and requires exactly one touch event. If a panel
    /// covered that point and took the tap, this check would fail here instead of leaving the
    /// caller with a misleading result.
    /// </summary>
    private void TapOutsideTheUi()
    {
        var touches = 0;
        void Count() => touches++;
        InputHandler.Touch += Count;
        QuickTap(new Vector2(Display.Width * 0.5f, Display.Height * 0.55f));
        InputHandler.Touch -= Count;
        Assert.Equal(1, touches);
    }
}
