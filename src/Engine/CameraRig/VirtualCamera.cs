// VirtualCamera: one candidate view for the main camera: a placement (its own transform, or a follow
// target plus an offset), an optional look-at target and a field of view. The brain shows the enabled
// virtual camera with the highest priority; among equals, the one most recently enabled or raised.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.CameraRig;

public sealed class VirtualCamera : Component
{
    private static readonly List<VirtualCamera> _live = [];
    private static long _nextStamp;

    internal static void ResetStatics() => _nextStamp = 0;

    private int _priority;

    [NotCopied]
    private long _stamp;

    public int Priority
    {
        get => _priority;
        set
        {
            // Raising a camera makes it the newest among its equals; lowering it keeps its place.
            if (value > _priority)
                _stamp = ++_nextStamp;
            _priority = value;
        }
    }

    /// <summary>The camera moves with this target, keeping FollowOffset (world axes) from it.</summary>
    public Transform? Follow { get; set; }

    public Vector3 FollowOffset { get; set; } = new(0f, 10f, -10f);

    /// <summary>Turns FollowOffset with the follow target (a chase view) instead of keeping world axes.</summary>
    public bool FollowInTargetSpace { get; set; }

    /// <summary>The camera turns to this target (plus LookAtOffset); without it, it keeps its own rotation.</summary>
    public Transform? LookAt { get; set; }

    public Vector3 LookAtOffset { get; set; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Order of the last enabling or raise: higher is newer.</summary>
    public long Stamp => _stamp;

    /// <summary>Enabled virtual cameras on active objects.</summary>
    public static IReadOnlyList<VirtualCamera> Live => _live;

    /// <summary>The view this camera asks for now.</summary>
    public CameraPose Pose
    {
        get
        {
            var position = Follow == null
                ? Transform.Position
                : Follow.Position + (FollowInTargetSpace ? Vector3.Transform(FollowOffset, Follow.Rotation) : FollowOffset);
            var rotation = Transform.Rotation;
            if (LookAt != null)
            {
                var dir = LookAt.Position + LookAtOffset - position;
                if (dir.LengthSquared() > 1e-10f)
                    rotation = Rotations.LookRotation(dir, Vector3.UnitY);
            }
            return new CameraPose(position, rotation, FieldOfView);
        }
    }

    /// <summary>The virtual camera the brain should show: highest priority, then newest; null when none is live.</summary>
    public static VirtualCamera? FindLive()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < _live.Count; i++)
        {
            var c = _live[i];
            if (best == null || c._priority > best._priority || (c._priority == best._priority && c._stamp > best._stamp))
                best = c;
        }
        return best;
    }

    protected internal override void OnEnable()
    {
        _stamp = ++_nextStamp;
        if (!_live.Contains(this))
            _live.Add(this);
    }

    protected internal override void OnDisable() => _live.Remove(this);
}

/// <summary>A camera placement and field of view.</summary>
public readonly record struct CameraPose(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraPose Lerp(CameraPose a, CameraPose b, float t) =>
        new(Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t), a.FieldOfView + (b.FieldOfView - a.FieldOfView) * t);
}
