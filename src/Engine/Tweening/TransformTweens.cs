// TransformTweens: the tweens of a Transform, as extension methods. Start values are read when a tween
// begins (after its delay), so relative moves and turns start from wherever the object is by then.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tweening;

public static class TransformTweens
{
    /// <summary>Moves to a world position.</summary>
    public static TweenHandle TweenPosition(this Transform transform, Vector3 end, float duration) =>
        Create(TweenKind.Position, transform, duration, end);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static TweenHandle TweenLocalPosition(this Transform transform, Vector3 end, float duration) =>
        Create(TweenKind.LocalPosition, transform, duration, end);

    /// <summary>Moves by a world offset from where it is when the tween begins.</summary>
    public static TweenHandle TweenMoveBy(this Transform transform, Vector3 offset, float duration) =>
        Create(TweenKind.MoveBy, transform, duration, offset);

    /// <summary>Moves by an offset in the parent's space from where it is when the tween begins.</summary>
    public static TweenHandle TweenLocalMoveBy(this Transform transform, Vector3 offset, float duration) =>
        Create(TweenKind.LocalMoveBy, transform, duration, offset);

    /// <summary>Jumps to a position in the parent's space in <paramref name="hops"/> hops, each rising <paramref name="height"/> above the straight line.</summary>
    public static TweenHandle TweenLocalJump(this Transform transform, Vector3 end, float height, int hops, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.Create(TweenKind.LocalJump, transform, duration, new Vector4(end, 0f), height, Math.Max(hops, 1));
    }

    public static TweenHandle TweenLocalPositionX(this Transform transform, float end, float duration) => CreateAxis(TweenKind.LocalPositionAxis, transform, 0, end, duration);

    public static TweenHandle TweenLocalPositionY(this Transform transform, float end, float duration) => CreateAxis(TweenKind.LocalPositionAxis, transform, 1, end, duration);

    public static TweenHandle TweenLocalPositionZ(this Transform transform, float end, float duration) => CreateAxis(TweenKind.LocalPositionAxis, transform, 2, end, duration);

    public static TweenHandle TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Create(TweenKind.LocalScale, transform, duration, end);

    /// <summary>Scales to the same value on every axis.</summary>
    public static TweenHandle TweenLocalScale(this Transform transform, float end, float duration) =>
        Create(TweenKind.LocalScale, transform, duration, new Vector3(end));

    public static TweenHandle TweenLocalScaleX(this Transform transform, float end, float duration) => CreateAxis(TweenKind.LocalScaleAxis, transform, 0, end, duration);

    public static TweenHandle TweenLocalScaleY(this Transform transform, float end, float duration) => CreateAxis(TweenKind.LocalScaleAxis, transform, 1, end, duration);

    public static TweenHandle TweenLocalScaleZ(this Transform transform, float end, float duration) => CreateAxis(TweenKind.LocalScaleAxis, transform, 2, end, duration);

    /// <summary>Turns to a world rotation the shortest way.</summary>
    public static TweenHandle TweenRotation(this Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.CreateRotation(TweenKind.Rotation, transform, end, duration);
    }

    /// <summary>Turns to a rotation in the parent's space the shortest way.</summary>
    public static TweenHandle TweenLocalRotation(this Transform transform, Quaternion end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.CreateRotation(TweenKind.LocalRotation, transform, end, duration);
    }

    /// <summary>Turns by Euler degrees (Z, then X, then Y) about its own axes; turns past 180° go the whole way round.</summary>
    public static TweenHandle TweenLocalTurn(this Transform transform, Vector3 eulerDegrees, float duration) =>
        Create(TweenKind.LocalTurn, transform, duration, eulerDegrees);

    /// <summary>Kills the tweens of this transform; returns how many.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => TweenRunner.KillTweensOf(transform, complete);

    private static TweenHandle Create(TweenKind kind, Transform transform, float duration, Vector3 end)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.Create(kind, transform, duration, new Vector4(end, 0f));
    }

    private static TweenHandle CreateAxis(TweenKind kind, Transform transform, int axis, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TweenRunner.Create(kind, transform, duration, new Vector4(end, 0f, 0f, 0f), axis);
    }
}
