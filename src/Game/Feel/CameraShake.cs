// CameraShake: sways the drawn view of the camera it sits on when a blast goes off. The strength falls
// with the blast's distance from the camera (full within ShakeNearRadius, none beyond ShakeFarRadius);
// blasts in quick succession add up to at most ShakeMaxAmplitude, and the sway dies away over
// ShakeDuration. Only the camera's view offset moves: its transform, its rays and the aim stay put.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;
using SiegeTide.Game.Flow;
using SiegeTide.Game.Weapons;

namespace SiegeTide.Game.Feel;

public sealed class CameraShake : Component
{
    // Degrees of roll per metre of sway: a little turn reads as a jolt more than a slide does.
    private const float RollPerMetre = 1.2f;

    private Camera? m_camera;
    private float m_strength;
    private float m_kick;
    private float m_clock;
    private TweenHandle m_decay;
    private Action<float>? m_onDecay;
    private Action? m_onEnd;
    private Action<Vector3>? m_onExploded;

    /// <summary>Metres of sway now; 0 at rest.</summary>
    public float Strength => m_strength;

    protected override void OnCreate()
    {
        m_camera = GetComponent<Camera>();
        m_onDecay = Decay;
        m_onEnd = End;
        m_onExploded = Kick;
    }

    protected override void OnEnable() => Explosion.Exploded += m_onExploded;

    protected override void OnDisable()
    {
        Explosion.Exploded -= m_onExploded;
        m_decay.Kill(complete: false);
        End();
    }

    /// <summary>The share of a blast's shake felt at <paramref name="distance"/>: 1 near, 0 far, smooth between.</summary>
    public static float Falloff(float distance, float near, float far)
    {
        if (distance <= near)
            return 1f;
        if (distance >= far)
            return 0f;
        var t = 1f - (distance - near) / (far - near);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Starts or strengthens the shake for a blast at <paramref name="at"/>.</summary>
    public void Kick(Vector3 at)
    {
        var data = DataHolder.Data;
        var add = data.ShakeAmplitude * Falloff(Vector3.Distance(Transform.Position, at), data.ShakeNearRadius, data.ShakeFarRadius);
        if (add <= 0f || data.ShakeDuration <= 0f)
            return;
        var kick = MathF.Min(m_strength + add, MathF.Max(0f, data.ShakeMaxAmplitude));
        if (kick <= 0f)
            return;
        m_decay.Kill(complete: false);
        m_kick = kick;
        m_strength = kick;
        m_decay = Tweens.Progress(data.ShakeDuration, m_onDecay!, this).SetEase(Ease.Linear).OnComplete(m_onEnd);
    }

    protected override void OnLateUpdate()
    {
        if (m_camera == null || m_strength <= 0f)
            return;
        m_clock += Time.DeltaTime;
        // Two unrelated sines per axis: a tremble without a visible rhythm, and the same every run.
        var w = MathF.Tau * DataHolder.Data.ShakeFrequency * m_clock;
        var x = 0.6f * MathF.Sin(w) + 0.4f * MathF.Sin(1.73f * w + 1.3f);
        var y = 0.6f * MathF.Sin(1.21f * w + 2.1f) + 0.4f * MathF.Sin(2.37f * w + 0.4f);
        var r = MathF.Sin(0.87f * w + 0.9f);
        m_camera.ViewOffset = new Vector3(x, y, 0f) * m_strength;
        m_camera.ViewRoll = r * m_strength * RollPerMetre;
    }

    // Quadratic decay: most of the jolt is in the first moments.
    private void Decay(float p)
    {
        var left = 1f - p;
        m_strength = m_kick * left * left;
    }

    private void End()
    {
        m_strength = 0f;
        m_kick = 0f;
        m_clock = 0f;
        if (m_camera != null)
        {
            m_camera.ViewOffset = Vector3.Zero;
            m_camera.ViewRoll = 0f;
        }
    }
}
