// Eases against their formulas, with expected values worked out by hand.
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Tests.Tweening;

/// <summary>
/// Checks EaseCurves.Evaluate from three sides: hand-worked values at chosen points, exact end
/// values with clamping, and the symmetry that ties the in, out and in-out curve of a family
/// together. The tests keep no state between calls, so a failing row points straight at one curve
/// and one progress value.
/// </summary>
public sealed class EaseTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)] // 1 − cos(π/4)
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)] // sin(π/4)
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)] // (1 − cos(π/4)) / 2
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // 2.70158·0.125 − 1.70158·0.25
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBack, 0.8f, 1.0464506f)] // 1 + 2.70158·(−0.008) + 1.70158·0.04
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)] // overshoot 1.70158·1.525 = 2.5949095
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void EaseMatchesItsFormula(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseCurves.Evaluate(ease, t), 5);

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.InSine)]
    [InlineData(Ease.OutSine)]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InQuad)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InBack)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutBack)]
    public void EveryEaseStartsAtZeroAndEndsExactlyAtOne(Ease ease)
    {
        // No tolerance here, unlike the five decimals above: a curve that rounds to 0.9999999 at
        // the end would leave a finished tween just short of its target.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
        // Out of range progress is clamped, so a late frame never overshoots the end.
        Assert.Equal(1f, EaseCurves.Evaluate(ease, 1.5f));
        // Without the clamp at the low end, InQuad would give 0.25 for −0.5.
        Assert.Equal(0f, EaseCurves.Evaluate(ease, -0.5f));
    }

    [Theory]
    [InlineData(Ease.InSine, Ease.OutSine, Ease.InOutSine)]
    [InlineData(Ease.InQuad, Ease.OutQuad, Ease.InOutQuad)]
    [InlineData(Ease.InBack, Ease.OutBack, Ease.InOutBack)]
    public void OutMirrorsInAndInOutIsPointSymmetric(Ease easeIn, Ease easeOut, Ease inOut)
    {
        foreach (var t in new[] { 0.1f, 0.3f, 0.45f, 0.7f, 0.9f })
        {
            // For quad at t = 0.3: 1 − 0.7² = 0.51, which is also what OutQuad gives.
            Assert.Equal(1f - EaseCurves.Evaluate(easeIn, 1f - t), EaseCurves.Evaluate(easeOut, t), 5);
            // For quad at t = 0.3 the halves are 0.18 and 0.82, which sum to 1.
            Assert.Equal(1f, EaseCurves.Evaluate(inOut, t) + EaseCurves.Evaluate(inOut, 1f - t), 5);
        }
    }
}
