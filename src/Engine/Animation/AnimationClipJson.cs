// AnimationClipJson: reads a clip from a JSON file, strictly (see JsonAsset): every field present and of
// its kind, nothing unknown. Rotations are Euler degrees [x, y, z] (Z, then X, then Y), positions
// [x, y, z]; key times are seconds within the clip, rising; event times are normalised (0..1).
//   { "Name": "wave", "Length": 1.2, "Loop": true,
//     "Tracks": [ { "Path": "Hips/Spine/ArmR",
//                   "Rotations": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 0.6, "Value": [0, 0, 80] } ],
//                   "Positions": [] } ],
//     "Events": [ { "Time": 0.5, "Method": "Wave" } ] }
// Errors name the file and the field ("Tracks[0].Rotations[1].Time") and what was expected.
using System.Numerics;
using SiegeTide.Engine.Assets;

namespace SiegeTide.Engine.Animation;

public static class AnimationClipJson
{
    public sealed class ClipFile
    {
        public string Name = "";
        public float Length;
        public bool Loop;
        public TrackEntry[] Tracks = [];

        [AssetOptional]
        public EventEntry[] Events = [];
    }

    public sealed class TrackEntry
    {
        public string Path = "";

        [AssetOptional]
        public KeyEntry[] Rotations = [];

        [AssetOptional]
        public KeyEntry[] Positions = [];
    }

    public sealed class KeyEntry
    {
        public float Time;
        public float[] Value = [];
    }

    public sealed class EventEntry
    {
        public float Time;
        public string Method = "";
    }

    public static AnimationClip Load(string path) => Build(JsonAsset.Load<ClipFile>(path), path);

    public static AnimationClip Parse(string json, string file) => Build(JsonAsset.Parse<ClipFile>(json, file), file);

    private static AnimationClip Build(ClipFile f, string file)
    {
        if (f.Name.Length == 0)
            throw new AssetException(file, "Name", "is empty; expected the clip's name.");
        if (!(f.Length > 0f))
            throw new AssetException(file, "Length", $"is {f.Length}; expected a length in seconds greater than 0.");
        var clip = new AnimationClip(f.Name, f.Length, f.Loop);
        for (var t = 0; t < f.Tracks.Length; t++)
        {
            var track = f.Tracks[t];
            var at = $"Tracks[{t}]";
            if (track.Rotations.Length == 0 && track.Positions.Length == 0)
                throw new AssetException(file, at, "has no keys; expected Rotations or Positions.");
            ReadKeys(track.Rotations, f.Length, file, at + ".Rotations", (time, v) => clip.AddEulerKey(track.Path, time, v));
            ReadKeys(track.Positions, f.Length, file, at + ".Positions", (time, v) => clip.AddPositionKey(track.Path, time, v));
        }
        for (var e = 0; e < f.Events.Length; e++)
        {
            var ev = f.Events[e];
            if (ev.Time is < 0f or > 1f)
                throw new AssetException(file, $"Events[{e}].Time", $"is {ev.Time}; expected a normalised time from 0 to 1.");
            if (ev.Method.Length == 0)
                throw new AssetException(file, $"Events[{e}].Method", "is empty; expected the name of a public method taking nothing.");
            clip.AddEvent(ev.Time, ev.Method);
        }
        return clip;
    }

    private static void ReadKeys(KeyEntry[] keys, float length, string file, string at, Action<float, Vector3> add)
    {
        for (var k = 0; k < keys.Length; k++)
        {
            var key = keys[k];
            if (key.Time < 0f || key.Time > length)
                throw new AssetException(file, $"{at}[{k}].Time", $"is {key.Time}; expected a time from 0 to the clip's length {length}.");
            if (k > 0 && key.Time <= keys[k - 1].Time)
                throw new AssetException(file, $"{at}[{k}].Time", $"is {key.Time}; expected a time later than the key before it ({keys[k - 1].Time}).");
            if (key.Value.Length != 3)
                throw new AssetException(file, $"{at}[{k}].Value", $"has {key.Value.Length} numbers; expected three [x, y, z].");
            add(key.Time, new Vector3(key.Value[0], key.Value[1], key.Value[2]));
        }
    }
}
