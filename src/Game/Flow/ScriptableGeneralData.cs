// ScriptableGeneralData: every tunable number of the game in one record. One live instance is shared by
// the whole process (DataHolder.Data); gameplay reads it at the point of use, so an edit in the tuning
// panel or the inspector takes effect at the next read. Field order and section headers are what the
// designer tools show; writes from the tools go through SetField.
using SiegeTide.Game.Tuning;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Flow;

public sealed partial class ScriptableGeneralData
{
    [Header("General")]
    public bool ShowFPS;
    [TuningRange(0f, 10f)]
    public float TimeScale = 1f;

    [Header("Ship")]
    [TuningRange(0f, 50f)]
    public float ShipSpeed;

    [Header("Cannonball")]
    [TuningRange(1f, 200f)]
    public float CannonballSpeed;
    [TuningRange(0f, 3f)]
    public float CannonballHeightPerUnit;

    [Header("Crate")]
    [TuningRange(1f, 200f)]
    public float CrateSpeed;
    [TuningRange(0f, 3f)]
    public float CrateHeightPerUnit;

    [Header("Explosion")]
    [TuningRange(0f, 30f)]
    public float ExplosionRadius;
    [TuningRange(0f, 100f)]
    public FloatRange ExplosionForce;
    [TuningRange(0f, 20f)]
    public float ExplosionUpwardsMomentum;

    [Header("Soldier")]
    [TuningRange(0.1f, 20f)]
    public FloatRange SoldierSpeed;
    [TuningRange(0f, 200f)]
    public float SoldierAcceleration;
    [TuningRange(0f, 3600f)]
    public float SoldierTurnSpeed;

    [Header("Tower")]
    [TuningRange(0f, 100f)]
    public float TowerAttackRadius;
    [TuningRange(0.05f, 60f)]
    public float TowerAttackCooldown;

    [Header("Castle")]
    [TuningRange(1f, 100000f)]
    public float CastleHitPoints = 100f;

    [Header("Raid")]
    // Seconds of raid with no blow on the castle, no death and no soldier walking before the level counts as lost.
    [TuningRange(0.5f, 600f)]
    public float RaidStallSeconds = 6f;
    // Seconds of raid with no blow on the castle and no death, soldiers walking or not, before it counts as lost.
    [TuningRange(5f, 600f)]
    public float RaidWanderSeconds = 45f;

    [Header("Feel")]
    // Camera shake of a blast: metres of sway at full strength (0 turns it off), its length, how fast it
    // trembles, the distance from the camera within which it is full and the one beyond which there is
    // none, and the most that stacked blasts may add up to.
    [TuningRange(0f, 5f)]
    public float ShakeAmplitude;
    [TuningRange(0f, 5f)]
    public float ShakeDuration;
    [TuningRange(0f, 60f)]
    public float ShakeFrequency;
    [TuningRange(0f, 1000f)]
    public float ShakeNearRadius;
    [TuningRange(0f, 2000f)]
    public float ShakeFarRadius;
    [TuningRange(0f, 10f)]
    public float ShakeMaxAmplitude;
    // The flash of a struck tower or castle: added emission (0 turns it off), its length, and the least time
    // between two flashes of one object (a crowd of blows would strobe otherwise).
    [TuningRange(0f, 5f)]
    public float HitFlashEmission;
    [TuningRange(0f, 5f)]
    public float HitFlashTime;
    [TuningRange(0f, 10f)]
    public float HitFlashMinInterval;
    // Landing squash of chunks and crate panels: the share the height loses (0 turns it off), its length,
    // and the contact speed below which nothing squashes.
    [TuningRange(0f, 0.9f)]
    public float SquashAmount;
    [TuningRange(0f, 5f)]
    public float SquashTime;
    [TuningRange(0f, 100f)]
    public float SquashMinSpeed;
    // Loot coins flying from the chest to the loot line: coins per second of the count-up (0 turns them
    // off), seconds of each flight, and the punch of the loot line as a coin lands.
    [TuningRange(0f, 60f)]
    public float LootCoinsPerSecond;
    [TuningRange(0.05f, 5f)]
    public float LootCoinFlightTime;
    [TuningRange(0f, 2f)]
    public float LootPunchScale;
    // A gate's value text as a crate passes: the share it grows by (0 turns it off) and the pop's length.
    [TuningRange(0f, 3f)]
    public float GatePopScale;
    [TuningRange(0f, 5f)]
    public float GatePopTime;
    // The crosshair's pulse while a shot flies: the share it grows by (0 turns it off) and one beat's length.
    [TuningRange(0f, 2f)]
    public float CrosshairPulseScale;
    [TuningRange(0.05f, 5f)]
    public float CrosshairPulseTime;

    /// <summary>Assigns every field of <paramref name="otherData"/> to the same field of this record.</summary>
    public void CopyFrom(ScriptableGeneralData otherData)
    {
        foreach (var field in TuningFields.All)
            field.Info.SetValue(this, field.Info.GetValue(otherData));
    }

    /// <summary>
    /// Stores <paramref name="value"/> in the field named <paramref name="name"/> (exact, case-sensitive).
    /// The value must already be of the field's own kind, and inside the field's range: nothing is
    /// converted or clamped. Returns false with <paramref name="error"/> set when the kind differs or the
    /// value is out of range (the field keeps its value); a name that matches
    /// no field changes nothing and reports nothing (false, no error).
    /// </summary>
    public bool SetField(string name, TuningValue value, out string? error)
    {
        error = null;
        var field = TuningFields.Find(name);
        if (field == null)
            return false;
        if (field.Kind != value.Kind)
        {
            error = $"{name} holds a {TuningValue.KindName(field.Kind)}; a {TuningValue.KindName(value.Kind)} was given and refused.";
            return false;
        }
        if (!field.Accepts(value, out error))
            return false;
        field.Info.SetValue(this, value.Boxed);
        return true;
    }

    public bool SetField(string name, TuningValue value) => SetField(name, value, out _);

    /// <summary>The value of a field by name in its tagged form, or null when no field has that name.</summary>
    public TuningValue? GetField(string name)
    {
        var field = TuningFields.Find(name);
        return field == null ? null : TuningValue.FromBoxed(field.Kind, field.Info.GetValue(this)!);
    }
}
