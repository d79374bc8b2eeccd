// FPSCounter: a smoothed frame rate and frame time in a text label, coloured by the rate, for designers.
// The smoothing runs every frame on real time (the time scale does not change it); the label is written
// after every per-frame update while the tuning flag ShowFPS is set, and is shown or hidden by that flag
// at start and each time the debug view closes, the moment a designer is done changing it.
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.UI;
using SiegeTide.Game.Flow;
using SiegeTide.Game.UI;

namespace SiegeTide.Game.Tuning;

public sealed class FPSCounter : Component
{
    /// <summary>The share of the gap to the latest real frame time taken each frame.</summary>
    public const float Smoothing = 0.1f;

    /// <summary>The rate at and above which the label takes the gradient's last colour.</summary>
    public const float FullRate = 60f;

    internal Gradient m_Gradient = new();

    /// <summary>Where the reading is shown.</summary>
    internal Label? Display;

    private Action<bool>? m_applyDebugParams;

    /// <summary>The smoothed real frame time in seconds; 0 when the counter is created.</summary>
    public float DeltaTime { get; private set; }

    protected override void OnEnable()
    {
        m_applyDebugParams ??= ApplyDebugParams;
        LevelManager.DebugToggle += m_applyDebugParams;
    }

    protected override void OnDisable()
    {
        if (m_applyDebugParams != null)
            LevelManager.DebugToggle -= m_applyDebugParams;
    }

    protected override void OnStart() => ApplyShowFps();

    protected override void OnUpdate() => DeltaTime += (Time.UnscaledDeltaTime - DeltaTime) * Smoothing;

    protected override void OnLateUpdate()
    {
        if (!DataHolder.Data.ShowFPS || Display == null)
            return;
        var rate = 1f / DeltaTime;
        Display.Color = m_Gradient.Evaluate(RateShare(rate));
        Display.Text = UiTexts.FrameReading(rate, DeltaTime * 1000f);
    }

    /// <summary>Where a rate sits on the gradient: 0 at no frames, 1 at <see cref="FullRate"/> or more; 0 for a negative rate.</summary>
    public static float RateShare(float rate) => rate >= 0f ? MathF.Min(rate, FullRate) / FullRate : 0f;

    private void ApplyDebugParams(bool val)
    {
        if (!val)
            ApplyShowFps();
    }

    private void ApplyShowFps()
    {
        if (Display != null)
            Display.Enabled = DataHolder.Data.ShowFPS;
    }
}
