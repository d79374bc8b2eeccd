// Animator, posing: samples the current state's clips into per-joint blends (preallocated buffers),
// fills the weight a joint lacks with its rest pose, cross-fades from the snapshot when fading, and
// writes each bound joint's local rotation and position. Rotations blend by slerp, one clip after the
// other, each by its share of the weight so far: exact for two clips, close enough for more.
using System.Numerics;

namespace SiegeTide.Engine.Animation;

public sealed partial class Animator
{
    internal void Pose()
    {
        var state = _state!;
        var n = _joints.Length;
        Array.Clear(_sumRotation);
        Array.Clear(_sumPosition);
        Array.Clear(_weightRotation);
        Array.Clear(_weightPosition);
        if (state.Clip != null)
        {
            Accumulate(state.Clip, Phase(state), 1f);
        }
        else if (state.Tree is { Count: > 0 } tree)
        {
            // Its own weights on the stack: the shared buffer is the main thread's, which writes it in the step's
            // first pass; written here on a worker too, its line went back and forth between the cores every frame.
            var w = tree.Count <= 32 ? stackalloc float[32] : _childWeights;
            w = w[..tree.Count];
            tree.Weights(_treeValue[state.Index], w);
            var phase = Phase(state);
            for (var i = 0; i < w.Length; i++)
            {
                if (w[i] > 0f)
                    Accumulate(tree.Clip(i), phase, w[i]);
            }
        }
        var fade = _fading && _fadeDuration > 0f ? Math.Clamp(_fadeTime / _fadeDuration, 0f, 1f) : 1f;
        for (var s = 0; s < n; s++)
        {
            var joint = _joints[s];
            if (joint == null)
                continue;
            var rest = _restRotation[s];
            var wr = _weightRotation[s];
            var q = wr <= 0f ? rest : wr < 1f ? Quaternion.Slerp(rest, _sumRotation[s], wr) : _sumRotation[s];
            var wp = _weightPosition[s];
            var p = _sumPosition[s] + _restPosition[s] * MathF.Max(0f, 1f - wp);
            if (fade < 1f)
            {
                q = Quaternion.Slerp(_fromRotation[s], q, fade);
                p = Vector3.Lerp(_fromPosition[s], p, fade);
            }
            _rotation[s] = q;
            _position[s] = p;
            joint.SetLocalPositionAndRotation(p, q);
        }
    }

    /// <summary>Where in its pass the state is, 0..1: wrapped when it loops, held at 1 when it does not.</summary>
    private float Phase(AnimatorState state) => state.Loops ? _time - MathF.Floor(_time) : MathF.Min(_time, 1f);

    private void Accumulate(AnimationClip clip, float phase, float weight)
    {
        var slots = _boundController!.TrackSlots(_boundController.ClipIndex(clip));
        var tracks = clip.Tracks;
        var seconds = phase * clip.Length;
        for (var t = 0; t < tracks.Count; t++)
        {
            var track = tracks[t];
            var s = slots[t];
            if (track.HasRotation)
            {
                var q = track.SampleRotation(seconds);
                // Blended one clip at a time: slerp towards each by its share of the weight so far.
                var before = _weightRotation[s];
                var total = before + weight;
                _sumRotation[s] = before <= 0f ? q : Quaternion.Slerp(_sumRotation[s], q, weight / total);
                _weightRotation[s] = total;
            }
            if (track.HasPosition)
            {
                _sumPosition[s] += track.SamplePosition(seconds) * weight;
                _weightPosition[s] += weight;
            }
        }
    }
}
