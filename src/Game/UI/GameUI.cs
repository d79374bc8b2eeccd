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

    // The stage texts' swaps, made at the start so a stage change allocates nothing.
    private TextSwap? m_headerAttack;
    private TextSwap? m_headerDeploy;
    private TextSwap? m_headerRaid;
    private TextSwap? m_ctaShoot;
    private TextSwap? m_headerClear;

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
        m_headerAttack = TextSwap.For(this, m_Header, "ATTACK!");
        m_headerDeploy = TextSwap.For(this, m_Header, "DEPLOY!");
        m_headerRaid = TextSwap.For(this, m_Header, "RAID!");
        m_ctaShoot = TextSwap.For(this, m_CTA, "Tap to Shoot");
        m_headerClear = TextSwap.For(this, m_Header, "");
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
                ChangeText(m_headerAttack, true, 0f);
                ChangeText(m_ctaShoot, true, 0f);
                break;
            case GameState.Deploy:
                m_CannoballAmmoUI?.SlideOut(d, 0f, false);
                m_CrateAmmoUI?.SlideIn(d, d, false);
                ChangeText(m_headerDeploy, true, 0f);
                ChangeText(m_ctaShoot, false, d);
                break;
            case GameState.Raid:
                m_CrateAmmoUI?.SlideOut(d, 0f, false);
                ChangeText(m_headerRaid, true, 0f);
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
    private void ChangeText(TextSwap? swap, bool fadeOut, float delay)
    {
        if (swap == null)
            return;
        swap.Label.TweenAlpha(0f, fadeOut ? m_slideAnimVal : 0f).SetEase(Ease.Linear).SetDelay(delay).OnComplete(swap.Swap);
    }

    /// <summary>One label's change to one text, with its completion call made once.</summary>
    private sealed class TextSwap
    {
        private readonly GameUI m_owner;
        private readonly string m_text;

        private TextSwap(GameUI owner, Label label, string text)
        {
            m_owner = owner;
            Label = label;
            m_text = text;
            Swap = Run;
        }

        public Label Label { get; }

        public Action Swap { get; }

        public static TextSwap? For(GameUI owner, Label? label, string text) => label == null ? null : new TextSwap(owner, label, text);

        private void Run()
        {
            Label.Text = m_text;
            Label.TweenAlpha(1f, m_owner.m_slideAnimVal).SetEase(Ease.Linear);
            m_owner.m_activeCTA = true;
        }
    }
}
