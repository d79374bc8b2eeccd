// Kills: one tween, one target's tweens, everything; and handles that outlive their tween.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Tests.Tweening;

/// <summary>
/// Pins down what a kill leaves behind: the value the target holds, which callbacks ran and whether
/// the handle still counts as active. A plain kill freezes the value; a kill with completion first
/// writes the final value of all loops and then calls OnComplete, except for endless tweens, which
/// have no final value. The same rules are checked for one handle, for one target and for
/// everything at once. The last test covers handles kept after their slot went to another tween.
/// </summary>
public sealed class TweenKillTests : TweenTest
{
    [Fact]
    public void KillWithoutCompletionStopsWhereItIs()
    {
        var box = MakeObject();
        var completed = false;
        var killed = 0;
        var handle = box.TweenLocalPosition(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnComplete(() => completed = true).OnKill(() => killed++);
        // A quarter of the way to 8 is 2; the further second after the kill must not move the box.
        Advance(0.25f);
        handle.Kill();
        Advance(1f);
        Assert.Equal(2f, box.LocalPosition.X, 4);
        Assert.False(completed);
        Assert.Equal(1, killed);
        Assert.False(handle.IsActive);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2, 8f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 8f)]
    [InlineData(LoopType.Incremental, 3, 24f)]
    public void KillWithCompletionJumpsToTheFinalValueBeforeTheCallback(LoopType type, int loops, float expectedX)
    {
        // The final value depends on the loops, not just the target: a yoyo with an even count
        // ends back at 0, with an odd count at 8, and three incremental passes add up to 3 · 8 =
        // 24.
        var box = MakeObject();
        // NaN equals none of the expected values, so the test also fails if the callback never
        // runs.
        var seenAtCompletion = float.NaN;
        var handle = box.TweenLocalPosition(new Vector3(8f, 0f, 0f), 1f).SetLoops(loops, type)
            .OnComplete(() => seenAtCompletion = box.LocalPosition.X);
        Advance(0.3f);
        handle.Kill(complete: true);
        Assert.Equal(expectedX, seenAtCompletion, 4);
        Assert.Equal(expectedX, box.LocalPosition.X, 4);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void KillWithCompletionBeforeTheTweenBeganStillReachesItsEnd()
    {
        var box = MakeObject(position: new Vector3(1f, 0f, 0f));
        var completed = false;
        // The move is relative and still in its delay when killed, so its start has to be read
        // during the kill: (1, 0, 0) plus (0, 0, 5).
        var handle = box.TweenLocalMoveBy(new Vector3(0f, 0f, 5f), 1f).SetDelay(2f).OnComplete(() => completed = true);
        Advance(0.5f);
        handle.Kill(complete: true);
        Assert.Equal(new Vector3(1f, 0f, 5f), box.LocalPosition);
        Assert.True(completed);
    }

    [Fact]
    public void EndlessTweenKilledWithCompletionStopsWhereItIsAndNeverCompletes()
    {
        var box = MakeObject();
        var completed = false;
        var handle = box.TweenLocalPosition(new Vector3(8f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnComplete(() => completed = true);
        // One full pass to 8, then a quarter of the way back: 8 · 0.75 = 6.
        Advance(1.25f);
        handle.Kill(complete: true);
        Assert.Equal(6f, box.LocalPosition.X, 4);
        Assert.False(completed);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void KillTweensOfOneTargetLeavesOthersRunning()
    {
        var a = MakeObject("a");
        var b = MakeObject("b");
        var swatch = new Swatch();
        a.TweenLocalPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        a.TweenLocalScale(3f, 1f).SetEase(Ease.Linear);
        var other = b.TweenLocalPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear);
        swatch.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        Advance(0.5f);

        // The returned count covers both the position and the scale tween of this target.
        Assert.Equal(2, a.KillTweens(complete: true));
        Assert.Equal(new Vector3(4f, 0f, 0f), a.LocalPosition);
        Assert.Equal(new Vector3(3f), a.LocalScale);
        // Killed without completion, so alpha stays halfway between 1 and 0.
        Assert.Equal(1, Tweens.KillTweensOf(swatch));
        Assert.Equal(0.5f, swatch.Alpha, 4);
        // The earlier kill already removed them, so a second one finds nothing and returns 0.
        Assert.Equal(0, a.KillTweens());

        Assert.True(other.IsActive);
        // The other box has now run 0.75 s without a break: 4 · 0.75 = 3.
        Advance(0.25f);
        Assert.Equal(3f, b.LocalPosition.X, 4);
    }

    [Fact]
    public void KillAllWithCompletionLeavesNothingPending()
    {
        var finite = MakeObject("finite");
        var endless = MakeObject("endless");
        var chained = MakeObject("chained");
        var log = new List<string>();
        var delayedRan = false;

        finite.TweenLocalPosition(new Vector3(5f, 0f, 0f), 2f).SetLoops(2, LoopType.Incremental).OnComplete(() =>
        {
            log.Add("finite");
            // Work started from a completion callback during the kill-all must not survive it.
            chained.TweenLocalPosition(new Vector3(0f, 7f, 0f), 3f).OnComplete(() => log.Add("chained"));
            Tweens.DelayedCall(0.1f, () => delayedRan = true);
        });
        // Endless, so the kill leaves it at 4 · 0.25 = 1 and its callback must not reach the log.
        endless.TweenLocalPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => log.Add("endless"));
        Tweens.DelayedCall(0.5f, () => delayedRan = true);
        Advance(0.25f);

        Tweens.KillAll(complete: true);

        // Two incremental passes of 5 end at 10, although only 0.25 s of the first had run.
        Assert.Equal(new Vector3(10f, 0f, 0f), finite.LocalPosition);
        Assert.Equal(1f, endless.LocalPosition.X, 4);
        Assert.Equal(new Vector3(0f, 7f, 0f), chained.LocalPosition);
        // The chained tween did not exist when the kill began, yet it is completed too, after the
        // one that started it.
        Assert.Equal(["finite", "chained"], log);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.PendingDelayedCallCount);
        // One second is longer than both delays, 0.5 s and 0.1 s, so a surviving call would show.
        Step(60);
        Assert.False(delayedRan);
    }

    [Fact]
    public void KillAllGivesUpOnCallbacksThatStartTweensForEver()
    {
        var box = MakeObject();
        Action? again = null;
        // Completing one tween starts the next with the same callback, so completing until none is
        // left would never end. The variable is declared first because the lambda refers to
        // itself.
        again = () => box.TweenLocalMoveBy(Vector3.UnitX, 1f).OnComplete(again);
        again();

        Tweens.KillAll(complete: true);

        Assert.Equal(0, Tweens.ActiveCount);
        // Giving up still has to empty the storage, and it is reported by a single warning.
        Assert.Equal(1, Logs.Count(LogLevel.Warning));
    }

    [Fact]
    public void StaleHandleNeverTouchesTheTweenThatReusedItsSlot()
    {
        var box = MakeObject();
        var old = box.TweenLocalPosition(new Vector3(1f, 0f, 0f), 1f);
        old.Kill();
        var completions = 0;
        var current = box.TweenLocalPosition(new Vector3(0f, 0f, 4f), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        Assert.Equal(old.Slot, current.Slot); // the slot really was reused
        Assert.NotEqual(old, current);

        // If any of these reached the new tween, the checks below would show it: the delay would
        // hold it at 0, the ease and loops would change its values, and the callback would add
        // 100.
        old.SetEase(Ease.InBack).SetLoops(3, LoopType.Yoyo).SetDelay(5f).OnComplete(() => completions += 100);
        old.Kill(complete: true);
        old.Kill();
        Assert.False(old.IsActive);
        Assert.Equal(0f, old.ElapsedFraction);

        Assert.True(current.IsActive);
        Advance(0.5f);
        Assert.Equal(0.5f, current.ElapsedFraction, 4);
        Assert.Equal(2f, box.LocalPosition.Z, 4);
        Advance(0.5f);
        Assert.Equal(1, completions);

        // A default handle belongs to no tween; calls on it still chain and do nothing.
        var inert = default(TweenHandle);
        inert.SetLoops(2).Kill(complete: true);
        Assert.False(inert.IsActive);
    }
}
