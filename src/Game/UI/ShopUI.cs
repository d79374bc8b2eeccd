// ShopUI: the pre-game upgrade shop: the coin balance and one button per upgrade type, in table order.
// A press buys the next tier; every coin change counts the balance to its new value and evaluates every
// button again. The buttons sit in a scrolling column, so any number of types fits the panel.
using System.Globalization;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Spawning;

namespace SiegeTide.Game.UI;

public sealed class ShopUI : UISegment
{
    internal Label? m_CoinsText;
    internal Color m_DisabledButtonColor = new(0.55f, 0.55f, 0.6f, 1f);
    internal Color m_EnabledButtonColor = new(1f, 0.72f, 0.18f, 1f);
    internal Color m_MaxedButtonColor = new(0.35f, 0.8f, 0.45f, 1f);
    internal ShopButton[] m_ShopButtons = [];

    /// <summary>Where the buttons go (the moving panel unless the layout gives a scrolling column inside it).</summary>
    internal RectTransform? m_ButtonsParent;

    private TweenHandle m_setCoinsTween;
    private float m_coinsFrom;
    private readonly Func<float> m_getCoinsFrom;
    private readonly Action<float> m_setCoinsShown;

    public ShopUI()
    {
        m_getCoinsFrom = () => m_coinsFrom;
        m_setCoinsShown = ShowCoins;
    }

    protected override void OnEnable() => CoinRewards.CoinsChanged += OnCoinsChanged;

    protected override void OnDisable() => CoinRewards.CoinsChanged -= OnCoinsChanged;

    protected override void OnStart()
    {
        SetCoins(true);
        GenerateButtons();
        CheckShopButtonsAvailability(true);
    }

    public void Upgrade(ShopButton btn)
    {
        btn.ButtonAnim();
        UpgradesManager.Inst?.DoUpgrade(btn.GetType());
    }

    public void SetCoins(bool instant)
    {
        var balance = UpgradesManager.Inst?.CoinRewards.CurrentCoins ?? 0;
        if (m_CoinsText == null)
            return;
        if (instant)
        {
            m_CoinsText.Text = UiTexts.Int(balance);
            return;
        }
        m_coinsFrom = int.TryParse(m_CoinsText.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        m_setCoinsTween.Kill(complete: false);
        m_setCoinsTween = Tweens.Value(m_getCoinsFrom, m_setCoinsShown, balance, 1f, this).SetEase(Ease.OutSine);
    }

    public void CheckShopButtonsAvailability(bool isInstant)
    {
        for (var i = 0; i < m_ShopButtons.Length; i++)
            CheckShopButtonAvailability(m_ShopButtons[i], isInstant);
    }

    public void CheckShopButtonAvailability(ShopButton btn, bool isInstant)
    {
        if (UpgradesManager.Inst is not { } upgrades)
            return;
        var type = btn.GetType();
        var r = upgrades.CheckIfCanUpgrade(type);
        btn.SetInteractable(r == 1);
        btn.ChangeColor(r switch { -1 => m_MaxedButtonColor, 1 => m_EnabledButtonColor, _ => m_DisabledButtonColor }, isInstant);
        var price = upgrades.GetNextUpgradePrice(type);
        var tier = upgrades.GetNextTier(type);
        // "N/A" only when there is no next tier: a price stored below zero is shown as it is, not taken
        // for the "no answer" −1. Written from the integer, as a float would round prices past 2^24.
        btn.SetCost(tier < 0 ? "N/A" : UiTexts.Int(price));
        btn.SetTier(tier < 0 ? "MAX!" : TierText(type, tier, upgrades.GetNextUpgradeValue(type)));
    }

    /// <summary>"Tier {0}"; the loot bonus also says what the tier gives.</summary>
    internal static string TierText(string type, int tier, float nextValue)
    {
        var text = "Tier " + UiTexts.Int(tier);
        return type == UpgradesManager.LootBonusType ? text + " (+" + nextValue.ToString(CultureInfo.InvariantCulture) + "%)" : text;
    }

    private void GenerateButtons()
    {
        var upgrades = UpgradesManager.Inst;
        var count = upgrades?.GetUpgradeTypesCount() ?? 0;
        m_ShopButtons = new ShopButton[count];
        var parent = m_ButtonsParent ?? m_HolderTrans;
        if (upgrades == null || parent == null || ObjectSpawner.Inst is not { } spawner)
        {
            m_ShopButtons = [];
            return;
        }
        var made = 0;
        for (var i = 0; i < count; i++)
        {
            if (spawner.RequestShopButton(parent.Transform) is not { } btn)
                continue;
            btn.SetType(upgrades.GetUpgradeType(i));
            btn.GetButton()?.OnClick.AddListener(() => Upgrade(btn));
            m_ShopButtons[made++] = btn;
        }
        if (made < count)
            Array.Resize(ref m_ShopButtons, made);
    }

    private void OnCoinsChanged()
    {
        SetCoins(false);
        CheckShopButtonsAvailability(false);
    }

    private void ShowCoins(float value)
    {
        if (m_CoinsText != null)
            m_CoinsText.Text = UiTexts.Int((int)MathF.Round(value));
    }
}
