// Clocks, update order and storage: the frame loop at 1/60 s, the time scale, creation order,
// slot growth during a walk, capacity and the engine reset.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Tests.Tweening;

/// <summary>
/// Covers how time and storage act on tweens. Where the clock matters, frames are stepped through
/// the loop at 1/60 s; where order or slots matter, one large Advance stands for a whole tick.
/// Tweens is static, so the counts and capacities asserted here hold only when a test starts from a
/// fresh engine. Several tests start tweens from inside callbacks, since that is when the walk over
/// the slots and the storage change at the same time.
/// </summary>
public sealed class TweenClockTests : TweenTest
{
    [Fact]
    public void TimeScaleZeroFreezesGameTimeTweensWhileRealTimeOnesAndDelayedCallsRun()
    {
        var game = MakeObject("game");
        var real = MakeObject("real");
        var ran = 0;
        var gameHandle = game.TweenLocalPosition(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear);
        real.TweenLocalPosition(new Vector3(6f, 0f, 0f), 1f).SetEase(Ease.Linear).SetRealTime();
        var call = Tweens.DelayedCall(0.5f, () => ran++);
        // Six frames are 0.1 s, so both moves are a tenth of the way when game time stops.
        Step(6);
        var frozenAt = game.LocalPosition;
        Time.TimeScale = 0f;

        // 6 + 23 = 29 frames, one short of the 30 that make up the 0.5 s delay.
        Step(23);
        Assert.Equal(0, ran);
        Assert.True(call.IsActive);
        Step(1); // 0.5 s of real time since the call was made
        Assert.Equal(1, ran);
        Assert.False(call.IsActive);
        // Brings real time to 60 frames, the full second of the real-time move; the game-time move
        // must still stand at 0.1.
        Step(30);

        Assert.Equal(frozenAt, game.LocalPosition);
        Assert.Equal(0.1f, gameHandle.ElapsedFraction, 3);
        Assert.Equal(new Vector3(6f, 0f, 0f), real.LocalPosition);
        Assert.Equal(1, ran);

        Time.TimeScale = 1f;
        // The 6 frames before the freeze plus these 54 make the full second, so the frozen 54
        // frames were neither counted nor caught up.
        Step(54);
        Assert.Equal(new Vector3(6f, 0f, 0f), game.LocalPosition);
    }

    [Fact]
    public void TweensAdvanceInCreationOrderEvenInReusedSlots()
    {
        var order = new List<string>();
        var first = Tweens.Progress(1f, _ => order.Add("first"));
        Tweens.Progress(1f, _ => order.Add("second"));
        Tweens.Progress(1f, _ => order.Add("third"));
        first.Kill();
        var fourth = Tweens.Progress(1f, _ => order.Add("fourth"));
        // The fourth tween sits in the slot of the first, so a walk in plain slot order would run
        // it before "second".
        Assert.Equal(first.Slot, fourth.Slot);
        // A zero delay is due on the very next tick, yet the call still comes after the tweens of
        // that tick.
        Tweens.DelayedCall(0f, () => order.Add("delayed call"));
        Advance(0.1f);
        Assert.Equal(["second", "third", "fourth", "delayed call"], order);
    }

    [Fact]
    public void TweenStartedFromACallbackFirstAdvancesNextTick()
    {
        var box = MakeObject();
        var late = default(TweenHandle);
        Tweens.Progress(1f, _ =>
        {
            // The callback runs on both ticks; without this check the second would start another
            // move on the same box.
            if (late == default)
                late = box.TweenLocalPosition(new Vector3(2f, 0f, 0f), 1f).SetEase(Ease.Linear);
        });
        Advance(0.5f);
        Assert.True(late.IsActive);
        Assert.Equal(0f, late.ElapsedFraction);
        Assert.Equal(Vector3.Zero, box.LocalPosition);
        // The late tween has now had one tick of 0.5 s, so it is halfway to 2. Had it also
        // advanced in the tick that created it, it would already be at the end.
        Advance(0.5f);
        Assert.Equal(1f, box.LocalPosition.X, 4);
    }

    [Fact]
    public void StorageGrowingDuringAWalkKeepsEveryTweenIntact()
    {
        // Fill the default capacity, then let the first tween's completion start more tweens than fit,
        // while the walk still has to advance all the others.
        var boxes = new List<Transform>();
        var extra = new List<TweenHandle>();
        for (var i = 0; i < TweenRunner.DefaultCapacity; i++)
        {
            var box = MakeObject($"box{i}");
            boxes.Add(box);
            // Only the first tween ends at 0.5 s, so its callback runs while the others have yet
            // to advance in the same tick.
            var h = box.TweenLocalPosition(new Vector3(i, 1f, 0f), i == 0 ? 0.5f : 1f).SetEase(Ease.Linear);
            if (i == 0)
                h.OnComplete(() =>
                {
                    // The storage is full and the finished tween can give back one slot at most,
                    // so 50 new ones force it to grow in the middle of the walk.
                    for (var j = 0; j < 50; j++)
                        extra.Add(Tweens.Progress(1f, static _ => { }));
                });
        }
        Assert.Equal(TweenRunner.DefaultCapacity, Tweens.Capacity);
        Advance(0.5f);
        Assert.True(Tweens.Capacity > TweenRunner.DefaultCapacity);
        // Each remaining box must be exactly halfway: a tween lost or advanced twice by the growth
        // would show here.
        for (var i = 1; i < boxes.Count; i++)
            AssertNear(new Vector3(i * 0.5f, 0.5f, 0f), boxes[i].LocalPosition);
        Advance(0.5f);
        for (var i = 0; i < boxes.Count; i++)
            Assert.Equal(new Vector3(i, 1f, 0f), boxes[i].LocalPosition);
        Assert.Equal(50, Tweens.ActiveCount);
        // The extra tweens sat out the tick that created them, so only the second 0.5 s counts.
        Assert.All(extra, h => Assert.Equal(0.5f, h.ElapsedFraction, 4));
    }

    [Fact]
    public void EngineResetClearsTweensDelayedCallsCapacityAndDefaultEase()
    {
        // The room asked for is the sum of both arguments, 1000 + 24 = 1024; more is allowed.
        Tweens.SetCapacity(1000, 24);
        Assert.True(Tweens.Capacity >= 1024);
        Tweens.DefaultEase = Ease.Linear;
        var handle = Tweens.Progress(1f, static _ => { });
        var ran = false;
        Tweens.DelayedCall(0.1f, () => ran = true);

        EngineState.Reset();

        Assert.False(handle.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.PendingDelayedCallCount);
        Assert.Equal(TweenRunner.DefaultCapacity, Tweens.Capacity);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        // 30 frames are 0.5 s, well past the 0.1 s delay, so a call that outlived the reset would
        // have run by now.
        Step(30);
        Assert.False(ran);
    }

    /// <summary>
    /// Zero and −2 are refused, while −1 is the one negative count accepted, meaning endless.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void LoopCountMustBePositiveOrEndless(int count) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweens.Progress(1f, static _ => { }).SetLoops(count));
}
