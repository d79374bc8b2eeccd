// TweenData: the record of one tween, kept by value in the runner's pooled table. One layout serves
// every kind: vector-like values (positions, scales, colours, floats) live in Start/End as Vector4s,
// rotations in the quaternion fields.
// Field use per kind (Start/End are Vector4s; single values use X):
//   Position, LocalPosition, LocalScale, Vector3Value, Color, ColorValue: Start → End.
//   MoveBy, LocalMoveBy: End holds the offset until the tween begins, then start + offset.
//   LocalJump: Start → End in the parent's space, Param = height, Hops = number of hops.
//   LocalPositionAxis, LocalScaleAxis: X holds the one component, Param the axis (0, 1, 2).
//   Rotation, LocalRotation: RotationStart → RotationEnd, the end flipped at begin so the way is the shortest.
//   LocalTurn: End.XYZ holds the Euler turn in degrees, applied in the object's own frame.
using System.Numerics;

namespace SiegeTide.Engine.Tweening;

internal enum TweenKind : byte
{
    Position,
    LocalPosition,
    MoveBy,
    LocalMoveBy,
    LocalJump,
    LocalPositionAxis,
    LocalScale,
    LocalScaleAxis,
    Rotation,
    LocalRotation,
    LocalTurn,
    Color,
    Alpha,
    FloatValue,
    Vector3Value,
    ColorValue,
    Progress,
}

internal struct TweenData
{
    public TweenKind Kind;
    public Ease Ease;
    public LoopType LoopType;
    public bool RealTime;
    public bool Started;

    /// <summary>Passes to play; -1 plays for ever.</summary>
    public int Loops;
    public int CompletedLoops;
    public float Duration;
    public float Delay;
    public double DelayElapsed;

    /// <summary>Time into the current pass.</summary>
    public double LegTime;

    /// <summary>What the tween drives (a Transform, a colour holder …); also the key of kill-by-target.</summary>
    public object? Target;

    /// <summary>The getter and setter delegates of value tweens.</summary>
    public object? Getter;
    public object? Setter;

    public Action? OnUpdate;
    public Action? OnComplete;
    public Action? OnKill;

    public Vector4 Start;

    /// <summary>The end value; for relative kinds the offset or turn until the tween starts.</summary>
    public Vector4 End;

    /// <summary>Jump height, or the axis (0, 1, 2) of single-axis kinds.</summary>
    public float Param;
    public int Hops;

    public Quaternion RotationStart;
    public Quaternion RotationEnd;

    /// <summary>Incremental rotation loops: the start rotation of pass <see cref="LoopBaseIndex"/>.</summary>
    public Quaternion LoopBase;
    public int LoopBaseIndex;
}
