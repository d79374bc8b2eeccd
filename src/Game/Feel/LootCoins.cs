// LootCoins: while the won level's loot line counts up, coin icons fly from the chest in the castle's
// gate to the loot line, LootCoinsPerSecond of them, each on a gentle curve over LootCoinFlightTime, and
// every landing gives the line a small punch. The coins are a fixed pool made with the overlay, so a
// flight allocates nothing; when the pool is all in the air a coin is skipped, never made.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Economy;
using SiegeTide.Game.Flow;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Feel;

public sealed class LootCoins : Component
{
    internal Label? m_Loot;
    internal Canvas? m_Canvas;
    internal RectTransform[] m_Coins = [];

    private FlyingCoin[] m_flights = [];
    private ScalePunch? m_punch;
    private Transform? m_chest;
    private float m_emitLeft;
    private float m_emitClock;
    private int m_launched;
    private Action? m_onCoinsChanged;

    /// <summary>Coins in the air now.</summary>
    public int Flying
    {
        get
        {
            var n = 0;
            foreach (var f in m_flights)
            {
                if (f.IsFlying)
                    n++;
            }
            return n;
        }
    }

    /// <summary>Coins launched since the level began.</summary>
    public int Launched => m_launched;

    public ScalePunch? Punch => m_punch;

    protected override void OnCreate() => m_onCoinsChanged = OnCoinsChanged;

    protected override void OnStart()
    {
        m_flights = new FlyingCoin[m_Coins.Length];
        for (var i = 0; i < m_Coins.Length; i++)
        {
            m_flights[i] = new FlyingCoin(this, m_Coins[i]);
            m_Coins[i].SceneObject.SetActive(false);
        }
        if (m_Loot != null)
            m_punch = new ScalePunch(m_Loot.Transform);
    }

    protected override void OnEnable() => CoinRewards.CoinsChanged += m_onCoinsChanged;

    protected override void OnDisable()
    {
        CoinRewards.CoinsChanged -= m_onCoinsChanged;
        m_emitLeft = 0f;
        foreach (var f in m_flights)
            f.Stop();
        m_punch?.Stop();
    }

    // Only the reward of a won level shows coins; a purchase in the shop changes the balance quietly.
    private void OnCoinsChanged()
    {
        if (GameController.Inst is not { State: GameState.Won } || m_Loot == null || !m_Loot.SceneObject.ActiveInHierarchy)
            return;
        if (UpgradesManager.LastCoinsAdded <= 0 || DataHolder.Data.LootCoinsPerSecond <= 0f)
            return;
        m_chest ??= Castle.Transform?.SceneObject.GetComponent<Castle>()?.Treasure?.Transform;
        m_emitLeft = GameUI.LootCountSeconds;
        // The first coin leaves with the first tick of the count.
        m_emitClock = 1f / DataHolder.Data.LootCoinsPerSecond;
    }

    protected override void OnUpdate()
    {
        if (m_emitLeft <= 0f)
            return;
        var rate = DataHolder.Data.LootCoinsPerSecond;
        if (rate <= 0f)
        {
            m_emitLeft = 0f;
            return;
        }
        var dt = Time.DeltaTime;
        m_emitLeft -= dt;
        m_emitClock += dt;
        var interval = 1f / rate;
        while (m_emitClock >= interval)
        {
            m_emitClock -= interval;
            Launch();
        }
    }

    private void Launch()
    {
        if (m_Loot?.RectTransform is not { } target || m_Canvas == null || Camera.Main is not { } cam || m_chest == null)
            return;
        var screen = cam.WorldToScreenPoint(m_chest.Position + 0.6f * Vector3.UnitY);
        if (screen.Z <= 0f)
            return;
        var scale = m_Canvas.ScaleFactor;
        if (scale <= 0f)
            return;
        foreach (var f in m_flights)
        {
            if (f.IsFlying)
                continue;
            var to = target.Rect;
            // Alternate sides and vary the bend a little, the same in every run.
            var side = (m_launched & 1) == 0 ? 1f : -1f;
            var bend = side * (0.2f + 0.1f * (m_launched % 3));
            f.Fly(new Vector2(screen.X, screen.Y) / scale, to.Min + to.Size * 0.5f, bend, DataHolder.Data.LootCoinFlightTime);
            m_launched++;
            return;
        }
    }

    internal void CoinLanded()
    {
        var punch = DataHolder.Data.LootPunchScale;
        if (m_punch != null && punch > 0f)
            m_punch.Play(new Vector3(punch), 0.15f);
    }

    private sealed class FlyingCoin
    {
        private readonly LootCoins m_owner;
        private readonly RectTransform m_rect;
        private readonly Action<float> m_onProgress;
        private readonly Action m_onLanded;
        private Vector2 m_from;
        private Vector2 m_control;
        private Vector2 m_to;
        private TweenHandle m_tween;

        public FlyingCoin(LootCoins owner, RectTransform rect)
        {
            m_owner = owner;
            m_rect = rect;
            m_onProgress = Move;
            m_onLanded = Land;
        }

        public bool IsFlying => m_tween.IsActive;

        public void Fly(Vector2 from, Vector2 to, float bend, float duration)
        {
            m_from = from;
            m_to = to;
            var d = to - from;
            m_control = (from + to) * 0.5f + new Vector2(-d.Y, d.X) * bend;
            m_rect.AnchoredPosition = from;
            m_rect.Transform.LocalScale = Vector3.One;
            m_rect.SceneObject.SetActive(true);
            if (duration <= 0f)
            {
                Land();
                return;
            }
            m_tween = Tweens.Progress(duration, m_onProgress, this).SetEase(Ease.InOutSine).OnComplete(m_onLanded);
        }

        public void Stop()
        {
            m_tween.Kill(complete: false);
            m_rect.SceneObject.SetActive(false);
        }

        private void Move(float p)
        {
            var a = Vector2.Lerp(m_from, m_control, p);
            var b = Vector2.Lerp(m_control, m_to, p);
            m_rect.AnchoredPosition = Vector2.Lerp(a, b, p);
            m_rect.Transform.LocalScale = new Vector3(1f - 0.35f * p);
        }

        private void Land()
        {
            m_rect.SceneObject.SetActive(false);
            m_owner.CoinLanded();
        }
    }
}
