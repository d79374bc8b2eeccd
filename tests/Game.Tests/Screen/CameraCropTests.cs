/*
 * Checks that a camera's viewport is cut to a 9 by 16 shape and centred on screens of other
 * shapes. Each test sets the display size first, adds the component to a new camera and steps the
 * driver, after which the viewport is read as fractions of the screen. Two components are covered:
 * one with the shape built in, and one that is told its proportions.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Game.Screen;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Screen;

public sealed class CameraCropTests : GameTest
{
    /// <summary>
    /// At 1440 × 1920 the full height allows a width of 1080, which is 0.75 of the screen and
    /// leaves 0.125 at each side. At 1080 × 2400 the full width allows a height of 1920, which is
    /// 0.8 and leaves 0.1 above and below.
    /// </summary>
    public static TheoryData<int, int, float, float, float, float> CropCases => new()
    {
        { 1080, 1920, 0f, 0f, 1f, 1f },
        { 1440, 1920, 0.125f, 0f, 0.75f, 1f },
        { 1080, 2400, 0f, 0.1f, 1f, 0.8f },
        { 540, 960, 0f, 0f, 1f, 1f },
    };

    /// <summary>
    /// Compares to four decimals, as the fractions come from float division.
    /// </summary>
    private static void AssertRect(ViewRect expected, ViewRect actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Width, actual.Width, 4);
        Assert.Equal(expected.Height, actual.Height, 4);
    }

    private static Camera NewCamera(string name = "cam") => new SceneObject(name).AddComponent<Camera>();

    [Theory]
    [MemberData(nameof(CropCases))]
    public void Camera_crop_fits_nine_by_sixteen_on_any_screen(int width, int height, float x, float y, float w, float h)
    {
        Engine.Core.Display.Width = width;
        Engine.Core.Display.Height = height;
        var cam = NewCamera();
        cam.SceneObject.AddComponent<CameraCrop>();
        Driver.Step();
        AssertRect(new ViewRect(x, y, w, h), cam.Rect);
    }

    [Fact]
    public void The_crop_is_applied_once_and_update_crop_applies_it_again()
    {
        Engine.Core.Display.Width = 1080;
        Engine.Core.Display.Height = 2400;
        var cam = NewCamera();
        var crop = cam.SceneObject.AddComponent<CameraCrop>();
        Driver.Step();
        Engine.Core.Display.Width = 2400;
        Engine.Core.Display.Height = 1080;
        // The screen has turned on its side, yet the old viewport must remain until UpdateCrop is
        // called. The new width is then 1080 × 9 / 16 = 607.5 of 2400, about 0.25.
        Driver.Step(5);
        AssertRect(new ViewRect(0f, 0.1f, 1f, 0.8f), cam.Rect);
        crop.UpdateCrop();
        Assert.True(cam.Rect.Width < 0.3f && cam.Rect.Height == 1f);
    }

    [Fact]
    public void The_resolution_handler_matches_the_crop_without_an_equality_case()
    {
        Engine.Core.Display.Width = 1080;
        Engine.Core.Display.Height = 2400;
        var cam = NewCamera();
        var handler = cam.SceneObject.AddComponent<CameraResHandler>();
        // The proportions are set after the component is added but before the first step, so the
        // handler must not read them as early as its creation.
        handler.Width = 9;
        handler.Height = 16;
        Driver.Step();
        AssertRect(new ViewRect(0f, 0.1f, 1f, 0.8f), cam.Rect);

        Engine.Core.Display.Width = 1440;
        Engine.Core.Display.Height = 1920;
        // The second screen shape gets its own camera and handler, so the result does not depend
        // on the first handler noticing a change.
        var wide = NewCamera("wide");
        var h2 = wide.SceneObject.AddComponent<CameraResHandler>();
        h2.Width = 9;
        h2.Height = 16;
        Driver.Step();
        AssertRect(new ViewRect(0.125f, 0f, 0.75f, 1f), wide.Rect);
    }

    [Fact]
    public void A_resolution_handler_left_without_proportions_keeps_the_viewport()
    {
        var cam = NewCamera();
        cam.SceneObject.AddComponent<CameraResHandler>();
        Driver.Step();
        // With no proportions given there is no shape to fit, so the viewport stays full. The
        // check below states that no NaN from a division has got into it.
        AssertRect(ViewRect.Full, cam.Rect);
        Assert.True(float.IsFinite(cam.Rect.X));
    }
}
