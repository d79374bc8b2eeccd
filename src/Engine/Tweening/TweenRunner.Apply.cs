// TweenRunner.Apply: writing a tween's value at a point of a pass (what each field means per kind is in
// TweenData.cs).
// Incremental passes: vector kinds go on along the same line (pass k spans start + k·change to start +
// (k+1)·change); rotation kinds start pass k from LoopBase, the start turned k times by the pass's change.
// A caller's setter runs last in a write, since it may start tweens and so move the table's arrays.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Rendering;

namespace SiegeTide.Engine.Tweening;

internal static partial class TweenRunner
{
    /// <summary>Writes the value at linear progress <paramref name="x"/> (0..1) of pass <paramref name="pass"/>; false when the tween died on the way.</summary>
    private static bool Apply(int slot, int generation, int pass, float x)
    {
        ref var t = ref _tweens[slot];
        // The way back of a yoyo is the way there played backwards: at time u it shows the value at D − u.
        if (t.LoopType == LoopType.Yoyo && (pass & 1) == 1)
            x = 1f - x;
        var sigma = EaseCurves.Evaluate(t.Ease, x);
        var k = t.LoopType == LoopType.Incremental ? pass : 0;
        try
        {
            Write(ref t, k, sigma);
        }
        catch (Exception e)
        {
            return Fail(slot, generation, e);
        }
        return _tweens.IsLive(slot, generation);
    }

    private static void Write(ref TweenData t, int k, float sigma)
    {
        var value = Lerp(t.Start, t.End, k + sigma);
        switch (t.Kind)
        {
            case TweenKind.Position:
            case TweenKind.MoveBy:
                ((Transform)t.Target!).Position = ToVector3(value);
                break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalMoveBy:
                ((Transform)t.Target!).LocalPosition = ToVector3(value);
                break;
            case TweenKind.LocalJump:
                ((Transform)t.Target!).LocalPosition = ToVector3(value) + new Vector3(0f, HopHeight(t.Param, t.Hops, sigma), 0f);
                break;
            case TweenKind.LocalPositionAxis:
                var tp = (Transform)t.Target!;
                tp.LocalPosition = WithComponent(tp.LocalPosition, (int)t.Param, value.X);
                break;
            case TweenKind.LocalScale:
                ((Transform)t.Target!).LocalScale = ToVector3(value);
                break;
            case TweenKind.LocalScaleAxis:
                var ts = (Transform)t.Target!;
                ts.LocalScale = WithComponent(ts.LocalScale, (int)t.Param, value.X);
                break;
            case TweenKind.Rotation:
                ((Transform)t.Target!).Rotation = RotationAt(ref t, k, sigma);
                break;
            case TweenKind.LocalRotation:
                ((Transform)t.Target!).LocalRotation = RotationAt(ref t, k, sigma);
                break;
            case TweenKind.LocalTurn:
                var turnBase = LoopBaseFor(ref t, k);
                ((Transform)t.Target!).LocalRotation = sigma == 0f ? turnBase : turnBase * Rotations.Euler(ToVector3(t.End) * sigma);
                break;
            case TweenKind.Color:
                ((IColorHolder)t.Target!).Color = ToColor(value);
                break;
            case TweenKind.Alpha:
                ((IAlphaHolder)t.Target!).Alpha = value.X;
                break;
            case TweenKind.FloatValue:
            case TweenKind.Progress:
                ((Action<float>)t.Setter!)(value.X);
                break;
            case TweenKind.Vector3Value:
                ((Action<Vector3>)t.Setter!)(ToVector3(value));
                break;
            case TweenKind.ColorValue:
                ((Action<Color>)t.Setter!)(ToColor(value));
                break;
        }
    }

    /// <summary>Height above the straight line: each hop is a parabola 4·h·s(1 − s) over its share s of the eased progress.</summary>
    private static float HopHeight(float height, int hops, float sigma)
    {
        var u = sigma * hops;
        var hop = Math.Clamp(MathF.Floor(u), 0f, hops - 1);
        var s = u - hop;
        return 4f * height * s * (1f - s);
    }

    private static Quaternion RotationAt(ref TweenData t, int k, float sigma)
    {
        var from = LoopBaseFor(ref t, k);
        var to = k == 0 ? t.RotationEnd : from * PassChange(ref t);
        if (sigma == 0f)
            return from;
        if (sigma == 1f)
            return to;
        return Quaternion.Slerp(from, to, sigma);
    }

    /// <summary>The change one pass makes, in the object's own frame (end = start · change).</summary>
    private static Quaternion PassChange(ref TweenData t) => t.Kind == TweenKind.LocalTurn
        ? Rotations.Euler(ToVector3(t.End))
        : Quaternion.Inverse(t.RotationStart) * t.RotationEnd;

    /// <summary>The start rotation of incremental pass <paramref name="k"/>, stepped on from the last one asked for.</summary>
    private static Quaternion LoopBaseFor(ref TweenData t, int k)
    {
        if (k <= 0)
            return t.RotationStart;
        if (k < t.LoopBaseIndex)
        {
            t.LoopBase = t.RotationStart;
            t.LoopBaseIndex = 0;
        }
        if (t.LoopBaseIndex < k)
        {
            var change = PassChange(ref t);
            while (t.LoopBaseIndex < k)
            {
                t.LoopBase = Quaternion.Normalize(t.LoopBase * change);
                t.LoopBaseIndex++;
            }
        }
        return t.LoopBase;
    }

    private static bool Fail(int slot, int generation, Exception e)
    {
        Log.Error($"A tween of {Describe(_tweens[slot].Target)} failed and was killed: {e}");
        if (_tweens.IsLive(slot, generation))
            KillSlot(slot);
        return false;
    }

    private static string Describe(object? target) => target switch
    {
        Transform tr => $"'{tr.SceneObject.Name}'",
        null => "a value",
        _ => target.ToString() ?? target.GetType().Name,
    };

    /// <summary>a·(1 − s) + b·s: exactly a at s = 0 and exactly b at s = 1.</summary>
    private static Vector4 Lerp(Vector4 a, Vector4 b, float s) => a * (1f - s) + b * s;

    private static Vector4 ToVector4(Vector3 v) => new(v, 0f);

    private static Vector3 ToVector3(Vector4 v) => new(v.X, v.Y, v.Z);

    private static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    private static float GetAxis(Vector3 v, int axis) => axis switch
    {
        0 => v.X,
        1 => v.Y,
        _ => v.Z,
    };

    private static Vector3 WithComponent(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }
        return v;
    }
}
