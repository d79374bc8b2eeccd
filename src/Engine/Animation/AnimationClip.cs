// AnimationClip: keyed local rotations and positions of joints over a length in seconds, looping or
// held at its last key, and events that call a method by name at a normalised time (0 = start,
// 1 = end). A clip is an asset: built once (in code or from JSON) and shared by every animator.
using System.Numerics;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Animation;

/// <summary>At <paramref name="NormalizedTime"/> of the clip, call the public parameterless method <paramref name="Method"/> on the animator's object.</summary>
public readonly record struct AnimationEvent(float NormalizedTime, string Method);

public sealed class AnimationClip
{
    private readonly List<JointTrack> _tracks = [];
    private AnimationEvent[] _events = [];
    private float _length = 1f;

    public AnimationClip(string name, float length, bool loop = true)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds; at least a millisecond, so that a state's normalised time always advances.</summary>
    public float Length
    {
        get => _length;
        set => _length = float.IsFinite(value) && value > 1e-3f ? value : 1e-3f;
    }

    /// <summary>True: wraps round at the end. False: holds its last pose.</summary>
    public bool Loop { get; set; }

    public IReadOnlyList<JointTrack> Tracks => _tracks;

    /// <summary>The events, sorted by time.</summary>
    public ReadOnlySpan<AnimationEvent> Events => _events;

    /// <summary>Bumped by every change, so controllers that mapped this clip map it again.</summary>
    internal int Version { get; private set; }

    public JointTrack Track(string path)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            if (_tracks[i].Path == path)
                return _tracks[i];
        }
        var track = new JointTrack(path);
        _tracks.Add(track);
        Version++;
        Animators.NoteGraphEdit();
        return track;
    }

    public AnimationClip AddRotationKey(string path, float time, Quaternion rotation)
    {
        Track(path).AddRotation(time, rotation);
        Version++;
        Animators.NoteGraphEdit();
        return this;
    }

    /// <summary>A rotation key from Euler angles in degrees (Z, then X, then Y).</summary>
    public AnimationClip AddEulerKey(string path, float time, Vector3 degrees) => AddRotationKey(path, time, Rotations.Euler(degrees));

    public AnimationClip AddPositionKey(string path, float time, Vector3 position)
    {
        Track(path).AddPosition(time, position);
        Version++;
        Animators.NoteGraphEdit();
        return this;
    }

    /// <summary>Adds an event; the time is clamped to [0, 1].</summary>
    public AnimationClip AddEvent(float normalizedTime, string method)
    {
        var e = new AnimationEvent(Math.Clamp(normalizedTime, 0f, 1f), method);
        var at = 0;
        while (at < _events.Length && _events[at].NormalizedTime <= e.NormalizedTime)
            at++;
        var events = new AnimationEvent[_events.Length + 1];
        Array.Copy(_events, events, at);
        events[at] = e;
        Array.Copy(_events, at, events, at + 1, _events.Length - at);
        _events = events;
        Version++;
        Animators.NoteGraphEdit();
        return this;
    }

    public override string ToString() => $"clip '{Name}' ({Length:0.###} s{(Loop ? ", looping" : "")})";
}
