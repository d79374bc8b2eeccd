// TweenRunner.Begin: reading the start values when a tween begins, which is at its first advance after
// the delay (or when it is killed with completion before that), so that options set after creation and
// moves made during the delay count.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tweening;

internal static partial class TweenRunner
{
    /// <summary>Reads the start values; false when the tween died on the way (a getter threw).</summary>
    private static bool Begin(int slot, int generation)
    {
        // This ref points into the table's current array. Allocating a record can replace that
        // array, so the ref must be taken again after any call that may create a tween.
        ref var t = ref _tweens[slot];
        try
        {
            switch (t.Kind)
            {
                case TweenKind.Position:
                    t.Start = ToVector4(((Transform)t.Target!).Position);
                    break;
                // A jump stores only its straight line here; Write adds the hop height on top at
                // each advance.
                case TweenKind.LocalPosition:
                case TweenKind.LocalJump:
                    t.Start = ToVector4(((Transform)t.Target!).LocalPosition);
                    break;
                // End arrives as an offset and leaves as an absolute value: from X = 5 with offset
                // 2 it becomes 7. Running this twice for one tween would add the offset twice.
                case TweenKind.MoveBy:
                    t.Start = ToVector4(((Transform)t.Target!).Position);
                    t.End = t.Start + t.End;
                    break;
                case TweenKind.LocalMoveBy:
                    t.Start = ToVector4(((Transform)t.Target!).LocalPosition);
                    t.End = t.Start + t.End;
                    break;
                // Only X is filled, with the component that Param picks. Write reads the other two
                // afresh each time, so other code or tweens can move them meanwhile.
                case TweenKind.LocalPositionAxis:
                    t.Start.X = GetAxis(((Transform)t.Target!).LocalPosition, (int)t.Param);
                    break;
                case TweenKind.LocalScale:
                    t.Start = ToVector4(((Transform)t.Target!).LocalScale);
                    break;
                case TweenKind.LocalScaleAxis:
                    t.Start.X = GetAxis(((Transform)t.Target!).LocalScale, (int)t.Param);
                    break;
                case TweenKind.Rotation:
                    BeginRotation(ref t, ((Transform)t.Target!).Rotation);
                    break;
                case TweenKind.LocalRotation:
                    BeginRotation(ref t, ((Transform)t.Target!).LocalRotation);
                    break;
                // End stays in Euler degrees, because Write scales the angles by the eased
                // progress; a 270° turn thus isn't shortened.
                case TweenKind.LocalTurn:
                    t.RotationStart = ((Transform)t.Target!).LocalRotation;
                    break;
                case TweenKind.Color:
                    t.Start = ((IColorHolder)t.Target!).Color.ToVector4();
                    break;
                case TweenKind.Alpha:
                    t.Start.X = ((IAlphaHolder)t.Target!).Alpha;
                    break;
                case TweenKind.FloatValue:
                    // The getter is caller code: it may kill this tween or create others. Its
                    // result is therefore held in a local until the slot is checked and the ref
                    // taken again; otherwise the write could land in a freed record or an outgrown
                    // array.
                    var f = ((Func<float>)t.Getter!)();
                    if (!_tweens.IsLive(slot, generation))
                        return false;
                    t = ref _tweens[slot];
                    t.Start.X = f;
                    break;
                case TweenKind.Vector3Value:
                    var v = ((Func<Vector3>)t.Getter!)();
                    if (!_tweens.IsLive(slot, generation))
                        return false;
                    t = ref _tweens[slot];
                    t.Start = ToVector4(v);
                    break;
                case TweenKind.ColorValue:
                    var c = ((Func<Color>)t.Getter!)();
                    if (!_tweens.IsLive(slot, generation))
                        return false;
                    t = ref _tweens[slot];
                    t.Start = c.ToVector4();
                    break;
                // Any End given at creation is overwritten, so the setter receives the eased
                // progress itself.
                case TweenKind.Progress:
                    t.Start.X = 0f;
                    t.End.X = 1f;
                    break;
            }
        }
        catch (Exception e)
        {
            return Fail(slot, generation, e);
        }
        if (!_tweens.IsLive(slot, generation))
            return false;
        // Must follow the switch, which sets RotationStart; LoopBaseFor steps incremental passes
        // on from this base.
        t.LoopBase = t.RotationStart;
        t.LoopBaseIndex = 0;
        // From here on SetDelay leaves the delay unchanged.
        t.Started = true;
        return true;
    }

    /// <summary>
    /// Stores both ends for RotationAt and PassChange. A dot of -0.9 negates RotationEnd, giving
    /// 0.9; zero or more leaves it as it is.
    /// </summary>
    private static void BeginRotation(ref TweenData t, Quaternion current)
    {
        t.RotationStart = current;
        // q and −q are the same orientation; pick the sign that makes the way there the short one.
        if (Quaternion.Dot(current, t.RotationEnd) < 0f)
            t.RotationEnd = -t.RotationEnd;
    }
}
