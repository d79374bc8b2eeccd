// GameSounds: the one place that says how every sound of the game is made: the synthesizer recipe of
// each effect, the two stingers and the music bed as note lists, and how often each effect may start.
// A designer changing a sound changes it here; the library is synthesized from these at start-up of a
// window with a sound device, and by the export (--export-sounds).
using SiegeTide.Engine.Audio;

namespace SiegeTide.Game.Audio;

/// <summary>How many starts of one sound are allowed within a window of real seconds.</summary>
public readonly record struct SoundRate(int MaxPlays, float WindowSeconds);

public static class GameSounds
{
    public const int SampleRate = SoundSynth.DefaultSampleRate;

    /// <summary>The gate sounds rise a major third per factor, x2 the lowest.</summary>
    public const int LowestGateFactor = 2;
    public const int HighestGateFactor = 6;

    /// <summary>The recipe of an effect made by the synthesizer alone; null for the sequenced stingers.</summary>
    public static SoundParams? Recipe(SoundId id) => id switch
    {
        // A dull boom: punchy low noise falling in pitch, its top end closing.
        SoundId.CannonShot => new SoundParams
        {
            Name = "cannon-shot", Wave = Waveform.Noise, Frequency = 180, Slide = -1.5,
            Sustain = 0.05, Punch = 0.8, Decay = 0.45, LowPassCutoff = 2600, LowPassSweep = -3, Volume = 0.42, Seed = 11,
        },
        // The ball's falling whistle over its flight.
        SoundId.CannonballWhistle => new SoundParams
        {
            Name = "cannonball-whistle", Wave = Waveform.Sine, Frequency = 1700, Slide = -1.1,
            Attack = 0.08, Sustain = 0.8, Decay = 0.3, VibratoDepth = 0.015, VibratoSpeed = 11, Volume = 0.16,
        },
        SoundId.Explosion => new SoundParams
        {
            Name = "explosion", Wave = Waveform.Noise, Frequency = 90, Slide = -0.8,
            Sustain = 0.15, Punch = 1, Decay = 0.9, LowPassCutoff = 1900, LowPassSweep = -2, LowPassResonance = 0.3,
            Volume = 0.4, Seed = 23,
        },
        // A long rumble that crumbles (the vibrato shakes the noise's grain).
        SoundId.TowerCollapse => new SoundParams
        {
            Name = "tower-collapse", Wave = Waveform.Noise, Frequency = 55, Slide = -0.3,
            Attack = 0.02, Sustain = 0.5, Punch = 0.5, Decay = 1.3, VibratoDepth = 0.35, VibratoSpeed = 9,
            LowPassCutoff = 1000, LowPassSweep = -1, Volume = 0.55, Seed = 37,
        },
        SoundId.ChunkHit => new SoundParams
        {
            Name = "chunk-hit", Wave = Waveform.Noise, Frequency = 300, Slide = -3,
            Sustain = 0.01, Punch = 0.6, Decay = 0.12, LowPassCutoff = 1600, HighPassCutoff = 120, Volume = 0.45, Seed = 41,
        },
        SoundId.Splash => new SoundParams
        {
            Name = "splash", Wave = Waveform.Noise, Frequency = 900, Slide = -0.5,
            Attack = 0.01, Sustain = 0.08, Punch = 0.3, Decay = 0.5, LowPassCutoff = 4200, LowPassSweep = -2,
            HighPassCutoff = 300, Volume = 0.45, Seed = 53,
        },
        // A wooden thud.
        SoundId.CrateLand => new SoundParams
        {
            Name = "crate-land", Wave = Waveform.Square, Frequency = 120, Slide = -3, Duty = 0.3,
            Sustain = 0.02, Punch = 0.7, Decay = 0.18, LowPassCutoff = 700, Volume = 0.45,
        },
        SoundId.CrateBurst => new SoundParams
        {
            Name = "crate-burst", Wave = Waveform.Noise, Frequency = 420, Slide = -1,
            Sustain = 0.04, Punch = 0.9, Decay = 0.3, LowPassCutoff = 3200, LowPassSweep = -1.5, HighPassCutoff = 200,
            Volume = 0.45, Seed = 67,
        },
        SoundId.GatePassX2 or SoundId.GatePassX3 or SoundId.GatePassX4 or SoundId.GatePassX5 or SoundId.GatePassX6 =>
            GatePass(id - SoundId.GatePassX2 + LowestGateFactor),
        // A bow string's twang: a bright buzz whose resonant filter closes fast.
        SoundId.ArrowRelease => new SoundParams
        {
            Name = "arrow-release", Wave = Waveform.Sawtooth, Frequency = 160, Slide = -0.5,
            Sustain = 0.02, Decay = 0.15, LowPassCutoff = 1400, LowPassSweep = -4, LowPassResonance = 0.6, Volume = 0.3,
        },
        SoundId.ArrowHit => new SoundParams
        {
            Name = "arrow-hit", Wave = Waveform.Noise, Frequency = 600,
            Sustain = 0.01, Punch = 0.5, Decay = 0.08, LowPassCutoff = 2500, HighPassCutoff = 300, Volume = 0.35, Seed = 79,
        },
        // A short metallic clang: a shimmering bright tone, the lows cut.
        SoundId.SwordBlow => new SoundParams
        {
            Name = "sword-blow", Wave = Waveform.Sawtooth, Frequency = 1800, Slide = -0.3,
            Sustain = 0.01, Punch = 1, Decay = 0.25, VibratoDepth = 0.05, VibratoSpeed = 45,
            LowPassCutoff = 6000, LowPassResonance = 0.5, HighPassCutoff = 800, Volume = 0.22,
        },
        // A falling grunt.
        SoundId.SoldierDeath => new SoundParams
        {
            Name = "soldier-death", Wave = Waveform.Square, Frequency = 260, Slide = -2.5, Duty = 0.4,
            Sustain = 0.05, Decay = 0.25, LowPassCutoff = 1200, LowPassResonance = 0.5, Volume = 0.3,
        },
        // A crowd's roar: band-limited noise that swells and wavers.
        SoundId.Cheering => new SoundParams
        {
            Name = "cheering", Wave = Waveform.Noise, Frequency = 220,
            Attack = 0.15, Sustain = 0.8, Decay = 0.8, VibratoDepth = 0.15, VibratoSpeed = 6,
            LowPassCutoff = 2500, LowPassResonance = 0.4, HighPassCutoff = 500, Volume = 0.45, Seed = 97,
        },
        SoundId.CoinTick => new SoundParams
        {
            Name = "coin-tick", Wave = Waveform.Square, Frequency = 1900, ArpeggioFactor = 1.335, ArpeggioTime = 0.03,
            Sustain = 0.02, Decay = 0.08, Volume = 0.22,
        },
        SoundId.Purchase => new SoundParams
        {
            Name = "purchase", Wave = Waveform.Square, Frequency = 660, ArpeggioFactor = 1.5, ArpeggioTime = 0.07,
            Duty = 0.3, DutySweep = 1, Sustain = 0.12, Punch = 0.4, Decay = 0.3, Volume = 0.35,
        },
        SoundId.ButtonClick => new SoundParams
        {
            Name = "button-click", Wave = Waveform.Square, Frequency = 1000, Slide = -4,
            Sustain = 0.005, Decay = 0.04, LowPassCutoff = 4000, Volume = 0.3,
        },
        _ => null,
    };

    /// <summary>The gate sound of a factor (clamped to the gates we have): x2 is C5, each factor a major third up.</summary>
    public static SoundParams GatePass(int factor)
    {
        var f = Math.Clamp(factor, LowestGateFactor, HighestGateFactor);
        return new SoundParams
        {
            Name = "gate-pass-x" + f,
            Wave = Waveform.Square,
            Frequency = NoteSequencer.MidiToHertz(72 + 4 * (f - LowestGateFactor)),
            Duty = 0.25,
            DutySweep = 1.5,
            ArpeggioFactor = 1.5,
            ArpeggioTime = 0.06,
            Sustain = 0.1,
            Punch = 0.3,
            Decay = 0.25,
            LowPassCutoff = 5000,
            Volume = 0.35,
        };
    }

    /// <summary>The gate sound's id for a factor (clamped to the gates we have).</summary>
    public static SoundId GateSound(int factor) =>
        SoundId.GatePassX2 + (Math.Clamp(factor, LowestGateFactor, HighestGateFactor) - LowestGateFactor);

    /// <summary>How often a sound may start: crowds of soldiers and heaps of rubble must not stack dozens of copies.</summary>
    public static SoundRate Rate(SoundId id) => id switch
    {
        SoundId.ChunkHit => new(4, 0.1f),
        SoundId.SwordBlow or SoundId.ArrowRelease or SoundId.ArrowHit or SoundId.SoldierDeath => new(3, 0.1f),
        SoundId.Splash or SoundId.Explosion => new(2, 0.1f),
        SoundId.CoinTick => new(1, 0.04f),
        SoundId.Cheering or SoundId.WinStinger or SoundId.LossStinger => new(1, 1f),
        _ => new(4, 0.1f),
    };

    // Instruments of the stingers and the music bed.
    private static readonly SoundParams Lead = new()
    {
        Name = "lead", Wave = Waveform.Sawtooth, Attack = 0.02, Decay = 0.18, VibratoDepth = 0.006, VibratoSpeed = 5,
        LowPassCutoff = 1600, LowPassResonance = 0.2, Volume = 0.2,
    };

    private static readonly SoundParams Bass = new()
    {
        Name = "bass", Wave = Waveform.Square, Attack = 0.01, Decay = 0.3, LowPassCutoff = 420, Volume = 0.3,
    };

    private static readonly SoundParams Harp = new()
    {
        Name = "harp", Wave = Waveform.Sine, Attack = 0.005, Decay = 0.4, Volume = 0.12,
    };

    /// <summary>The music bed: eight bars of 6/8 in D minor, an eighth a step, four steps a second: 12 s.</summary>
    public const double MusicStepSeconds = 0.25;
    public const int MusicSteps = 48;

    public static readonly MusicVoice[] MusicVoices =
    [
        new(Lead, """
            A4:2 D5 D5:2 E5 | E5:2 G5 E5:2 C5 | D5:2 F5 A5:2 F5 | E5:4 C5 A4
            F5:2 A5 G5:2 F5 | E5:2 G5 E5:2 C5 | D5:2 C5 A4:2 C#5 | D5:5 r
            """),
        new(Bass, """
            D3:3 A2:3 | C3:3 G2:3 | D3:3 A2:3 | A2:3 E2:3
            F2:3 C3:3 | C3:3 G2:3 | D3:3 A2:3 | D3:6
            """),
        new(Harp, """
            D4 F4 A4 F4 A4 F4 | C4 E4 G4 E4 G4 E4 | D4 F4 A4 F4 A4 F4 | A3 C4 E4 C4 E4 C4
            F3 A3 C4 A3 C4 A3 | C4 E4 G4 E4 G4 E4 | D4 F4 A4 C#4 E4 A4 | D4 F4 A4 F4 D4 r
            """),
    ];

    // The stingers are short sequences; the rests at the end leave room for the last note to ring out.
    private static SoundClip WinStinger() => NoteSequencer.Render("win-stinger", 0.11, 16,
    [
        new(Lead with { Volume = 0.3 }, "D5 F#5 A5 D6:5 r:8"),
        new(Bass, "D3:8 r:8"),
        new(Harp with { Volume = 0.2 }, "r:3 A4 D5 F#5 A5:2 r:8"),
    ], sampleRate: SampleRate);

    private static SoundClip LossStinger() => NoteSequencer.Render("loss-stinger", 0.18, 16,
    [
        new(Lead with { Volume = 0.3, VibratoDepth = 0.02 }, "A4:2 G#4:2 G4:2 F#4:6 r:4"),
        new(Bass, "D3:12 r:4"),
    ], sampleRate: SampleRate);

    public static SoundClip Music() =>
        NoteSequencer.Render("music", MusicStepSeconds, MusicSteps, MusicVoices, gain: 0.75, sampleRate: SampleRate);

    /// <summary>One effect, rendered.</summary>
    public static SoundClip Render(SoundId id) => id switch
    {
        SoundId.WinStinger => WinStinger(),
        SoundId.LossStinger => LossStinger(),
        _ => SoundSynth.Render(Recipe(id) ?? throw new ArgumentOutOfRangeException(nameof(id), id, "no such sound"), SampleRate),
    };

    /// <summary>Every effect in id order, and the music.</summary>
    public static SoundLibrary Synthesize()
    {
        var sounds = new SoundClip[(int)SoundId.Count];
        for (var i = 0; i < sounds.Length; i++)
            sounds[i] = Render((SoundId)i);
        return new SoundLibrary(sounds, Music());
    }
}
