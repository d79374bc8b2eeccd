// GameUI: drives the overlay from the level's stages: slides the shop and the counters in and out,
// cross-fades the header and the call-to-action, fades the call-to-action on the first touch, and at
// the end shows the post-game panel ("RAID SUCCESS" with the loot count-up, or "RAID FAILED" with the
// castle's hit points left). Slides, fades and counts run on game time; the waits before the post-game
// fade-in are real-time delayed calls.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Input;

namespace SiegeTide.Game.UI;

public sealed partial class GameUI : Component
{
    internal Label? m_Header;
    internal Label? m_CTA;
    internal UISegment? m_ShopUI;
    internal UISegment? m_CannoballAmmoUI;
    internal UISegment? m_CrateAmmoUI;
    internal UISegment? m_ArmyTracker;
    internal CanvasGroup? m_PostGameGroup;
    internal Label? m_PostGameHeader;
    internal Label? m_PostGameSubHeader;
    internal PostGameColors m_PostGameColors = new();

    private readonly float m_slideAnimVal = 0.5f;
    private bool m_activeCTA = true;

    protected override void OnEnable()
    {
        GameController.StateChanged += OnStateChanged;
        InputHandler.Touch += OnTouch;
        Aimer.Shoot += OnShoot;
        CoinRewards.CoinsChanged += OnCoinsChanged;
    }

    protected override void OnDisable()
    {
        GameController.StateChanged -= OnStateChanged;
        InputHandler.Touch -= OnTouch;
        Aimer.Shoot -= OnShoot;
        CoinRewards.CoinsChanged -= OnCoinsChanged;
    }

    protected override void OnStart()
    {
        m_ShopUI?.SlideIn(0f, 0f, true);
        m_CannoballAmmoUI?.SlideOut(0f, 0f, true);
        m_CrateAmmoUI?.SlideOut(0f, 0f, true);
        m_ArmyTracker?.SlideOut(0f, 0f, true);
        if (m_Header != null)
            m_Header.Text = "UPGRADE!";
        if (m_CTA != null)
        {
            m_CTA.Text = "Tap to Start";
            var t = m_CTA.Transform;
            t.TweenLocalScale(t.LocalScale * 1.05f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.Linear);
        }
    }

    /// <summary>Whether a touch will fade the call-to-action away.</summary>
    internal bool ActiveCTA => m_activeCTA;

    private void OnTouch()
    {
        if (!m_activeCTA || m_CTA == null)
            return;
        m_activeCTA = false;
        m_CTA.TweenAlpha(0f, m_slideAnimVal).SetEase(Ease.Linear);
    }

    private void OnShoot(Vector3 point)
    {
        if (GameController.Inst is { State: GameState.Deploy })
            m_ArmyTracker?.SlideIn(m_slideAnimVal, 0f, false);
    }

    private void OnStateChanged(GameState state)
    {
        var d = m_slideAnimVal;
        switch (state)
        {
            case GameState.Attack:
                m_ShopUI?.SlideOut(d, 0f, false);
                m_CannoballAmmoUI?.SlideIn(d, d, false);
                ChangeText(m_Header, "ATTACK!", true, 0f);
                ChangeText(m_CTA, "Tap to Shoot", true, 0f);
                break;
            case GameState.Deploy:
                m_CannoballAmmoUI?.SlideOut(d, 0f, false);
                m_CrateAmmoUI?.SlideIn(d, d, false);
                ChangeText(m_Header, "DEPLOY!", true, 0f);
                ChangeText(m_CTA, "Tap to Shoot", false, d);
                break;
            case GameState.Raid:
                m_CrateAmmoUI?.SlideOut(d, 0f, false);
                ChangeText(m_Header, "RAID!", true, 0f);
                break;
            case GameState.Won:
                ShowPostGame(won: true);
                break;
            case GameState.Lost:
                ShowPostGame(won: false);
                break;
        }
    }

    /// <summary>Fades the text out (or hides it at once), swaps it and fades it back in.</summary>
    private void ChangeText(Label? tmp, string text, bool fadeOut, float delay)
    {
        if (tmp == null)
            return;
        tmp.TweenAlpha(0f, fadeOut ? m_slideAnimVal : 0f).SetEase(Ease.Linear).SetDelay(delay).OnComplete(() =>
        {
            tmp.Text = text;
            tmp.TweenAlpha(1f, m_slideAnimVal).SetEase(Ease.Linear);
            m_activeCTA = true;
        });
    }
}
