/*
 * Checks three engine services that game code reads each frame: the clock, the random draws and
 * the input state. The clock tests set the driver's frame length and step; the input tests queue
 * events through InputState.Feed, which show only after the next Step. Rand needs no frames, but
 * it shares one seed, so its tests set that before drawing.
 */
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Core;

public sealed class TimeRandInputTests : EngineTest
{
    [Fact]
    public void Game_delta_is_the_clamped_real_delta_times_the_time_scale()
    {
        Time.TimeScale = 0.5f;
        Driver.FrameDelta = 0.05f;
        Step();
        // A short frame passes unchanged, and the scale then halves it: 0.05 × 0.5 = 0.025.
        Assert.Equal(0.05f, Time.UnscaledDeltaTime);
        Assert.Equal(0.025f, Time.DeltaTime);
        Driver.FrameDelta = 3f;
        Step();
        // A frame of 3 seconds is cut to 0.1 before the scale applies, so the game moves by 0.05.
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);
        Assert.Equal(0.05f, Time.DeltaTime);
        // Real time adds up the clamped frames as well: 0.05 + 0.1 = 0.15, and half of that in
        // game time.
        Assert.Equal(0.15f, Time.RealTime, 5);
        Assert.Equal(0.075f, Time.GameTime, 5);

        Time.TimeScale = -1f;
        Time.TimeScale = float.NaN;
        // Both bad values are refused with a warning each, and the last good scale stays.
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.Equal(2, Logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void Random_ranges_include_both_float_ends_and_exclude_the_upper_int_end()
    {
        Rand.Seed(1);
        var seenInts = new HashSet<int>();
        float min = float.MaxValue, max = float.MinValue;
        // Enough draws to come near both ends: a strip 0.0001 wide at one end of the range should
        // catch about 20 of 200,000. The fixed seed makes the outcome repeatable.
        for (var i = 0; i < 200_000; i++)
        {
            var f = Rand.Range(2f, 3f);
            min = MathF.Min(min, f);
            max = MathF.Max(max, f);
            Assert.InRange(f, 2f, 3f);
            seenInts.Add(Rand.Range(-2, 3));
            // The small margin allows for float rounding in the squared length of a point on the
            // rim.
            Assert.True(Rand.InsideUnitCircle.LengthSquared() <= 1f + 1e-6f);
            Assert.True(Rand.InsideUnitSphere.LengthSquared() <= 1f + 1e-6f);
        }
        Assert.Equal([-2, -1, 0, 1, 2], seenInts.Order());
        Assert.True(min < 2.0001f && max > 2.9999f);
        // Equal ends return that value, though the upper int end is otherwise excluded and the
        // range would be empty.
        Assert.Equal(5, Rand.Range(5, 5));
        Assert.Equal(4f, Rand.Range(4f, 4f));
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        Rand.Seed(77);
        // ToArray draws the numbers now. A lazy query would draw them only when compared, after
        // the later seeds were set.
        var a = Enumerable.Range(0, 10).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.Seed(78);
        var b = Enumerable.Range(0, 10).Select(_ => Rand.Range(0, 1000)).ToArray();
        Rand.Seed(77);
        var c = Enumerable.Range(0, 10).Select(_ => Rand.Range(0, 1000)).ToArray();
        Assert.Equal(a, c);
        // Without this, a generator that ignored its seed and repeated one fixed sequence would
        // pass.
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void Pointer_edges_last_one_frame_and_a_tap_inside_one_frame_shows_both()
    {
        InputState.Feed.PointerDown(new Vector2(10, 20));
        Step();
        Assert.True(InputState.PointerDown);
        Assert.True(InputState.PointerHeld);
        Assert.False(InputState.PointerUp);
        Assert.Equal(new Vector2(10, 20), InputState.PointerPosition);

        InputState.Feed.PointerMove(new Vector2(30, 40));
        Step();
        Assert.False(InputState.PointerDown);
        Assert.True(InputState.PointerHeld);
        Assert.Equal(new Vector2(30, 40), InputState.PointerPosition);

        InputState.Feed.PointerUp(new Vector2(30, 40));
        Step();
        Assert.True(InputState.PointerUp);
        Assert.False(InputState.PointerHeld);
        Step();
        Assert.False(InputState.PointerUp);

        InputState.Feed.PointerDown(new Vector2(1, 1));
        InputState.Feed.PointerUp(new Vector2(1, 1));
        // Both events reach the same step, so both edges show, while the held state is what the
        // last event left: up.
        Step();
        Assert.True(InputState.PointerDown && InputState.PointerUp && !InputState.PointerHeld);
    }

    [Fact]
    public void Keys_and_touches_report_their_phases()
    {
        InputState.Feed.KeyDown(Key.F1);
        InputState.Feed.Touch(0, TouchPhase.Began, new Vector2(5, 5));
        Step();
        Assert.True(InputState.GetKeyDown(Key.F1) && InputState.GetKey(Key.F1));
        Assert.Equal(TouchPhase.Began, InputState.GetTouch(0).Phase);

        InputState.Feed.Touch(0, TouchPhase.Moved, new Vector2(8, 9));
        Step();
        Assert.False(InputState.GetKeyDown(Key.F1));
        Assert.True(InputState.GetKey(Key.F1));
        Assert.Equal(TouchPhase.Moved, InputState.GetTouch(0).Phase);
        // The change since the last step: (8, 9) less (5, 5).
        Assert.Equal(new Vector2(3, 4), InputState.GetTouch(0).DeltaPosition);

        InputState.Feed.KeyUp(Key.F1);
        Step();
        Assert.True(InputState.GetKeyUp(Key.F1));
        // No touch event was fed for this frame, so a finger still down turns from Moved to
        // Stationary by itself.
        Assert.Equal(TouchPhase.Stationary, InputState.GetTouch(0).Phase);

        InputState.Feed.Touch(0, TouchPhase.Ended, new Vector2(8, 9));
        Step();
        Assert.Equal(TouchPhase.Ended, InputState.GetTouch(0).Phase);
        // An ended touch can be read for one frame and is gone in the next, so the index is not
        // valid after that.
        Step();
        Assert.Equal(0, InputState.TouchCount);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_is_seen_as_pressed_and_released()
    {
        // The window queues a tap shorter than a frame as down then up before the same input step.
        InputState.Feed.KeyDown(Key.F11);
        InputState.Feed.KeyUp(Key.F11);
        // A second key, pressed and not released in the same step, shows that the tap's release
        // touches only its own key.
        InputState.Feed.KeyDown(Key.LeftAlt);
        Step();
        Assert.True(InputState.GetKeyDown(Key.F11));
        Assert.True(InputState.GetKeyUp(Key.F11));
        Assert.False(InputState.GetKey(Key.F11));
        Assert.True(InputState.GetKey(Key.LeftAlt));
        Step();
        Assert.False(InputState.GetKeyDown(Key.F11) || InputState.GetKeyUp(Key.F11));
    }
}
