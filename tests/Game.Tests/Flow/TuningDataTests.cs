/*
 * Pins down the tuning record ScriptableGeneralData and TuningFields, the table that describes its
 * fields. The tests write fields by name through SetField, copy whole records with CopyFrom, and
 * compare the table row by row with a written-out list. Whole-record comparisons go through Same,
 * which walks that same table, so the table test also guards what the other tests can see.
 */
using SiegeTide.Game.Flow;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Flow;

public sealed class TuningDataTests : GameTest
{
    /// <summary>
    /// Columns are the name, the value, whether it is stored and whether an error is reported.
    /// There are three outcomes: a matching name and kind is stored without an error, a known name
    /// with the wrong kind is refused with one, and an unknown name fails silently. Names match
    /// exactly, so other casing or a leading space counts as unknown. Nothing is converted: the
    /// whole number 50 is refused for a float field, and an IntRange for a FloatRange.
    /// </summary>
    public static TheoryData<string, TuningValue, bool, bool> SetFieldCases => new()
    {
        { "TimeScale", TuningValue.Of(0.5f), true, false },
        { "timescale", TuningValue.Of(0.5f), false, false },
        { "CastleHitPoints", TuningValue.Of(50), false, true },
        { "ShowFPS", TuningValue.Of("True"), false, true },
        { "SoldierSpeed", TuningValue.Of(new FloatRange(1, 2)), true, false },
        { "SoldierSpeed", TuningValue.Of(new IntRange(1, 2)), false, true },
        { "NoSuchField", TuningValue.Of(1f), false, false },
        { " TimeScale", TuningValue.Of(0.5f), false, false },
    };

    [Theory]
    [MemberData(nameof(SetFieldCases))]
    public void Set_field_stores_only_a_value_of_the_fields_own_kind(string name, TuningValue value, bool stored, bool reported)
    {
        var data = new ScriptableGeneralData();
        // A second fresh record holds the same starting values as the first, so it serves as the
        // snapshot that a failed write must still match.
        var before = new ScriptableGeneralData();
        var ok = data.SetField(name, value, out var error);
        Assert.Equal(stored, ok);
        Assert.Equal(reported, error != null);
        if (stored)
            Assert.Equal(value, data.GetField(name));
        else
            Assert.True(Same(before, data), "a refused or unmatched write changed the record");
    }

    [Fact]
    public void The_refusal_names_the_field_and_both_kinds()
    {
        var data = new ScriptableGeneralData();
        data.SetField("CastleHitPoints", TuningValue.Of(50), out var error);
        // The exact wording matters here: a float field is called "a number" and an int value "a
        // whole number". The value stays at its starting 100, not 50.
        Assert.Equal("CastleHitPoints holds a number; a whole number was given and refused.", error);
        Assert.Equal(100f, data.CastleHitPoints);
    }

    [Fact]
    public void Copy_from_makes_every_field_equal_including_both_range_bounds()
    {
        // The numbers given here do not repeat, and the two range bounds differ as well, so a
        // value copied into the wrong one of these fields, or a swapped bound, makes the
        // comparison fail.
        var source = new ScriptableGeneralData
        {
            ShowFPS = true, TimeScale = 2, ShipSpeed = 3, CannonballSpeed = 4, CannonballHeightPerUnit = 5, CrateSpeed = 6,
            CrateHeightPerUnit = 7, ExplosionRadius = 8, ExplosionForce = new FloatRange(9, 10), ExplosionUpwardsMomentum = 11,
            SoldierSpeed = new FloatRange(12, 13), SoldierAcceleration = 14, SoldierTurnSpeed = 15, TowerAttackRadius = 16,
            TowerAttackCooldown = 17, CastleHitPoints = 18, RaidStallSeconds = 19,
            ShakeAmplitude = 20, ShakeDuration = 21, ShakeFrequency = 22, ShakeNearRadius = 23, ShakeFarRadius = 24,
            ShakeMaxAmplitude = 25, HitFlashEmission = 26, HitFlashTime = 27, HitFlashMinInterval = 28, SquashAmount = 29,
            SquashTime = 30, SquashMinSpeed = 31, LootCoinsPerSecond = 32, LootCoinFlightTime = 33, LootPunchScale = 34,
            GatePopScale = 35, GatePopTime = 36, CrosshairPulseScale = 37, CrosshairPulseTime = 38,
        };
        var target = new ScriptableGeneralData();
        target.CopyFrom(source);
        Assert.True(Same(source, target));
        Assert.Equal(new FloatRange(12, 13), target.SoldierSpeed);
        source.SoldierSpeed = new FloatRange(0, 0);
        Assert.Equal(new FloatRange(12, 13), target.SoldierSpeed); // copied by value
    }

    [Fact]
    public void The_field_table_lists_every_field_in_order_with_its_section_header()
    {
        // Sequence equality checks count, order, header and kind together, so adding, moving or
        // retyping a tuning field means changing this list too. A header stands only on the first
        // field of its section; the rows after it carry null.
        var rows = TuningFields.All.Select(f => (f.Header, f.Name, f.Kind)).ToArray();
        Assert.Equal(
        [
            ("General", "ShowFPS", TuningKind.Bool), (null, "TimeScale", TuningKind.Float),
            ("Ship", "ShipSpeed", TuningKind.Float),
            ("Cannonball", "CannonballSpeed", TuningKind.Float), (null, "CannonballHeightPerUnit", TuningKind.Float),
            ("Crate", "CrateSpeed", TuningKind.Float), (null, "CrateHeightPerUnit", TuningKind.Float),
            ("Explosion", "ExplosionRadius", TuningKind.Float), (null, "ExplosionForce", TuningKind.FloatRange), (null, "ExplosionUpwardsMomentum", TuningKind.Float),
            ("Soldier", "SoldierSpeed", TuningKind.FloatRange), (null, "SoldierAcceleration", TuningKind.Float), (null, "SoldierTurnSpeed", TuningKind.Float),
            ("Tower", "TowerAttackRadius", TuningKind.Float), (null, "TowerAttackCooldown", TuningKind.Float),
            ("Castle", "CastleHitPoints", TuningKind.Float),
            ("Raid", "RaidStallSeconds", TuningKind.Float),
            (null, "RaidWanderSeconds", TuningKind.Float),
            ("Feel", "ShakeAmplitude", TuningKind.Float),
            (null, "ShakeDuration", TuningKind.Float),
            (null, "ShakeFrequency", TuningKind.Float),
            (null, "ShakeNearRadius", TuningKind.Float),
            (null, "ShakeFarRadius", TuningKind.Float),
            (null, "ShakeMaxAmplitude", TuningKind.Float),
            (null, "HitFlashEmission", TuningKind.Float),
            (null, "HitFlashTime", TuningKind.Float),
            (null, "HitFlashMinInterval", TuningKind.Float),
            (null, "SquashAmount", TuningKind.Float),
            (null, "SquashTime", TuningKind.Float),
            (null, "SquashMinSpeed", TuningKind.Float),
            (null, "LootCoinsPerSecond", TuningKind.Float),
            (null, "LootCoinFlightTime", TuningKind.Float),
            (null, "LootPunchScale", TuningKind.Float),
            (null, "GatePopScale", TuningKind.Float),
            (null, "GatePopTime", TuningKind.Float),
            (null, "CrosshairPulseScale", TuningKind.Float),
            (null, "CrosshairPulseTime", TuningKind.Float),
        ],
        rows);
        // Labels are the plain field names. The hint checked next is the range text with its first
        // five characters replaced by "From " and a full stop added, so a range text must be at
        // least five characters long.
        Assert.All(TuningFields.All, f => Assert.Equal(f.Name, f.Label));
        // No field carries a hint of its own: a number's hint is its range, a switch has none.
        Assert.All(TuningFields.All, f => Assert.Equal(f.Range == null ? null : "From " + f.RangeText[5..] + ".", f.Hint));
        // The hint check also passes when a numeric field has neither range nor hint, so this line
        // demands a range for each kind except Bool.
        Assert.All(TuningFields.All, f => Assert.True(f.Kind == TuningKind.Bool || f.Range != null, $"{f.Name} has no range"));
    }

    [Fact]
    public void A_new_record_starts_with_only_time_scale_and_castle_hit_points_set()
    {
        var data = new ScriptableGeneralData();
        Assert.Equal(1f, data.TimeScale);
        Assert.Equal(100f, data.CastleHitPoints);
        Assert.Equal(0f, data.ShipSpeed);
        // The default of a FloatRange is the unset value, so this is the range counterpart of the
        // zero expected from ShipSpeed.
        Assert.Equal(default, data.SoldierSpeed);
    }

    /// <summary>
    /// Reads each listed field by reflection and compares the boxed values with Equals, so ranges
    /// compare by their own equality and not by reference. A field missing from TuningFields.All
    /// would go unnoticed here.
    /// </summary>
    private static bool Same(ScriptableGeneralData a, ScriptableGeneralData b) =>
        TuningFields.All.All(f => Equals(f.Info.GetValue(a), f.Info.GetValue(b)));
}
