// The health bar on its own: the fill's shrink tween and its colour, a second hit that starts from the
// fraction reached, a jiggle cut off by the next one, and a hidden bar that stops turning.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Defences;

public sealed class HealthBarTests : GameTest
{
    /// <summary>
    /// The bar is no component and cannot run its own routine, so this empty one runs Orient for
    /// it.
    /// </summary>
    private sealed class Host : Component;

    private static readonly Color _empty = new(1f, 0f, 0f);
    private static readonly Color _full = new(0f, 1f, 0f);

    /// <summary>
    /// Builds a bar without a level. The fill hangs under the scaler and the background directly
    /// under the holder, so scaling or shaking the scaler moves the fill alone. White lies outside
    /// the red to green gradient, which shows whether the fill has been recoloured yet.
    /// </summary>
    private static HealthBar Bar(bool shake)
    {
        var holder = new SceneObject("Bar").Transform;
        var scaler = new SceneObject("Scaler", holder).Transform;
        var fill = new SceneObject("Fill", scaler).AddComponent<SpriteRenderer>();
        fill.Color = Color.White;
        return new HealthBar
        {
            m_Holder = holder,
            m_BgSprRndr = new SceneObject("Bg", holder).AddComponent<SpriteRenderer>(),
            m_FillSprRndr = fill,
            m_FillScaler = scaler,
            m_HealthGradient = Gradient.FromTo(_empty, _full),
            m_Shake = shake,
        };
    }

    [Fact]
    public void Progress_shrinks_the_fill_in_a_short_linear_tween_that_recolours_it_and_a_second_hit_starts_from_where_it_stood()
    {
        var bar = Bar(shake: false);
        Driver.Step();
        Assert.Equal(Color.White, bar.m_FillSprRndr!.Color); // no colour before the first animation
        bar.AnimateProgress(0.5f);
        Driver.RunForGameSeconds(0.075f);
        var halfway = bar.m_FillScaler!.LocalScale.X;
        // The scale runs from 1 to 0.5 and is about half done after 0.075 s, near 0.75; a frame
        // more brings it to about 0.69, hence the wide lower side.
        Assert.InRange(halfway, 0.69f, 0.76f);
        // The colour follows the fraction shown at this moment, not the 0.5 the tween is heading
        // for.
        Assert.Equal(bar.m_HealthGradient.Evaluate(halfway), bar.m_FillSprRndr.Color);
        bar.AnimateProgress(0f);
        // Starting a new tween must not make the fill jump, neither to the old goal of 0.5 nor
        // back to 1.
        Assert.Equal(halfway, bar.m_FillScaler.LocalScale.X);
        Driver.RunForGameSeconds(0.075f);
        // Half the way from the reached fraction to 0: from 0.72 it should be near 0.36, and 0.29
        // to 0.37 is accepted.
        Assert.InRange(bar.m_FillScaler.LocalScale.X, halfway / 2f - 0.07f, halfway / 2f + 0.01f);
        Driver.RunForGameSeconds(0.1f);
        Assert.Equal(0f, bar.m_FillScaler.LocalScale.X);
        Assert.Equal(_empty, bar.m_FillSprRndr.Color);
    }

    [Fact]
    public void A_hit_during_a_jiggle_cuts_it_off_and_the_new_jiggle_returns_to_where_it_was_cut()
    {
        // A fixed seed keeps the random offsets the same from run to run, so the check that the
        // cut falls off zero cannot fail by chance.
        Rand.Seed(11);
        var bar = Bar(shake: true);
        Driver.Step();
        bar.AnimateProgress(0.9f);
        var offsets = new List<float>();
        for (var i = 0; i < 3; i++)
        {
            Driver.Step();
            offsets.Add(bar.m_FillScaler!.LocalPosition.Y);
        }
        var cut = bar.m_FillScaler!.LocalPosition.Y;
        Assert.NotEqual(0f, cut);
        Assert.All(offsets, y => Assert.InRange(y, -0.03f, 0.03f));
        bar.AnimateProgress(0.8f);
        Driver.RunForGameSeconds(0.2f);
        // A jiggle ends where it began, and this one began at the cut offset, so the fill comes to
        // rest there and not at 0.
        Assert.Equal(cut, bar.m_FillScaler.LocalPosition.Y, 5);
        // Without shaking the fill stays put.
        var still = Bar(shake: false);
        still.AnimateProgress(0.3f);
        Driver.RunForGameSeconds(0.03f);
        Assert.Equal(0f, still.m_FillScaler!.LocalPosition.Y);
    }

    [Fact]
    public void A_shown_bar_faces_its_target_each_frame_and_a_hidden_one_keeps_its_last_turn()
    {
        var bar = Bar(shake: false);
        var host = new SceneObject("Owner").AddComponent<Host>();
        var eye = new SceneObject("Eye").Transform;
        eye.Position = new Vector3(10f, 0f, 0f);
        bar.SetOrientTransform(eye);
        bar.Toggle(true);
        host.StartRoutine(bar.Orient());
        Driver.Step();
        // The holder stands at the origin, so facing an eye at (10, 0, 0) means a forward of +X.
        Assert.True(Vector3.Distance(Vector3.UnitX, bar.m_Holder!.Forward) < 1e-4f);
        eye.Position = new Vector3(0f, 0f, -10f);
        Driver.Step();
        Assert.True(Vector3.Distance(-Vector3.UnitZ, bar.m_Holder.Forward) < 1e-4f);
        bar.Toggle(false);
        // The eye moves to where facing it would mean -X; a forward still at -Z shows that turning
        // stopped as soon as the bar was hidden, before its fade had ended.
        eye.Position = new Vector3(-10f, 0f, 0f);
        Driver.Step(3);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, bar.m_Holder.Forward) < 1e-4f);
        Driver.RunForGameSeconds(0.4f);
        Assert.Equal(0f, bar.m_FillSprRndr!.Alpha, 3);
        Assert.Equal(0f, bar.m_BgSprRndr!.Alpha, 3);
    }
}
