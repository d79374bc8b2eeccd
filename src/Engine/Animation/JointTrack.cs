// JointTrack: the keys of one joint in a clip, addressed by its path below the animator's object
// ("Hips/Spine/ArmL"; "" is the animator's own object). Rotation and position keys are kept separately,
// each sorted by time; a joint without keys of a kind keeps its rest value of that kind.
using System.Numerics;

namespace SiegeTide.Engine.Animation;

public sealed class JointTrack
{
    private float[] _rotationTimes = [];
    private Quaternion[] _rotations = [];
    private float[] _positionTimes = [];
    private Vector3[] _positions = [];

    internal JointTrack(string path)
    {
        Path = path;
    }

    public string Path { get; }

    public int RotationKeyCount => _rotations.Length;

    public int PositionKeyCount => _positions.Length;

    internal bool HasRotation => _rotations.Length > 0;

    internal bool HasPosition => _positions.Length > 0;

    internal void AddRotation(float time, Quaternion rotation) =>
        Insert(ref _rotationTimes, ref _rotations, time, Quaternion.Normalize(rotation));

    internal void AddPosition(float time, Vector3 position) => Insert(ref _positionTimes, ref _positions, time, position);

    /// <summary>The rotation at <paramref name="time"/> seconds: slerp between the keys around it, the end keys held outside them.</summary>
    public Quaternion SampleRotation(float time)
    {
        var n = _rotations.Length;
        if (n == 1 || time <= _rotationTimes[0])
            return _rotations[0];
        if (time >= _rotationTimes[n - 1])
            return _rotations[n - 1];
        var i = Upper(_rotationTimes, time);
        var t0 = _rotationTimes[i - 1];
        var span = _rotationTimes[i] - t0;
        return span <= 0f ? _rotations[i] : Quaternion.Slerp(_rotations[i - 1], _rotations[i], (time - t0) / span);
    }

    /// <summary>The position at <paramref name="time"/> seconds: lerp between the keys around it, the end keys held outside them.</summary>
    public Vector3 SamplePosition(float time)
    {
        var n = _positions.Length;
        if (n == 1 || time <= _positionTimes[0])
            return _positions[0];
        if (time >= _positionTimes[n - 1])
            return _positions[n - 1];
        var i = Upper(_positionTimes, time);
        var t0 = _positionTimes[i - 1];
        var span = _positionTimes[i] - t0;
        return span <= 0f ? _positions[i] : Vector3.Lerp(_positions[i - 1], _positions[i], (time - t0) / span);
    }

    /// <summary>The first key later than <paramref name="time"/>, which lies strictly inside the keys.</summary>
    private static int Upper(float[] times, float time)
    {
        int lo = 1, hi = times.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (times[mid] > time)
                hi = mid;
            else
                lo = mid + 1;
        }
        return lo;
    }

    // Keys may be added out of order; a key at the time of an existing one replaces it.
    private static void Insert<T>(ref float[] times, ref T[] values, float time, T value)
    {
        var at = 0;
        while (at < times.Length && times[at] < time)
            at++;
        if (at < times.Length && times[at] == time)
        {
            values[at] = value;
            return;
        }
        var newTimes = new float[times.Length + 1];
        var newValues = new T[values.Length + 1];
        Array.Copy(times, newTimes, at);
        Array.Copy(values, newValues, at);
        newTimes[at] = time;
        newValues[at] = value;
        Array.Copy(times, at, newTimes, at + 1, times.Length - at);
        Array.Copy(values, at, newValues, at + 1, values.Length - at);
        times = newTimes;
        values = newValues;
    }
}
