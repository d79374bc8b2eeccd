// The synthesizer: the same recipe gives the same samples, the oscillator plays the frequency it is given
// and the filters do what they say, no recipe however wild makes a NaN or a sample past full scale, and
// out-of-range fields are clamped with one warning per sound.
using SiegeTide.Engine.Audio;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Audio;

public sealed class SoundSynthTests : EngineTest
{
    /// <summary>
    /// Every test that measures time renders at this rate, so Rate samples are one second and Rate
    /// / 10 is a tenth of one.
    /// </summary>
    private const int Rate = SoundSynth.DefaultSampleRate;

    private static readonly SoundParams _noisy = new()
    {
        Name = "noisy", Wave = Waveform.Noise, Frequency = 300, Slide = -1, Sustain = 0.2, Decay = 0.2,
        LowPassCutoff = 3000, LowPassSweep = -2, LowPassResonance = 0.5, HighPassCutoff = 100, Seed = 7,
    };

    [Fact]
    public void The_same_recipe_gives_the_same_samples_and_the_seed_alone_changes_the_noise()
    {
        // Each render gets its own generator state from the recipe's Seed, so two calls with the
        // same recipe must agree sample for sample.
        var a = SoundSynth.Render(_noisy).Samples;
        Rand.Seed(99); // the game's generator has no say in it
        var b = SoundSynth.Render(_noisy).Samples;
        var other = SoundSynth.Render(_noisy with { Seed = 8 }).Samples;

        Assert.Equal(a, b);
        Assert.Equal(a.Length, other.Length);
        Assert.NotEqual(a, other);
        // Sustain 0.2 s plus Decay 0.2 s makes 0.4 s of sound; the expected length has to follow
        // if either time in the recipe changes.
        Assert.Equal((int)Math.Round(0.4 * Rate), a.Length);
    }

    // Sign changes per second of a steady tone are twice its frequency.
    private static double Frequency(ReadOnlySpan<float> s, int from, int to)
    {
        var changes = 0;
        // Starts one past the window's first sample because each round compares a sample with the
        // one before it.
        for (var i = from + 1; i < to; i++)
        {
            // Zero counts as positive, so a wave that rests on 0 between two positive samples adds
            // no change.
            if ((s[i - 1] < 0) != (s[i] < 0))
                changes++;
        }
        // A 440 Hz tone changes sign about 880 times in a second, and 880 / 2 / 1 gives 440. In a
        // window of a tenth of a second one change more or less moves the result by 5 Hz. The cast
        // matters: in whole numbers such a window would divide down to 0.
        return changes / 2.0 / ((to - from) / (double)Rate);
    }

    /// <summary>
    /// Measures loudness as the root of the mean square, so the sign of a sample doesn't matter. An
    /// empty span would give NaN, for which the comparisons in the filter test are all false.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s)
    {
        var sum = 0.0;
        foreach (var x in s)
            sum += x * x;
        return Math.Sqrt(sum / s.Length);
    }

    [Fact]
    public void The_oscillator_plays_its_frequency_slides_and_jumps_by_the_arpeggio()
    {
        // With no decay the tone keeps sounding for the whole second, which the window from 0 to
        // Rate needs.
        var steady = SoundSynth.RenderMix(new SoundParams { Wave = Waveform.Sine, Frequency = 440, Sustain = 1, Decay = 0 });
        Assert.InRange(Frequency(steady, 0, Rate), 438, 442);

        // One octave down per second: from 880 Hz to 440 Hz over the second.
        var slide = SoundSynth.RenderMix(new SoundParams { Wave = Waveform.Square, Frequency = 880, Slide = -1, Sustain = 1, Decay = 0 });
        // After a tenth of a second the pitch is 880 × 2^-0.1, about 821 Hz; at nine tenths it is
        // about 472 Hz. The two windows average over those stretches, hence the wide ranges.
        Assert.InRange(Frequency(slide, 0, Rate / 10), 800, 880);
        Assert.InRange(Frequency(slide, Rate * 9 / 10, Rate), 440, 490);

        // The pitch is multiplied by 2 at 0.5 s, from 300 to 600 Hz. The windows meet exactly at
        // the jump so that neither mixes both pitches.
        var arp = SoundSynth.RenderMix(new SoundParams { Wave = Waveform.Sawtooth, Frequency = 300, ArpeggioFactor = 2, ArpeggioTime = 0.5, Sustain = 1, Decay = 0 });
        Assert.InRange(Frequency(arp, 0, Rate / 2), 295, 305);
        Assert.InRange(Frequency(arp, Rate / 2, Rate), 595, 605);
    }

    [Fact]
    public void The_filters_take_away_what_lies_beyond_their_cutoff()
    {
        var tone = new SoundParams { Wave = Waveform.Sine, Sustain = 0.5, Decay = 0 };
        var high = tone with { Frequency = 6000 };
        var low = tone with { Frequency = 60 };
        // The unfiltered 6000 Hz tone is the yardstick. A cutoff of 300 Hz lies a factor of 20
        // below it, so even a gentle first-order slope leaves about a twentieth, well under the
        // tenth allowed.
        var open = Rms(SoundSynth.RenderMix(high));
        Assert.True(Rms(SoundSynth.RenderMix(high with { LowPassCutoff = 300 })) < open * 0.1);
        Assert.True(Rms(SoundSynth.RenderMix(low with { HighPassCutoff = 2000 })) < Rms(SoundSynth.RenderMix(low)) * 0.1);
        // A low-pass below the tone that sweeps up opens over the sound.
        var swept = SoundSynth.RenderMix(high with { LowPassCutoff = 300, LowPassSweep = 10 });
        // Compares the first 0.05 s, when the filter is still nearly shut, with the last 0.1 s of
        // the half-second tone.
        Assert.True(Rms(swept.AsSpan(0, Rate / 20)) < Rms(swept.AsSpan(Rate * 4 / 10)) * 0.2);
    }

    public static TheoryData<string, SoundParams> Extremes => new()
    {
        { "everything at its top", new SoundParams { Wave = Waveform.Square, Attack = 10, Sustain = 0.2, Punch = 1, Decay = 0.2, Frequency = 20000, Slide = 40, DeltaSlide = 200, VibratoDepth = 1, VibratoSpeed = 100, ArpeggioFactor = 16, ArpeggioTime = 0.1, Duty = 0.98, DutySweep = 10, LowPassResonance = 0.95, Volume = 1 } },
        { "everything at its bottom", new SoundParams { Attack = 0, Sustain = 0, Decay = 0, Frequency = 10, Slide = -40, DeltaSlide = -200, ArpeggioFactor = 0.0625, Duty = 0.02, DutySweep = -10, LowPassCutoff = 20, LowPassSweep = -40, Volume = 0 } },
        { "far out of range", new SoundParams { Attack = -5, Sustain = 1e9, Decay = -1, Frequency = 1e12, Punch = 50, Volume = 40, LowPassResonance = 9, HighPassCutoff = -10, Duty = 3 } },
        { "not numbers", new SoundParams { Sustain = double.NaN, Frequency = double.PositiveInfinity, Volume = double.NaN, LowPassCutoff = double.NegativeInfinity, Slide = double.NaN, Wave = (Waveform)42 } },
        { "loud ringing noise", new SoundParams { Wave = Waveform.Noise, Frequency = 20000, Sustain = 0.5, Punch = 1, LowPassCutoff = 2000, LowPassResonance = 0.95, Volume = 1 } },
        { "resonant sweep through Nyquist", new SoundParams { Wave = Waveform.Sawtooth, Frequency = 100, Sustain = 1, LowPassCutoff = 20, LowPassSweep = 40, LowPassResonance = 0.95, HighPassCutoff = 20000, HighPassSweep = -40, Volume = 1 } },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void No_recipe_makes_a_NaN_or_a_sample_past_full_scale(string name, SoundParams recipe)
    {
        // The row's label becomes the sound's name, so a clamp warning in the log points at the
        // same case as the test result.
        var p = recipe with { Name = name };
        // At 22050 samples a second the Nyquist limit is 11025 Hz, below the 20000 Hz pitches and
        // cutoffs in the rows, which strains the oscillator and the filters more.
        foreach (var rate in new[] { 22050, Rate })
        {
            var mix = SoundSynth.RenderMix(p, rate);
            // The bottom row has zero attack, sustain and decay; only the lower limit on length
            // keeps its buffer from being empty.
            Assert.True(mix.Length >= SoundSynth.MinSamples);
            // Checked on the floats, because once converted to integers a NaN would look like an
            // ordinary sample.
            Assert.All(mix, x => Assert.True(float.IsFinite(x)));
            var pcm = SoundSynth.Render(p, rate).Samples;
            Assert.All(pcm, s => Assert.InRange((int)s, -32734, 32734)); // 0.999 of full scale
        }
    }

    [Fact]
    public void The_soft_clip_leaves_quiet_samples_alone_and_bends_loud_ones_below_full_scale()
    {
        // Compared without tolerance: up to and including 0.8 the clip must hand back the very
        // same number.
        foreach (var x in new[] { 0.0, 0.3, -0.5, 0.8, -0.8 })
            Assert.Equal(x, SoundSynth.SoftClip(x));
        // Starts at the point where bending begins, so the first loud sample must already come out
        // above 0.8 and no step down is possible there.
        var last = 0.8;
        foreach (var x in new[] { 0.81, 0.9, 1.0, 1.5, 4.0, 1e6 })
        {
            var y = SoundSynth.SoftClip(x);
            // The output must keep rising with the input and stay under 1 even for a million;
            // 1e-12 allows for rounding where the curve is almost flat.
            Assert.True(y > last - 1e-12 && y < 1.0, $"{x} gave {y}");
            Assert.Equal(-y, SoundSynth.SoftClip(-x));
            last = y;
        }
        // NaN becomes silence.
        Assert.Equal(0.0, SoundSynth.SoftClip(double.NaN));
    }

    [Fact]
    public void Out_of_range_fields_are_clamped_and_logged_once_per_sound_with_their_names()
    {
        var bad = new SoundParams { Name = "boom", Volume = 3, Frequency = -20, Sustain = 0.05 };
        var clamped = new List<string>();
        var fixedUp = SoundSynth.Clamp(bad, clamped);
        // The names come in Clamp's own order, not in the order the recipe was written: Volume is
        // set first above but reported second.
        Assert.Equal(["Frequency", "Volume"], clamped);
        Assert.Equal(1, fixedUp.Volume);
        Assert.Equal(10, fixedUp.Frequency);

        SoundSynth.Render(bad);
        SoundSynth.Render(bad);
        SoundSynth.Render(new SoundParams { Name = "fine" });
        var warnings = Logs.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text).ToList();
        // Three renders leave one warning: the second "boom" is silent and the in-range "fine" has
        // nothing to report.
        var line = Assert.Single(warnings);
        Assert.Contains("'boom'", line);
        Assert.Contains("Frequency", line);
        Assert.Contains("Volume", line);

        // The same bad values under a new name warn again, so the once-only rule goes by the
        // sound's name.
        SoundSynth.Render(bad with { Name = "bang" });
        Assert.Equal(2, Logs.Count(LogLevel.Warning));
        // The clamped recipe renders as the recipe written in range does.
        Assert.Equal(SoundSynth.Render(fixedUp with { Name = "ok" }).Samples, SoundSynth.Render(bad).Samples);
    }
}
