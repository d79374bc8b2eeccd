// JointTrack: the keys of one joint in a clip, addressed by its path below the animator's object
// ("Hips/Spine/ArmL"; "" is the animator's own object). Rotation and position keys are kept separately,
// each sorted by time; a joint without keys of a kind keeps its rest value of that kind.
// Sampling a rotation is a slerp between two fixed keys, so what a slerp works out from the keys alone (the
// angle between them, its sine, which way round) is worked out once per pair of neighbouring keys when the
// keys are set; a sample then costs two sines. It gives the very same quaternion as Quaternion.Slerp: the
// same operations on the same values, only fewer of them each frame, for every joint of every soldier.
using System.Numerics;

namespace SiegeTide.Engine.Animation;

public sealed class JointTrack
{
    private float[] _rotationTimes = [];
    private Quaternion[] _rotations = [];
    private KeySpan[] _spans = [];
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

    internal void AddRotation(float time, Quaternion rotation)
    {
        Insert(ref _rotationTimes, ref _rotations, time, Quaternion.Normalize(rotation));
        _spans = Spans(_rotations);
    }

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
        return span <= 0f ? _rotations[i] : Between(i, (time - t0) / span);
    }

    /// <summary>Quaternion.Slerp(key i − 1, key i, <paramref name="amount"/>), with the pair's fixed part taken from its span.</summary>
    private Quaternion Between(int i, float amount)
    {
        ref readonly var k = ref _spans[i];
        float from, to;
        if (k.Close)
        {
            from = 1f - amount;
            to = amount * k.Sign;
        }
        else
        {
            from = MathF.Sin((1f - amount) * k.Angle) * k.InverseSine;
            to = MathF.Sin(amount * k.Angle) * k.InverseSine * k.Sign;
        }
        return _rotations[i - 1] * from + _rotations[i] * to;
    }

    // Entry i is the pair of keys i − 1 and i (entry 0 is unused).
    private static KeySpan[] Spans(Quaternion[] keys)
    {
        var spans = new KeySpan[keys.Length];
        for (var i = 1; i < keys.Length; i++)
        {
            var cos = Quaternion.Dot(keys[i - 1], keys[i]);
            var sign = 1f;
            if (cos < 0f)
            {
                cos = -cos;
                sign = -1f; // the short way round
            }
            // Nearly the same rotation: a straight blend, as Slerp does, instead of dividing by a tiny sine.
            if (cos > 0.999999f)
            {
                spans[i] = new KeySpan { Sign = sign, Close = true };
                continue;
            }
            var angle = MathF.Acos(cos);
            spans[i] = new KeySpan { Sign = sign, Angle = angle, InverseSine = 1f / MathF.Sin(angle) };
        }
        return spans;
    }

    /// <summary>What a slerp between two neighbouring keys needs that does not change with the time sampled.</summary>
    private struct KeySpan
    {
        public float Angle;
        public float InverseSine;
        public float Sign;
        public bool Close;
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
