// The game's small numeric helpers: ranges, angle conversions, 2D geometry, rounding, point lists and
// the list shuffle.
using System.Numerics;
using SiegeTide.Engine.Core;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Util;

/// <summary>
/// Rand keeps its state from one draw to the next, so the tests here that draw numbers seed it
/// first and repeat exactly. Because of the fixed seeds, the statistical windows further down
/// either hold on each run or fail on each run.
/// </summary>
public sealed class MathAndRangeTests : GameTest
{
    // Seeds whose first Rand.Value is exactly 1 and exactly 0 (found by a search over seeds), so the
    // inclusive ends of the float draws can be seen without millions of draws.
    private const int TopSeed = 2168589;
    private const int BottomSeed = 7343654;

    /// <summary>
    /// Tolerance for results that went through float arithmetic. Where a bound or a simple exact
    /// value is expected, the tests compare without it.
    /// </summary>
    private const float Eps = 1e-5f;

    [Fact]
    public void The_end_seeds_give_the_end_draws()
    {
        // Guards the two seeds themselves. If the generator changes, this test fails too, which
        // shows that the failing end checks of FloatRange.Random and RandomMod need new seeds and
        // not necessarily new range code.
        Rand.Seed(TopSeed);
        Assert.Equal(1f, Rand.Value);
        Rand.Seed(BottomSeed);
        Assert.Equal(0f, Rand.Value);
    }

    [Theory]
    [InlineData(5f, 3f)]
    [InlineData(0f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 3f)]
    [InlineData(2.25f, 2.25f)]
    public void FloatRange_clamp_keeps_a_value_between_the_bounds(float value, float expected) =>
        Assert.Equal(expected, new FloatRange(1f, 3f).Clamp(value));

    /// <summary>
    /// A range may run downwards: from 3 to 1 at 0.25 gives 3 + (1 - 3) × 0.25 = 2.5. The factor is
    /// held to 0..1, so 1.5 yields the second bound and -2 the first.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 1.5f, 3f)]
    [InlineData(1f, 3f, -2f, 1f)]
    [InlineData(1f, 3f, 0.25f, 1.5f)]
    [InlineData(3f, 1f, 0.25f, 2.5f)]
    public void FloatRange_lerp_clamps_its_factor(float min, float max, float value, float expected) =>
        Assert.Equal(expected, new FloatRange(min, max).Lerp(value), Eps);

    /// <summary>
    /// The reverse of the lerp, with a downward range as well: (2.5 - 3) / (1 - 3) = 0.25. Without
    /// the clamp, the value 10 in the range 1 to 3 would give 4.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 3f, 2f, 0.5f)]
    [InlineData(1f, 3f, 10f, 1f)]
    [InlineData(1f, 3f, -5f, 0f)]
    [InlineData(3f, 1f, 2.5f, 0.25f)]
    public void FloatRange_ratio_is_clamped_to_0_1(float min, float max, float value, float expected) =>
        Assert.Equal(expected, new FloatRange(min, max).GetRatio(value), Eps);

    [Fact]
    public void FloatRange_delta_sum_and_cross_lerp()
    {
        // Delta is the second bound minus the first and keeps its sign, so a downward range has a
        // negative one.
        Assert.Equal(2f, new FloatRange(1f, 3f).Delta);
        Assert.Equal(-2f, new FloatRange(3f, 1f).Delta);
        Assert.Equal(new FloatRange(3f, 7f), new FloatRange(1f, 3f) + new FloatRange(2f, 4f));

        var a = new FloatRange(0f, 10f);
        var b = new FloatRange(10f, 20f);
        // The lower bounds are blended with each other and the upper bounds likewise: halfway, 0
        // and 10 give 5, while 10 and 20 give 15. Factors outside 0..1 return one of the two
        // ranges unchanged.
        Assert.Equal(new FloatRange(5f, 15f), FloatRange.CrossLerp(a, b, 0.5f));
        Assert.Equal(new FloatRange(10f, 20f), FloatRange.CrossLerp(a, b, 2f));
        Assert.Equal(new FloatRange(0f, 10f), FloatRange.CrossLerp(a, b, -1f));
    }

    [Fact]
    public void FloatRange_random_reaches_both_ends_and_stays_between_them()
    {
        var range = new FloatRange(1f, 3f);
        Rand.Seed(TopSeed);
        Assert.Equal(3f, range.Random);
        Rand.Seed(BottomSeed);
        Assert.Equal(1f, range.Random);

        Rand.Seed(1);
        var sum = 0.0;
        const int draws = 20_000;
        for (var i = 0; i < draws; i++)
        {
            var v = range.Random;
            Assert.InRange(v, 1f, 3f);
            sum += v;
        }
        // For an even spread over a width of 2, the mean of 20,000 draws strays by about 0.004, so
        // this window of 0.03 either side of 2 is wide for chance but narrow for a lopsided draw.
        Assert.InRange(sum / draws, 1.97, 2.03);
    }

    [Fact]
    public void IntRange_random_yields_every_value_from_min_to_max_evenly()
    {
        Rand.Seed(3);
        var counts = new Dictionary<int, int>();
        const int draws = 30_000;
        for (var i = 0; i < draws; i++)
        {
            var v = new IntRange(2, 4).Random;
            counts[v] = counts.GetValueOrDefault(v) + 1;
        }
        // The upper bound is inclusive, so 4 has to turn up. The keys are sorted because a
        // dictionary promises no order.
        Assert.Equal([2, 3, 4], counts.Keys.Order());
        // An even draw gives about 10,000 for each value with a spread near 82, so a deviation of
        // 600 points to bias and not to luck.
        foreach (var n in counts.Values)
            Assert.InRange(n, 9_400, 10_600);
        Assert.Equal(5, new IntRange(5, 5).Random);
    }

    [Theory]
    [InlineData(10, 10)]
    [InlineData(11, 10)]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(9, 9)]
    public void IntRange_clamp_keeps_a_value_between_the_bounds(int value, int expected) =>
        Assert.Equal(expected, new IntRange(0, 10).Clamp(value));

    [Fact]
    public void Vectors_and_angles_convert_both_ways()
    {
        // The length of the vector has no influence: (0, 3) points the same way as (0, 1).
        Assert.Equal(MathF.PI / 2f, new Vector2(0f, 3f).VectorToRad(), Eps);
        Assert.Equal(MathF.PI, new Vector2(-1f, 0f).VectorToRad(), Eps);
        AssertNear(new Vector2(0f, 1f), (MathF.PI / 2f).RadToVector());
        Assert.Equal(45f, new Vector2(2f, 2f).VectorToDeg(), 4);
        // Angles are signed, so straight down is -90 and not 270.
        Assert.Equal(-90f, new Vector2(0f, -1f).VectorToDeg(), 4);
        AssertNear(new Vector2(-1f, 0f), 180f.DegToVector());

        // The ground-plane angle ignores height and measures from +x towards +z.
        Assert.Equal(90f, new Vector3(0f, 7f, 2f).VectorToDegXZ(), 4);
        Assert.Equal(-135f, new Vector3(-1f, 0f, -1f).VectorToDegXZ(), 4);
        // The argument is added to the angle: 30 + 60 = 90 degrees, which points along +z.
        AssertNear(new Vector3(0f, 0f, 1f), 30f.DegToVectorXZ(60f));
        AssertNear(new Vector3(-1f, 0f, 0f), 0f.DegToVectorXZ(180f));
        // The round trip stops at 170 on both sides because -180 and 180 name the same direction,
        // and the angle that comes back could carry either sign.
        for (var deg = -170f; deg <= 170f; deg += 10f)
            Assert.Equal(deg, deg.DegToVectorXZ(0f).VectorToDegXZ(), 3);
    }

    /// <summary>
    /// Facing +z with +y up, a target towards +x gives 1 and one towards -x gives -1. Turning the
    /// up vector over swaps the sides. The result is a bare sign, so (1, 0, 1) also gives exactly
    /// 1, and a target in the plane of forward and up gives 0 even when it is raised.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 1f)]
    [InlineData(-1f, 0f, 0f, 1f, -1f)]
    [InlineData(1f, 0f, 1f, 1f, 1f)]
    [InlineData(1f, 0f, 0f, -1f, -1f)]
    [InlineData(0f, 0f, 5f, 1f, 0f)]
    [InlineData(0f, 3f, 5f, 1f, 0f)]
    public void AngleDir_gives_the_side_of_the_target(float tx, float ty, float tz, float upY, float expected) =>
        Assert.Equal(expected, Extensions_Math.AngleDir(Vector3.UnitZ, new Vector3(tx, ty, tz), new Vector3(0f, upY, 0f)));

    [Fact]
    public void InsideUnitCircleXZ_fills_the_disc_of_the_radius_on_the_ground()
    {
        Rand.Seed(9);
        var farthest = 0f;
        for (var i = 0; i < 5_000; i++)
        {
            var p = Extensions_Math.InsideUnitCircleXZ(2.5f);
            Assert.Equal(0f, p.Y);
            Assert.True(p.Length() <= 2.5f + Eps, $"{p} lies outside the disc");
            // The largest distance is kept to show that the disc is filled to its rim. With draws
            // even over the area, about 8 in 100 land beyond 2.4, since 1 - (2.4 / 2.5)² is 0.078,
            // so 5,000 draws cannot plausibly miss that ring.
            farthest = MathF.Max(farthest, p.Length());
        }
        Assert.True(farthest > 2.4f, $"the draws only reached {farthest}");
    }

    /// <summary>
    /// The square is listed in both turning directions because the shoelace sum changes sign with
    /// the direction, while the area must not. The last shape is an L made of three unit squares, a
    /// case that a formula for convex shapes or bounding boxes would get wrong.
    /// </summary>
    public static TheoryData<Vector2[], float> Polygons => new()
    {
        { [], 0f },
        { [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)], 1f },
        { [new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0f, 0f)], 1f },
        { [new(0f, 0f), new(4f, 0f), new(0f, 3f)], 6f },
        { [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)], 3f },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void IrregularPolygonArea_is_the_shoelace_area(Vector2[] polygon, float expected) =>
        Assert.Equal(expected, Extensions_Math.IrregularPolygonArea(polygon), Eps);

    /// <summary>
    /// 0.125 and 0.375 are exact in binary, so they are true ties at two digits and go to the even
    /// neighbours 0.12 and 0.38. The value 1.26 is no tie at one digit and simply rounds to the
    /// nearest.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 0, 2f)]
    [InlineData(3.5f, 0, 4f)]
    [InlineData(-2.5f, 0, -2f)]
    [InlineData(0.5f, 0, 0f)]
    [InlineData(1.26f, 1, 1.3f)]
    [InlineData(-1.26f, 1, -1.3f)]
    [InlineData(0.125f, 2, 0.12f)]
    [InlineData(0.375f, 2, 0.38f)]
    public void Round_takes_halves_to_even(float value, int digits, float expected) =>
        Assert.Equal(expected, Extensions_Math.Round(value, digits), 1e-6f);

    [Theory]
    [InlineData("square", 0.5f, 0.5f, true)]
    [InlineData("square", 1.5f, 0.5f, false)]
    [InlineData("square", -0.1f, 0.5f, false)]
    [InlineData("square", 0.5f, 1.5f, false)]
    [InlineData("ell", 0.5f, 1.5f, true)]
    [InlineData("ell", 1.5f, 1.5f, false)]
    [InlineData("ell", 1.5f, 0.5f, true)]
    [InlineData("empty", 0f, 0f, false)]
    public void PolyContainsPoint_is_the_even_odd_rule(string polygon, float x, float y, bool inside)
    {
        // Attribute arguments must be constants and cannot hold vectors, so the cases pass a name
        // that is turned into points here. In the L, (1.5, 1.5) lies in the notch: a ray from it
        // towards +x meets no edge, while one from (0.5, 1.5) meets one and counts as inside.
        Vector2[] points = polygon switch
        {
            "square" => [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
            "ell" => [new(0f, 0f), new(2f, 0f), new(2f, 1f), new(1f, 1f), new(1f, 2f), new(0f, 2f)],
            _ => [],
        };
        Assert.Equal(inside, Extensions_Math.PolyContainsPoint(points, new Vector2(x, y)));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true)]
    [InlineData(0f, 0f, 2f, 0f, 0f, 1f, 2f, 1f, false)] // parallel
    [InlineData(0f, 0f, 1f, 1f, 3f, 0f, 2f, 1f, false)] // the lines cross beyond both segments
    [InlineData(0f, 0f, 2f, 0f, 1f, 0f, 3f, 0f, false)] // overlapping on one line: never counter-clockwise
    [InlineData(0f, 0f, 4f, 0f, 1f, -1f, 1f, 3f, true)]
    public void LineSegmentsIntersect_finds_crossing_segments(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool expected) =>
        Assert.Equal(expected, Extensions_Math.LineSegmentsIntersect(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy)));

    /// <summary>
    /// The third case uses the pair that fails as segments above: the lines y = x and x + y = 3
    /// meet at (1.5, 1.5), beyond the ends of both. Parallel lines give the zero point, so a caller
    /// must read the flag to tell that from a real crossing at the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 0f, 2f, 2f, 0f, true, 1f, 1f)]
    [InlineData(0f, 0f, 4f, 0f, 1f, -1f, 1f, 3f, true, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 3f, 0f, 2f, 1f, true, 1.5f, 1.5f)] // lines, not segments
    [InlineData(2f, 2f, 3f, 3f, 2f, 3f, 3f, 4f, false, 0f, 0f)]
    public void GetIntersectionPointCoordinates_crosses_the_lines(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool found, float x, float y)
    {
        var p = Extensions_Math.GetIntersectionPointCoordinates(new(ax, ay), new(bx, by), new(cx, cy), new(dx, dy), out var wasFound);
        Assert.Equal(found, wasFound);
        AssertNear(new Vector2(x, y), p);
    }

    [Fact]
    public void Percentages_are_a_fraction_one_way_and_a_hundred_based_the_other()
    {
        // The two functions use different scales: the first returns 0.25 for a quarter, the second
        // wants 25. Feeding one into the other needs a factor of 100.
        Assert.Equal(0.5f, Extensions_Math.FindPercentage(5f, 0f, 10f));
        Assert.Equal(0.25f, Extensions_Math.FindPercentage(12.5f, 10f, 20f));
        Assert.Equal(5f, Extensions_Math.FindValueFromPercentage(50f, 0f, 10f));
        Assert.Equal(12.5f, Extensions_Math.FindValueFromPercentage(25f, 10f, 20f));
    }

    [Fact]
    public void RandomMod_draws_between_minus_and_plus_the_modulus()
    {
        // A draw of 1 must give the positive modulus and a draw of 0 the negative one, so both
        // ends are attainable.
        Rand.Seed(TopSeed);
        Assert.Equal(1.5f, Extensions_Math.RandomMod(1.5f));
        Rand.Seed(BottomSeed);
        Assert.Equal(-1.5f, Extensions_Math.RandomMod(1.5f));
        Rand.Seed(4);
        for (var i = 0; i < 5_000; i++)
            Assert.InRange(Extensions_Math.RandomMod(1.5f), -1.5f, 1.5f);
    }

    /// <summary>
    /// Three points make two legs, each worth half of the factor. At 0.75 the walk is 1.5 legs
    /// along: past the middle point and halfway down the second leg, at (2, 0, 5). Factors below 0
    /// or above 1 stop at the first or last point.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 1f, 0f, 0f)]
    [InlineData(0.5f, 2f, 0f, 0f)] // by index: the middle point, although the second leg is five times longer
    [InlineData(0.75f, 2f, 0f, 5f)]
    [InlineData(1f, 2f, 0f, 10f)]
    [InlineData(-3f, 0f, 0f, 0f)]
    [InlineData(3f, 2f, 0f, 10f)]
    public void GetPositionOnPointList_walks_by_index(float factor, float x, float y, float z)
    {
        Vector3[] points = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(2f, 0f, 10f)];
        AssertNear(new Vector3(x, y, z), Extensions_Math.GetPositionOnPointList(points, factor));
        // A single point has no leg to walk, so it is returned for whatever factor is given.
        Assert.Equal(new Vector3(4f, 5f, 6f), Extensions_Math.GetPositionOnPointList([new Vector3(4f, 5f, 6f)], factor));
    }

    [Fact]
    public void GetClosestPosition_prefers_the_later_of_equally_near_points()
    {
        Vector3[] points = [new(0f, 0f, 0f), new(5f, 0f, 0f), new(10f, 0f, 0f)];
        Assert.Equal(points[1], Extensions_Math.GetClosestPosition(points, new Vector3(6f, 0f, 0f)));
        Assert.Equal(points[0], Extensions_Math.GetClosestPosition(points, new Vector3(-4f, 1f, 0f)));
        // At 2.5 the first two points are equally far away, and at 7.5 the last two. The later one
        // wins both times, so a scan from the front has to accept an equal distance as well as a
        // smaller one.
        Assert.Equal(points[1], Extensions_Math.GetClosestPosition(points, new Vector3(2.5f, 0f, 0f)));
        Assert.Equal(points[2], Extensions_Math.GetClosestPosition(points, new Vector3(7.5f, 0f, 0f)));
    }

    [Fact]
    public void Shuffle_permutes_and_repeats_with_the_same_seed()
    {
        var original = Enumerable.Range(0, 20).ToList();
        // Seeding again before the second shuffle makes both draw the same numbers. The list and
        // the array must then end in the same order, which ties the two collection kinds to one
        // sequence of draws.
        Rand.Seed(5);
        var first = new List<int>(original);
        first.Shuffle();
        Rand.Seed(5);
        var second = original.ToArray();
        second.Shuffle();

        // Sorting the shuffled list brings back 0 to 19, so no element was lost or doubled.
        Assert.Equal(original, first.Order());
        Assert.NotEqual(original, first);
        Assert.Equal(first, second);

        var empty = new List<string>();
        empty.Shuffle();
        Assert.Empty(empty);
        var one = new List<string> { "only" };
        one.Shuffle();
        Assert.Equal(["only"], one);
    }

    [Fact]
    public void Shuffle_makes_every_order_equally_likely()
    {
        Rand.Seed(11);
        var counts = new Dictionary<string, int>();
        const int runs = 60_000;
        for (var i = 0; i < runs; i++)
        {
            // Each run starts again from a, b, c. Shuffling the previous result further would even
            // out a bias and hide it.
            var list = new[] { 'a', 'b', 'c' };
            list.Shuffle();
            var key = new string(list);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        // Three items have six orders, so about 10,000 runs fall on each. A shuffle that swaps
        // every place with any of the three has 27 equal paths, which cannot be split evenly over
        // six orders: some would come about 8,900 times and others 11,100, both outside the
        // window.
        Assert.Equal(6, counts.Count);
        foreach (var (order, n) in counts)
            Assert.True(n is > 9_400 and < 10_600, $"{order} came {n} times in {runs}");
    }

    /// <summary>
    /// Compares by distance because sines and cosines leave tiny remainders where zero is expected.
    /// A NaN component fails too, since the comparison is then false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
