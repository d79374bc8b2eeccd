using System.Numerics;
using SiegeTide.Engine.Animation;
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Tests.Animation;

public sealed class JointTrackTests
{
    // Key pairs that take each way through a slerp: an ordinary turn, one whose second key lies in the other
    // hemisphere (the short way round flips its sign), two nearly equal keys (the straight blend), and a
    // half turn.
    public static TheoryData<Vector3, Vector3> KeyPairs() => new()
    {
        { new Vector3(-45f, 0f, 0f), new Vector3(45f, 0f, 0f) },
        { new Vector3(-80f, 0f, 0f), new Vector3(-85f, 75f, 0f) },
        { new Vector3(10f, 170f, 0f), new Vector3(10f, -170f, 5f) },
        { new Vector3(20f, 0f, 0f), new Vector3(20.00001f, 0f, 0f) },
        { new Vector3(0f, 0f, 0f), new Vector3(0f, 179.9f, 0f) },
    };

    [Theory]
    [MemberData(nameof(KeyPairs))]
    public void A_sample_between_two_keys_is_exactly_the_slerp_of_the_keys(Vector3 first, Vector3 second)
    {
        // Keys added out of order, with a third beyond them: the pair sampled is still keys 0.2 and 0.7.
        var clip = new AnimationClip("turn", 1f)
            .AddEulerKey("Arm", 0.7f, second)
            .AddEulerKey("Arm", 0.2f, first)
            .AddEulerKey("Arm", 1f, Vector3.Zero);
        var track = clip.Track("Arm");
        var a = Quaternion.Normalize(Rotations.Euler(first));
        var b = Quaternion.Normalize(Rotations.Euler(second));
        for (var k = 1; k < 20; k++)
        {
            var time = 0.2f + 0.5f * k / 20f;
            var expected = Quaternion.Slerp(a, b, (time - 0.2f) / (0.7f - 0.2f));
            Assert.Equal(expected, track.SampleRotation(time));
        }
        // On the first key, before it and after the last the end keys hold.
        Assert.Equal(a, track.SampleRotation(0.2f));
        Assert.Equal(a, track.SampleRotation(0f));
        Assert.Equal(Quaternion.Identity, track.SampleRotation(1.5f));
    }
}
