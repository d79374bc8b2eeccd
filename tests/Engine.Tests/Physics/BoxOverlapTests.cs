// The trigger pass's quick box test: whenever it says two boxes overlap, Jitter2's general test says so too
// (over random turned and placed boxes, bare and offset in their bodies), it does say so for most clear
// overlaps, and it leaves touching boxes and other shapes to the general test.
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Physics;

namespace SiegeTide.Engine.Tests.Physics;

/// <summary>
/// Calls BoxOverlap.Deep directly on hand-made shapes, without stepping a simulation, and holds its
/// answer against Jitter2's NarrowPhase.Overlap or a known result. The random test is strict in one
/// direction: a wrong yes fails at once, while a missed overlap only lowers a count checked at the
/// end. The two fixed tests pin the depth at which a yes starts and the refusal of spheres. The
/// helpers draw from the Random passed in, so changing the order of draws changes the cases.
/// </summary>
public sealed class BoxOverlapTests : PhysicsTest
{
    [Fact]
    public void A_yes_always_agrees_with_the_general_test_and_comes_for_most_clear_overlaps()
    {
        var owner = new SceneObject("owner").AddComponent<BoxCollider>();
        var rand = new Random(11);
        int general = 0, quick = 0;
        for (var k = 0; k < 4000; k++)
        {
            var a = RandomBox(rand, owner);
            var b = RandomBox(rand, owner);
            var posA = RandomVector(rand, 1f);
            var posB = RandomVector(rand, 1f);
            var rotA = RandomTurn(rand);
            var rotB = RandomTurn(rand);
            var deep = BoxOverlap.Deep(a, posA, rotA, b, posB, rotB);
            // NarrowPhase.Overlap takes these by reference, so the values are first converted into
            // locals of Jitter2's own types.
            JVector pa = posA, pb = posB;
            JQuaternion qa = rotA, qb = rotB;
            var overlap = NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
            Assert.False(deep && !overlap, $"case {k}: the quick test said yes, the general test no");
            general += overlap ? 1 : 0;
            quick += deep ? 1 : 0;
        }
        // Without these two counts a quick test that always said no would pass. The arithmetic is
        // on integers: with 1500 overlaps, quick must exceed 13500 / 10 = 1350.
        Assert.True(general > 1000, $"only {general} overlaps among the cases ({quick} quick)");
        Assert.True(quick > general * 9 / 10, $"the quick test found {quick} of {general} overlaps");
    }

    [Theory]
    [InlineData(0.99f, true)] // 1 cm into each other
    [InlineData(0.9995f, false)] // within the margin: left to the general test
    [InlineData(1.01f, false)]
    public void Boxes_side_by_side(float gap, bool deep)
    {
        var owner = new SceneObject("owner").AddComponent<BoxCollider>();
        // The quarter turn maps the unit cube onto itself and the offset lifts it to b's height,
        // so the depth along x is 1 − gap: 0.01, 0.0005 and −0.01 in the three cases.
        var a = OffsetPart.Box(owner, new JVector(1f), new JVector(0f, 0.5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var b = new BoxPart(owner, new JVector(1f));
        Assert.Equal(deep, BoxOverlap.Deep(a, Vector3.Zero, Quaternion.Identity, b, new Vector3(gap, 0.5f, 0f), Quaternion.Identity));
    }

    [Fact]
    public void Other_shapes_are_left_to_the_general_test()
    {
        var owner = new SceneObject("owner").AddComponent<BoxCollider>();
        var box = new BoxPart(owner, new JVector(1f));
        var sphere = new OffsetPart(owner, new SphereShape(0.5f), new JVector(0.1f, 0f, 0f), JMatrix.Identity);
        // The centres almost coincide, so a no cannot come from distance. The sphere is tried
        // wrapped as the second shape and bare as the first.
        Assert.False(BoxOverlap.Deep(box, Vector3.Zero, Quaternion.Identity, sphere, Vector3.Zero, Quaternion.Identity));
        Assert.False(BoxOverlap.Deep(new SpherePart(owner, 0.5f), Vector3.Zero, Quaternion.Identity, box, Vector3.Zero, Quaternion.Identity));
    }

    private static RigidBodyShape RandomBox(Random rand, Collider owner)
    {
        // Edges run from 0.2 to just under 2, against positions within 1 of the origin per axis,
        // so pairs both meet and miss.
        var size = new JVector(0.2f + 1.8f * rand.NextSingle(), 0.2f + 1.8f * rand.NextSingle(), 0.2f + 1.8f * rand.NextSingle());
        return rand.Next(2) == 0 ? new BoxPart(owner, size) : OffsetPart.Box(owner, size, RandomVector(rand, 0.5f), RandomTurn(rand));
    }

    private static Vector3 RandomVector(Random rand, float range) =>
        new((2f * rand.NextSingle() - 1f) * range, (2f * rand.NextSingle() - 1f) * range, (2f * rand.NextSingle() - 1f) * range);

    private static Quaternion RandomTurn(Random rand) =>
        Quaternion.Normalize(new Quaternion(rand.NextSingle() - 0.5f, rand.NextSingle() - 0.5f, rand.NextSingle() - 0.5f, rand.NextSingle() - 0.5f));
}
