// Ease: the shapes a tween's progress can follow, and their formulas. Each takes the linear progress
// t in [0, 1] and gives the eased progress; the back eases leave [0, 1] on purpose (overshoot). The ends
// are pinned to exactly 0 and 1 so a tween always lands on its end value without float residue.
namespace SiegeTide.Engine.Tweening;

public enum Ease : byte
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InBack,
    OutBack,
    InOutBack,
}

public static class EaseCurves
{
    /// <summary>How far the back eases overshoot.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The in-out back ease scales the overshoot so each half overshoots like the single-sided eases.</summary>
    public const float InOutBackOvershoot = BackOvershoot * 1.525f;

    private const float HalfPi = MathF.PI / 2f;

    /// <summary>The eased progress for linear progress <paramref name="t"/> (clamped to 0..1).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (!(t > 0f))
            return 0f;
        if (t >= 1f)
            return 1f;
        switch (ease)
        {
            case Ease.InSine:
                return 1f - MathF.Cos(t * HalfPi);
            case Ease.OutSine:
                return MathF.Sin(t * HalfPi);
            case Ease.InOutSine:
                return (1f - MathF.Cos(MathF.PI * t)) * 0.5f;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2f - t);
            case Ease.InOutQuad:
                if (t < 0.5f)
                    return 2f * t * t;
                var u = 2f - 2f * t;
                return 1f - u * u * 0.5f;
            case Ease.InBack:
                return t * t * ((BackOvershoot + 1f) * t - BackOvershoot);
            case Ease.OutBack:
                var r = t - 1f;
                return 1f + r * r * ((BackOvershoot + 1f) * r + BackOvershoot);
            case Ease.InOutBack:
                return InOutBack(t);
            default:
                return t;
        }
    }

    private static float InOutBack(float t)
    {
        const float c = InOutBackOvershoot;
        var x = 2f * t;
        if (x < 1f)
            return x * x * ((c + 1f) * x - c) * 0.5f;
        x -= 2f;
        return (x * x * ((c + 1f) * x + c) + 2f) * 0.5f;
    }
}
