/*
 * Checks that an animation clip written as JSON plays as its keys say, and that bad clips are
 * refused with a precise error. The tests share one valid clip text: one goes through a real file
 * and a playing animator, the others parse the text directly, as it stands or with one fragment
 * swapped. The rig supplies the joints that the track path "Hips/Arm" names and the counter that
 * the "Hit" event calls.
 */
using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Assets;
using SiegeTide.Engine.Tests.Support;
using static SiegeTide.Engine.Tests.Animation.AnimationRig;

namespace SiegeTide.Engine.Tests.Animation;

public sealed class AnimationClipJsonTests : EngineTest
{
    private const string Good = """
        {
          "Name": "wave", "Length": 1.0, "Loop": false,
          "Tracks": [
            { "Path": "Hips/Arm",
              "Rotations": [ { "Time": 0, "Value": [0, 0, 0] }, { "Time": 1, "Value": [0, 0, 90] } ],
              "Positions": [ { "Time": 0, "Value": [0.3, 0.2, 0] }, { "Time": 1, "Value": [0.3, 1.2, 0] } ] }
          ],
          "Events": [ { "Time": 0.5, "Method": "Hit" } ]
        }
        """;

    [Fact]
    public void A_clip_loaded_from_a_file_plays_its_keys_and_events()
    {
        var path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, Good);
        try
        {
            var clip = AnimationClipJson.Load(path);
            Assert.Equal(("wave", 1f, false), (clip.Name, clip.Length, clip.Loop));
            var c = new AnimatorController("json");
            c.AddState("Wave", clip);
            var animator = Build(c);
            Step(30);
            // Halfway through the 1 s clip: 0° to 90° gives 45°, height 0.2 to 1.2 gives 0.7, and
            // the event at 0.5 has fired once.
            Assert.Equal(45f, ArmAngle(animator), 1);
            Assert.Equal(0.7f, ArmOf(animator).LocalPosition.Y, 2);
            Assert.Equal(1, animator.GetComponent<EventCounter>()!.Hits);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Key times must rise strictly (a second key at 0 fails) and stay within Length; an unknown
    /// field is refused too.
    /// </summary>
    [Theory]
    [InlineData("\"Length\": 1.0", "\"Length\": 0", "Length")]
    [InlineData("\"Length\": 1.0, ", "", "Length")]
    [InlineData("\"Value\": [0, 0, 90]", "\"Value\": [0, 90]", "Tracks[0].Rotations[1].Value")]
    [InlineData("{ \"Time\": 1, \"Value\": [0, 0, 90] }", "{ \"Time\": 0, \"Value\": [0, 0, 90] }", "Tracks[0].Rotations[1].Time")]
    [InlineData("{ \"Time\": 1, \"Value\": [0.3, 1.2, 0] }", "{ \"Time\": 2, \"Value\": [0.3, 1.2, 0] }", "Tracks[0].Positions[1].Time")]
    [InlineData("\"Time\": 0.5, \"Method\"", "\"Time\": 1.5, \"Method\"", "Events[0].Time")]
    [InlineData("\"Method\": \"Hit\"", "\"Method\": \"\"", "Events[0].Method")]
    [InlineData("\"Method\": \"Hit\"", "\"Method\": \"Hit\", \"Delay\": 2", "Events[0].Delay")]
    [InlineData("\"Loop\": false", "\"Loop\": \"no\"", "Loop")]
    public void A_malformed_clip_is_refused_naming_the_file_and_the_field(string from, string to, string field)
    {
        // Replace returns the text unchanged when nothing matches, so a stale fragment would
        // otherwise leave the clip valid.
        Assert.Contains(from, Good);
        var e = Assert.Throws<AssetException>(() => AnimationClipJson.Parse(Good.Replace(from, to), "clips/wave.json"));
        Assert.Equal("clips/wave.json", e.File);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("clips/wave.json: field \"" + field + "\"", e.Message);
    }

    [Fact]
    public void Euler_keys_follow_the_engine_convention()
    {
        var clip = AnimationClipJson.Parse(Good, "wave.json");
        var q = clip.Tracks[0].SampleRotation(1f);
        // Unit quaternions have a dot product near 1 when they agree, sign included.
        Assert.True(Quaternion.Dot(q, SiegeTide.Engine.Core.Rotations.Euler(0f, 0f, 90f)) > 0.9999f);
    }
}
