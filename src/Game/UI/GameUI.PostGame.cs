// GameUI.PostGame: the panel shown when the level ends: its texts and colours for a win or a loss, the
// fade-in after a real-time wait, the level reward at the end of a win's fade-in, and the loot count-up
// that follows every coin change.
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;

namespace SiegeTide.Game.UI;

public sealed partial class GameUI
{
    /// <summary>Seconds the loot line takes to count up to the reward.</summary>
    public const float LootCountSeconds = 1f;

    private static readonly Func<float> s_zero = static () => 0f;

    private Action<float>? m_setLoot;
    private int m_lootShown = -1;

    /// <summary>
    /// The castle's share left in whole percent, rounded up: computed on the single-precision quotient,
    /// so 30 of 100 gives 31 (0.3f × 100 lies just above 30) and any hit point left shows at least 1.
    /// </summary>
    public static int CastleHpPercent(float hitPoints, float maxHitPoints)
    {
        var share = hitPoints / maxHitPoints;
        var percent = share * 100f;
        return (int)MathF.Ceiling(percent);
    }

    internal static string CastleHpText(float hitPoints, float maxHitPoints) =>
        "CASTLE HP: " + UiTexts.Int(CastleHpPercent(hitPoints, maxHitPoints)) + "%";

    private void ShowPostGame(bool won)
    {
        m_PostGameGroup?.SceneObject.SetActive(true);
        m_ArmyTracker?.SlideOut(m_slideAnimVal, 0f, false);
        ChangeText(m_headerClear, true, 0f);
        if (m_PostGameHeader != null)
            m_PostGameHeader.Text = won ? "RAID SUCCESS" : "RAID FAILED";
        if (m_PostGameSubHeader is { } detail)
        {
            var top = won ? m_PostGameColors.SuccessSubHeaderTop : m_PostGameColors.FailSubHeaderTop;
            var bottom = won ? m_PostGameColors.SuccessSubHeaderBottom : m_PostGameColors.FailSubHeaderBottom;
            var g = detail.Gradient ?? CornerGradient.Vertical(Color.White, Color.White);
            detail.Gradient = g with { TopLeft = top, BottomLeft = bottom };
            detail.Color = Color.White;
            detail.Text = won ? UiTexts.Loot(0) : CastleHpText(Castle.HitPoints, DataHolder.Data.CastleHitPoints);
            m_lootShown = 0;
        }
        if (!won && m_PostGameHeader != null)
            m_PostGameHeader.Color = m_PostGameColors.FailHeader;
        Tweens.DelayedCall(won ? 4f : 2f, won ? FadeInWon : FadeInLost);
    }

    private void FadeInWon() => FadeIn(grantReward: true);

    private void FadeInLost() => FadeIn(grantReward: false);

    private void FadeIn(bool grantReward)
    {
        if (IsDestroyed || m_PostGameGroup == null)
            return;
        m_grantReward = grantReward;
        m_PostGameGroup.TweenAlpha(1f, 1f).OnComplete(m_onPanelShown ??= OnPanelShown);
    }

    // The fade-in's steps are kept delegates with the win in a field: the end of a level makes no closures.
    private bool m_grantReward;
    private Action? m_onPanelShown;
    private Action? m_onDetailShown;

    private void OnPanelShown()
    {
        if (m_PostGameSubHeader == null)
            return;
        m_PostGameSubHeader.TweenAlpha(1f, 0.3f).OnComplete(m_onDetailShown ??= OnDetailShown);
    }

    private void OnDetailShown()
    {
        if (m_grantReward)
            UpgradesManager.Inst?.AddCoins();
    }

    /// <summary>Counts the loot text from 0 to the last reward; after a purchase it runs unseen.</summary>
    private void OnCoinsChanged()
    {
        if (m_PostGameSubHeader == null)
            return;
        m_setLoot ??= SetLoot;
        Tweens.KillTweensOf(m_setLoot);
        Tweens.Value(s_zero, m_setLoot, UpgradesManager.LastCoinsAdded, LootCountSeconds, m_setLoot).SetEase(Ease.Linear);
    }

    private void SetLoot(float value)
    {
        var coins = (int)MathF.Round(value);
        if (coins == m_lootShown || m_PostGameSubHeader == null)
            return;
        m_lootShown = coins;
        m_PostGameSubHeader.Text = UiTexts.Loot(coins);
        if (m_PostGameGroup is { } panel && panel.SceneObject.ActiveInHierarchy)
            GameAudio.Play(SoundId.CoinTick, 0.8f, 1f + 0.5f * value / MathF.Max(1f, UpgradesManager.LastCoinsAdded));
    }
}
