// Loops, delay and elapsed fraction, driven by exact quarter-second advances.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Tests.Tweening;

public sealed class TweenLoopTests : TweenTest
{
    [Theory]
    [InlineData(LoopType.Restart, 3, 1, 2.5f)]
    [InlineData(LoopType.Restart, 3, 5, 2.5f)]
    [InlineData(LoopType.Restart, 3, 11, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 5, 7.5f)]
    [InlineData(LoopType.Yoyo, 3, 9, 2.5f)]
    [InlineData(LoopType.Incremental, 3, 5, 12.5f)]
    [InlineData(LoopType.Incremental, 3, 10, 25f)]
    public void LoopedValueAtQuarterSeconds(LoopType type, int loops, int quarters, float expectedX)
    {
        var box = MakeObject();
        box.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.Linear).SetLoops(loops, type);
        for (var i = 0; i < quarters; i++)
            Advance(0.25f);
        AssertNear(expectedX, box.LocalPosition.X);
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void LoopsEndOnTheirFinalValueAndCompleteOnce(LoopType type, int loops, float expectedX)
    {
        var box = MakeObject();
        var completions = 0;
        var handle = box.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.InQuad).SetLoops(loops, type)
            .OnComplete(() => completions++);
        for (var i = 0; i < loops * 4 + 3; i++)
            Advance(0.25f);
        Assert.Equal(expectedX, box.LocalPosition.X, 4);
        Assert.Equal(1, completions);
        Assert.False(handle.IsActive);
    }

    [Fact]
    public void YoyoWayBackIsTheWayThereMirroredInTime()
    {
        // With an in-quad ease a reversed value curve (end → start eased forwards) would differ
        // from the forward curve read backwards; the way back must be the latter.
        var box = MakeObject();
        box.TweenLocalPosition(new Vector3(10f, 0f, 0f), 1f).SetEase(Ease.InQuad).SetLoops(2, LoopType.Yoyo);
        Advance(0.25f);
        var forwardAtQuarter = box.LocalPosition.X;
        Advance(0.5f);
        var forwardAtThreeQuarters = box.LocalPosition.X;
        Advance(0.5f); // 0.25 s into the way back
        AssertNear(forwardAtThreeQuarters, box.LocalPosition.X);
        Advance(0.5f); // 0.75 s into the way back
        AssertNear(forwardAtQuarter, box.LocalPosition.X);
        AssertNear(0.625f, forwardAtQuarter);
    }

    [Theory]
    [InlineData(1, 0f, 0.5f, 0.5f)]
    [InlineData(2, 0f, 1.5f, 0.75f)]
    [InlineData(4, 0f, 1.5f, 0.375f)]
    [InlineData(2, 1f, 1f, 0f)] // still in its delay
    [InlineData(2, 1f, 2.5f, 0.75f)] // the delay is not counted
    [InlineData(-1, 0f, 2.25f, 0.25f)] // endless: the fraction of the current pass
    public void ElapsedFractionSpansAllLoops(int loops, float delay, float elapsed, float expected)
    {
        var handle = Tweens.Progress(1f, static _ => { }).SetLoops(loops).SetDelay(delay);
        for (var t = 0f; t < elapsed - 1e-4f; t += 0.25f)
            Advance(0.25f);
        AssertNear(expected, handle.ElapsedFraction);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)] // an endless zero-length tween would otherwise spin without end in one tick
    public void ZeroLengthTweenCompletesOnItsFirstAdvance(int loops)
    {
        var box = MakeObject();
        var completed = 0;
        box.TweenLocalScale(2f, 0f).SetLoops(loops).OnComplete(() => completed++);
        Advance(0.01f);
        Assert.Equal(new Vector3(2f), box.LocalScale);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void StartDelayHoldsTheTweenAndItStartsFromWhereTheObjectIsThen()
    {
        var box = MakeObject();
        var updates = 0;
        box.TweenLocalMoveBy(new Vector3(0f, 4f, 0f), 1f).SetEase(Ease.Linear).SetDelay(1f).OnUpdate(() => updates++);
        Advance(0.5f);
        box.LocalPosition = new Vector3(2f, 0f, 0f); // moved by something else during the delay
        Advance(0.25f);
        Assert.Equal(new Vector3(2f, 0f, 0f), box.LocalPosition);
        Assert.Equal(0, updates);

        Advance(0.5f); // 0.25 s past the delay: the rest of the frame counts
        AssertNear(new Vector3(2f, 1f, 0f), box.LocalPosition);
        Advance(0.75f);
        Assert.Equal(new Vector3(2f, 4f, 0f), box.LocalPosition);
    }

    [Theory]
    [InlineData(LoopType.Incremental, 6, 135f)]
    [InlineData(LoopType.Incremental, 12, 270f)]
    [InlineData(LoopType.Restart, 6, 45f)]
    [InlineData(LoopType.Restart, 12, 90f)]
    [InlineData(LoopType.Yoyo, 6, 45f)]
    public void LocalTurnLoops(LoopType type, int quarters, float expectedYaw)
    {
        // A pitched start shows the turn is about the object's own up axis, not the parent's.
        var pitched = Rotations.Euler(30f, 0f, 0f);
        var box = MakeObject();
        box.LocalRotation = pitched;
        box.TweenLocalTurn(new Vector3(0f, 90f, 0f), 1f).SetEase(Ease.Linear).SetLoops(3, type);
        for (var i = 0; i < quarters; i++)
            Advance(0.25f);
        AssertSameRotation(pitched * Rotations.Euler(0f, expectedYaw, 0f), box.LocalRotation);
    }

    [Fact]
    public void LocalTurnPastHalfARevolutionGoesTheWholeWayRound()
    {
        var box = MakeObject();
        box.TweenLocalTurn(new Vector3(0f, 360f, 0f), 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        AssertSameRotation(Rotations.Euler(0f, 180f, 0f), box.LocalRotation);
        Advance(0.25f);
        AssertSameRotation(Rotations.Euler(0f, 270f, 0f), box.LocalRotation);
    }
}
