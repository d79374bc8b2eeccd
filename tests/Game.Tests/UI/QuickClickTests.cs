using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Input;

namespace SiegeTide.Game.Tests.UI;

public sealed class QuickClickTests : UiFixture
{
    public QuickClickTests() => LoadLevel();

    [Fact]
    public void A_press_and_release_inside_one_frame_reach_the_aimer_as_a_press_and_then_a_release()
    {
        Controller.AdvanceStage();
        var aimer = SceneManager.FindComponent<Aimer>()!;
        var presses = 0;
        InputHandler.Touch += () => presses++;
        var p = new Vector2(Display.Width * 0.5f, Display.Height * 0.55f);

        InputState.Feed.PointerDown(p);
        Driver.Step();
        Assert.Equal(1, presses);
        Assert.True(aimer.Aiming); // a held press aims until its release
        InputState.Feed.PointerUp(p);
        Driver.Step();
        Assert.False(aimer.Aiming);

        QuickTap(p);
        Assert.Equal(2, presses); // the press was seen ...
        Assert.False(aimer.Aiming); // ... and so was its release, in the same frame
        Assert.False(InputState.PointerHeld);
    }
}
