/*
 * Checks how gradients and animation curves evaluate between, on and beyond their keys. Each test
 * builds its own object and compares samples with hand-worked values, so the tests share no state
 * and can run in any order.
 */
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tests.Rendering;

public sealed class CurveTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 1f, 0.5f, 0f, 1f)]
    [InlineData(0.5f, 1f, 1f, 0f, 1f)]
    [InlineData(0.75f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]
    public void A_gradient_blends_colour_and_alpha_keys_separately_and_clamps(float t, float r, float g, float b, float a)
    {
        // The colour keys are passed out of order on purpose, so evaluation cannot rely on the
        // caller's order. At 0.75 the colour is halfway from yellow to blue, (0.5, 0.5, 0.5), and
        // alpha is halfway from 1 to 0.
        var gradient = new Gradient(
            [new(1f, Color.Blue), new(0f, Color.Red), new(0.5f, new Color(1f, 1f, 0f))],
            [new(0f, 1f), new(0.5f, 1f), new(1f, 0f)]);
        var c = gradient.Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void A_fixed_gradient_steps_to_the_next_key()
    {
        var gradient = Gradient.Of(Color.Red, Color.Green, Color.Blue);
        gradient.Mode = GradientMode.Fixed;
        // Just past the red key the result is already green, the key ahead, while a time exactly
        // on a key returns that key's colour.
        Assert.Equal(Color.Green, gradient.Evaluate(0.3f));
        Assert.Equal(Color.Red, gradient.Evaluate(0f));
        Assert.Throws<ArgumentException>(() => new Gradient([], [new(0f, 1f)]));
    }

    [Theory]
    [InlineData(-5f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(9f, 4f)]
    public void A_linear_curve_is_a_line_held_at_its_ends(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.Linear(0f, 2f, 1f, 4f).Evaluate(t), 4);

    [Fact]
    public void An_ease_in_out_curve_is_flat_at_its_ends_and_symmetric()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, curve.Evaluate(0.5f), 4);
        // A straight line would give 0.05 here, so a smaller value shows the flat start.
        Assert.True(curve.Evaluate(0.05f) < 0.05f);
        Assert.Equal(1f - curve.Evaluate(0.2f), curve.Evaluate(0.8f), 4);
        // Tangents shape the segment: a steep start overshoots a flat one.
        var steep = new AnimationCurve(new Keyframe(0f, 0f, 0f, 3f), new Keyframe(1f, 1f));
        Assert.True(steep.Evaluate(0.2f) > curve.Evaluate(0.2f));
        // A curve with no keys gives 0, and one with a single key holds that key's value at other
        // times too.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(0.4f, 7f)).Evaluate(0.9f));
    }
}
