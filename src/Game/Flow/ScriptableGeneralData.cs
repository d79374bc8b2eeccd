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
    public float TimeScale = 1f;

    [Header("Ship")]
    public float ShipSpeed;

    [Header("Cannonball")]
    public float CannonballSpeed;
    public float CannonballHeightPerUnit;

    [Header("Crate")]
    public float CrateSpeed;
    public float CrateHeightPerUnit;

    [Header("Explosion")]
    public float ExplosionRadius;
    public FloatRange ExplosionForce;
    public float ExplosionUpwardsMomentum;

    [Header("Soldier")]
    public FloatRange SoldierSpeed;
    public float SoldierAcceleration;
    public float SoldierTurnSpeed;

    [Header("Tower")]
    public float TowerAttackRadius;
    public float TowerAttackCooldown;

    [Header("Castle")]
    public float CastleHitPoints = 100f;

    [Header("Raid")]
    // Seconds of raid with no blow on the castle, no death and no soldier walking before the level counts as lost.
    public float RaidStallSeconds = 6f;

    [Header("Feel")]
    // Camera shake of a blast: metres of sway at full strength (0 turns it off), its length, how fast it
    // trembles, the distance from the camera within which it is full and the one beyond which there is
    // none, and the most that stacked blasts may add up to.
    public float ShakeAmplitude;
    public float ShakeDuration;
    public float ShakeFrequency;
    public float ShakeNearRadius;
    public float ShakeFarRadius;
    public float ShakeMaxAmplitude;
    // The flash of a struck tower or castle: added emission (0 turns it off), its length, and the least time
    // between two flashes of one object (a crowd of blows would strobe otherwise).
    public float HitFlashEmission;
    public float HitFlashTime;
    public float HitFlashMinInterval;
    // Landing squash of chunks and crate panels: the share the height loses (0 turns it off), its length,
    // and the contact speed below which nothing squashes.
    public float SquashAmount;
    public float SquashTime;
    public float SquashMinSpeed;
    // Loot coins flying from the chest to the loot line: coins per second of the count-up (0 turns them
    // off), seconds of each flight, and the punch of the loot line as a coin lands.
    public float LootCoinsPerSecond;
    public float LootCoinFlightTime;
    public float LootPunchScale;
    // A gate's value text as a crate passes: the share it grows by (0 turns it off) and the pop's length.
    public float GatePopScale;
    public float GatePopTime;
    // The crosshair's pulse while a shot flies: the share it grows by (0 turns it off) and one beat's length.
    public float CrosshairPulseScale;
    public float CrosshairPulseTime;

    /// <summary>Assigns every field of <paramref name="otherData"/> to the same field of this record.</summary>
    public void CopyFrom(ScriptableGeneralData otherData)
    {
        foreach (var field in TuningFields.All)
            field.Info.SetValue(this, field.Info.GetValue(otherData));
    }

    /// <summary>
    /// Stores <paramref name="value"/> in the field named <paramref name="name"/> (exact, case-sensitive).
    /// The value must already be of the field's own kind: nothing is converted. Returns false with
    /// <paramref name="error"/> set when the kind differs (the field keeps its value); a name that matches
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
