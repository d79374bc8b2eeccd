// MotionTrack: the last two placements of a kinematic body's frame as the physics steps saw them, so a
// body that was moved by its transform (an animator, a walking parent) and turns dynamic leaves with the
// velocity it had, not from rest. A placement is kept only when it changed; a body still for longer
// than a slow frame counts as at rest.
using System.Numerics;

namespace SiegeTide.Engine.Physics;

internal struct MotionTrack
{
    // Longer than the longest frame (0.1 s, six steps): no change for this many steps means standing still.
    private const int StaleSteps = 7;

    private Vector3 _posA;
    private Vector3 _posB;
    private Quaternion _rotA;
    private Quaternion _rotB;
    private long _stepA;
    private long _stepB;
    private int _count;

    public void Reset() => _count = 0;

    /// <summary>Notes the frame's placement as step <paramref name="step"/> found it.</summary>
    public void Record(Vector3 pos, Quaternion rot, long step)
    {
        if (_count > 0)
        {
            if (pos == _posB && rot == _rotB)
                return;
            _posA = _posB;
            _rotA = _rotB;
            // Still for a while before this move: it stood there until the step before.
            _stepA = step - _stepB > StaleSteps ? step - 1 : _stepB;
        }
        _posB = pos;
        _rotB = rot;
        _stepB = step;
        _count = Math.Min(_count + 1, 2);
    }

    /// <summary>
    /// The frame's linear and angular velocity over its last recorded move, as seen at step
    /// <paramref name="now"/> with steps of <paramref name="dt"/> seconds; zero when it has stood still
    /// since, has fewer than two placements, or jumped further than <paramref name="teleport"/>.
    /// </summary>
    public readonly void Estimate(long now, float dt, float teleport, out Vector3 linear, out Vector3 angular)
    {
        linear = Vector3.Zero;
        angular = Vector3.Zero;
        if (_count < 2 || now - _stepB > StaleSteps || !(dt > 0f))
            return;
        var span = (_stepB - _stepA) * dt;
        if (span <= 0f || Vector3.DistanceSquared(_posA, _posB) > teleport * teleport)
            return;
        linear = (_posB - _posA) / span;
        angular = PhysicsWorld.AngularVelocity(_rotA, _rotB, span);
    }
}
