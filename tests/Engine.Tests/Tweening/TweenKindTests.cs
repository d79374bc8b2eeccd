// What each kind of tween writes: jumps, world and local moves, single axes, rotations, colours, values.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;
using SiegeTide.Engine.Tweening;

namespace SiegeTide.Engine.Tests.Tweening;

/// <summary>
/// Checks the values each kind of tween writes to its target, mostly halfway through and again at
/// the end. Halfway values use a tolerance where rounding can creep in, while many end values are
/// compared exactly because a tween must land on its target. Parented objects tell local from world
/// space, and holders and setters cover targets that are not transforms. The last two tests look at
/// targets and callbacks that fail while a tween runs.
/// </summary>
public sealed class TweenKindTests : TweenTest
{
    [Theory]
    [InlineData(Ease.Linear, 0f, 1, 0.5f, 5f, 3f)] // one hop peaks h above the line at mid-flight
    [InlineData(Ease.Linear, 2f, 1, 0.5f, 5f, 4f)] // the line itself rises to the end's height
    [InlineData(Ease.Linear, 0f, 1, 0.25f, 2.5f, 2.25f)]
    [InlineData(Ease.Linear, 0f, 2, 0.25f, 2.5f, 3f)] // two hops: the first peaks at a quarter
    [InlineData(Ease.Linear, 0f, 2, 0.5f, 5f, 0f)] // and touches down at half
    [InlineData(Ease.OutQuad, 0f, 1, 0.5f, 7.5f, 2.25f)] // both parts follow the eased progress 0.75
    public void LocalJumpFollowsTheLinePlusOneArcPerHop(Ease ease, float endY, int hops, float time, float expectedX, float expectedY)
    {
        // Height is the straight line plus 3 · 4p(1 − p), where p is the progress within the
        // current hop. One hop at a quarter gives 3 · 4 · 0.25 · 0.75 = 2.25; with two hops the
        // same moment is p = 0.5 of the first, so 3.
        var box = MakeObject();
        box.TweenLocalJump(new Vector3(10f, endY, 0f), 3f, hops, 1f).SetEase(ease);
        Advance(time);
        AssertNear(new Vector3(expectedX, expectedY, 0f), box.LocalPosition);
        // The rest of the second brings the arc back to zero, so the end must match without
        // tolerance.
        Advance(1f - time);
        Assert.Equal(new Vector3(10f, endY, 0f), box.LocalPosition);
    }

    [Fact]
    public void JumpThroughTheRealLoopPeaksAtHalfTimeAndLandsExactly()
    {
        // The parent's offset of 100 must appear only in the world position, since the jump is
        // given in local space.
        var parent = MakeObject("island", new Vector3(100f, 0f, 0f));
        var box = MakeObject("crate", new Vector3(0f, 1f, 0f), parent);
        box.TweenLocalJump(new Vector3(0f, 1f, 10f), 3f, 1, 1f).SetEase(Ease.Linear);
        // 30 frames are half a second, so y is 1 + 3 = 4; the wider tolerance allows for rounding
        // summed over the steps.
        Step(30);
        AssertNear(new Vector3(0f, 4f, 5f), box.LocalPosition, 1e-3f);
        Step(30);
        Assert.Equal(new Vector3(0f, 1f, 10f), box.LocalPosition);
        Assert.Equal(new Vector3(100f, 1f, 10f), box.Position);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void WorldMovesUnderAMovedParentEndAtWorldTargets()
    {
        var parent = MakeObject("ship", new Vector3(10f, 0f, 0f));
        // With an offset of 10 and a scale of 2, world and local numbers differ: the flag's local
        // height of 1 is 2 in the world, and the cannon must reach local (−5, 2.5, 0) to stand at
        // world (0, 5, 0).
        parent.LocalScale = new Vector3(2f);
        var cannon = MakeObject("cannon", new Vector3(1f, 0f, 0f), parent);
        var flag = MakeObject("flag", new Vector3(0f, 1f, 0f), parent);
        cannon.TweenPosition(new Vector3(0f, 5f, 0f), 1f);
        // The offset is in world units, so the flag rises from 2 to 3; added to the local position
        // it would end at 4.
        flag.TweenMoveBy(new Vector3(0f, 1f, 0f), 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        AssertNear(new Vector3(10f, 2.5f, 0f), flag.Position);
        Advance(0.5f);
        AssertNear(new Vector3(0f, 5f, 0f), cannon.Position);
        AssertNear(new Vector3(10f, 3f, 0f), flag.Position);
    }

    [Fact]
    public void SingleAxisTweensLeaveTheOtherAxesToOthers()
    {
        var box = MakeObject(position: new Vector3(1f, 2f, 3f));
        box.LocalScale = new Vector3(1f, 2f, 3f);
        // Both tweens write the same vector in one tick, so each must change its own component
        // only, or the later one would undo the earlier. Halfway, x is 3, y is 0 and z keeps its
        // 3.
        box.TweenLocalPositionX(5f, 1f).SetEase(Ease.Linear);
        box.TweenLocalPositionY(-2f, 1f).SetEase(Ease.Linear);
        box.TweenLocalScaleZ(0f, 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        AssertNear(new Vector3(3f, 0f, 3f), box.LocalPosition);
        AssertNear(new Vector3(1f, 2f, 1.5f), box.LocalScale);
    }

    [Fact]
    public void RotationTakesTheShortestWayEvenToANegatedTarget()
    {
        var a = MakeObject("a");
        var b = MakeObject("b");
        var target = Rotations.Euler(0f, 270f, 0f); // −90°: the short way is backwards
        a.TweenRotation(target, 1f).SetEase(Ease.Linear);
        // A quaternion and its negation are the same rotation, but blending from the start the
        // long way round is right for neither. Ignoring the sign would carry one of the two boxes
        // through 135° instead of −45°.
        b.TweenRotation(-target, 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        AssertSameRotation(Rotations.Euler(0f, -45f, 0f), a.Rotation);
        AssertSameRotation(Rotations.Euler(0f, -45f, 0f), b.Rotation);
        Advance(0.5f);
        AssertSameRotation(target, a.Rotation, 1e-3f);
    }

    [Fact]
    public void LocalRotationIsInTheParentsSpace()
    {
        var parent = MakeObject("tower");
        parent.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        var gun = MakeObject("gun", parent: parent);
        // Halfway the gun is pitched 20° in its own space, and the parent's 90° yaw is added only
        // in the world rotation.
        gun.TweenLocalRotation(Rotations.Euler(40f, 0f, 0f), 1f).SetEase(Ease.Linear);
        Advance(0.5f);
        AssertSameRotation(Rotations.Euler(20f, 0f, 0f), gun.LocalRotation);
        AssertSameRotation(Rotations.Euler(20f, 90f, 0f), gun.Rotation);
    }

    [Fact]
    public void ColourAndAlphaOfHolders()
    {
        var swatch = new Swatch { Color = new Color(0f, 0f, 1f, 1f) };
        var fader = new Swatch();
        // All four channels blend, alpha included: from 1 to 0.5 is 0.75 halfway.
        swatch.TweenColor(new Color(1f, 0f, 0f, 0.5f), 1f).SetEase(Ease.Linear);
        // In-quad gives 0.25 at half time, so alpha is 1 − 0.25 = 0.75, and the other channels
        // stay untouched.
        fader.TweenAlpha(0f, 1f).SetEase(Ease.InQuad);
        Advance(0.5f);
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 0.75f), swatch.Color);
        Assert.Equal(new Color(1f, 1f, 1f, 0.75f), fader.Color);
    }

    [Fact]
    public void ValueTweensReadTheirStartWhenTheyBeginAndWriteThroughTheSetter()
    {
        var speed = 2f;
        var aim = Vector3.Zero;
        var tint = Color.Black;
        var progress = new List<float>();
        // After the 0.5 s delay this one is only halfway when the test ends: from 4 to 6 gives 5.
        // A start read at creation, 2, would give 4.
        Tweens.Value(() => speed, v => speed = v, 6f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Tweens.Value(() => aim, v => aim = v, new Vector3(4f, 0f, -4f), 1f).SetEase(Ease.Linear);
        Tweens.Value(() => tint, v => tint = v, Color.White, 1f).SetEase(Ease.Linear);
        Tweens.Progress(1f, progress.Add).SetEase(Ease.InQuad);
        speed = 4f; // changed before the tween begins: it starts from here
        // Two separate ticks, so the progress list gets exactly two entries, 0.5² = 0.25 and 1.
        Advance(0.5f);
        Advance(0.5f);
        Assert.Equal(5f, speed, 4);
        Assert.Equal(new Vector3(4f, 0f, -4f), aim);
        Assert.Equal(Color.White, tint);
        Assert.Equal([0.25f, 1f], progress);
    }

    [Fact]
    public void DestroyedTargetEndsItsTweensQuietly()
    {
        var box = MakeObject();
        var completed = false;
        var handle = box.TweenLocalPosition(new Vector3(0f, 9f, 0f), 1f).OnComplete(() => completed = true);
        Step(2);
        // The tween is still early in its second; losing its target must end it without the
        // completion callback and without a log line.
        box.SceneObject.Destroy();
        Step(2);
        Assert.False(handle.IsActive);
        Assert.False(completed);
        Assert.Empty(Logs.Entries);
    }

    [Fact]
    public void ThrowingCallbackOrSetterIsLoggedAndTheOthersGoOn()
    {
        var box = MakeObject();
        // An update callback that throws does not end its tween: the value is still written and
        // the callback is called again on the next tick.
        var noisy = box.TweenLocalPosition(new Vector3(4f, 0f, 0f), 1f).SetEase(Ease.Linear)
            .OnUpdate(static () => throw new InvalidOperationException("boom"));
        var broken = Tweens.Value(() => 0f, static _ => throw new InvalidOperationException("bad setter"), 1f, 1f);
        var calm = Tweens.Progress(1f, static _ => { });
        Advance(0.25f);
        Advance(0.25f);
        Assert.True(noisy.IsActive);
        Assert.Equal(2f, box.LocalPosition.X, 4);
        Assert.False(broken.IsActive); // a setter that throws would throw every frame
        Assert.True(calm.IsActive);
        // Two errors from the update callback, one per tick, and one from the setter, whose tween
        // was dropped after its first throw.
        Assert.Equal(3, Logs.Count(LogLevel.Error));
    }
}
