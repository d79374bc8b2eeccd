// SoundParams: the recipe of one synthesized sound effect, in the classic retro-synth style. One
// oscillator (square with duty and duty sweep, sawtooth, sine or noise) runs at a base frequency that
// slides (octaves per second, itself accelerated by the delta slide), wobbles with vibrato and jumps once
// by the arpeggio's factor; an envelope (attack, sustain with punch, decay) shapes it; a resonant
// low-pass and a high-pass filter, both sweepable, colour it. Units are physical (seconds, hertz,
// octaves per second) so a recipe reads like what it sounds like. Values outside the ranges below are
// clamped by the synthesizer, which names the sound and the field in one warning.
namespace SiegeTide.Engine.Audio;

public enum Waveform
{
    Square,
    Sawtooth,
    Sine,
    Noise,
}

public sealed record SoundParams
{
    /// <summary>The sound's name, used in warnings and exports.</summary>
    public string Name { get; init; } = "sound";

    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Seconds from silence to full level.</summary>
    public double Attack { get; init; }

    /// <summary>Seconds held at full level after the attack.</summary>
    public double Sustain { get; init; } = 0.1;

    /// <summary>Extra level at the start of the sustain (0..1), fading over it: a punchy onset.</summary>
    public double Punch { get; init; }

    /// <summary>Seconds from full level back to silence.</summary>
    public double Decay { get; init; } = 0.2;

    /// <summary>Start frequency in hertz (for noise: how often the noise takes a new value, / 16).</summary>
    public double Frequency { get; init; } = 440;

    /// <summary>The lowest frequency a downward slide reaches; it holds there.</summary>
    public double MinFrequency { get; init; } = 20;

    /// <summary>Octaves per second the pitch moves (negative falls).</summary>
    public double Slide { get; init; }

    /// <summary>Octaves per second squared added to the slide.</summary>
    public double DeltaSlide { get; init; }

    /// <summary>Vibrato depth as a fraction of the frequency (0..1).</summary>
    public double VibratoDepth { get; init; }

    /// <summary>Vibrato rate in hertz.</summary>
    public double VibratoSpeed { get; init; }

    /// <summary>Frequency factor applied once at <see cref="ArpeggioTime"/> (1: none).</summary>
    public double ArpeggioFactor { get; init; } = 1;

    /// <summary>Seconds after the start at which the arpeggio jump happens (0: never).</summary>
    public double ArpeggioTime { get; init; }

    /// <summary>Share of a square period spent high (0.02..0.98).</summary>
    public double Duty { get; init; } = 0.5;

    /// <summary>Change of the duty per second.</summary>
    public double DutySweep { get; init; }

    /// <summary>Low-pass cutoff in hertz; at or above 22050 the filter is open.</summary>
    public double LowPassCutoff { get; init; } = 22050;

    /// <summary>Octaves per second the low-pass cutoff moves.</summary>
    public double LowPassSweep { get; init; }

    /// <summary>Low-pass resonance, 0 (none) to 0.95 (ringing).</summary>
    public double LowPassResonance { get; init; }

    /// <summary>High-pass cutoff in hertz; 0 lets everything through.</summary>
    public double HighPassCutoff { get; init; }

    /// <summary>Octaves per second the high-pass cutoff moves.</summary>
    public double HighPassSweep { get; init; }

    /// <summary>Output level, 0..1.</summary>
    public double Volume { get; init; } = 0.5;

    /// <summary>Seed of the sound's own noise generator; the same seed gives the same noise.</summary>
    public uint Seed { get; init; } = 1;

    /// <summary>Attack, sustain and decay together: the sound's length in seconds.</summary>
    public double Length => Attack + Sustain + Decay;
}
