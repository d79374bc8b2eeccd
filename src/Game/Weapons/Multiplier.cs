// Multiplier: a gate in the air that a crate takes its squad factor from. Shown (and hittable) only in the
// deploy stage, half a second of real time after each stage change; a crate passing hides it for good.
// Every frame it copies its reference object's rotation and spins its decorative ring.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Flow;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Weapons;

public sealed class Multiplier : Component
{
    private const float FadeTime = 0.2f;
    private const float ShowDelay = 0.5f;
    private const float SpinDegreesPerSecond = 60f;

    internal SpriteRenderer?[] m_SpriteRenderers = [];
    internal TextRenderer? m_ValueText;
    internal SceneObject? m_RotatingTrans;
    internal Collider? m_Collider;
    internal SceneObject? m_RotateReferencePoint;
    internal int m_Multiplier = 2;
    internal Color[] m_GroundColors = [];
    internal Color[] m_FloatingTextColors = [];

    // The two delayed answers to a stage change, made once: a stage change then allocates nothing.
    private Action? m_showLater;
    private Action? m_hideLater;

    public int MultiplierValue => m_Multiplier;

    protected override void OnCreate()
    {
        m_showLater = () => ShowLater(true);
        m_hideLater = () => ShowLater(false);
    }

    protected override void OnEnable() => GameController.StateChanged += OnStateChanged;

    protected override void OnDisable() => GameController.StateChanged -= OnStateChanged;

    protected override void OnStart()
    {
        if (m_SpriteRenderers.Length > 0 && m_SpriteRenderers[0] is { } ground)
            ground.Color = m_GroundColors[m_Multiplier - 2];
        if (m_ValueText != null)
            m_ValueText.Text = UiTexts.Multiplier(m_Multiplier);
        ToggleVisibility(false, true);
    }

    /// <summary>The colour of the floating text a crate raises at this gate.</summary>
    public Color GetColor() => m_FloatingTextColors[m_Multiplier - 2];

    public void ToggleVisibility(bool show, bool insta)
    {
        if (m_Collider != null)
            m_Collider.Enabled = show;
        var alpha = show ? 1f : 0f;
        var t = insta ? 0f : FadeTime;
        foreach (var r in m_SpriteRenderers)
        {
            if (r == null)
                continue;
            Fade(r, alpha, t);
        }
        if (m_ValueText != null)
            Fade(m_ValueText, alpha, t);
    }

    // A newer fade replaces a running one of the same graphic, so the latest call decides the end.
    private static void Fade(IAlphaHolder graphic, float alpha, float duration)
    {
        Tweens.KillTweensOf(graphic);
        if (duration <= 0f)
            graphic.Alpha = alpha;
        else
            graphic.TweenAlpha(alpha, duration).SetEase(Ease.Linear);
    }

    private void OnStateChanged(GameState state)
    {
        Tweens.DelayedCall(ShowDelay, state == GameState.Deploy ? m_showLater! : m_hideLater!);
    }

    private void ShowLater(bool show)
    {
        if (!IsDestroyed)
            ToggleVisibility(show, false);
    }

    protected override void OnUpdate()
    {
        if (m_RotateReferencePoint != null)
            Transform.Rotation = m_RotateReferencePoint.Transform.Rotation;
        if (m_RotatingTrans != null)
            m_RotatingTrans.Transform.Rotate(-Vector3.UnitZ, Time.DeltaTime * SpinDegreesPerSecond, Space.Self);
    }
}
