// SoundSynth: renders a SoundParams recipe to samples. Deterministic: the same recipe at the same rate
// gives the same samples, noise included (it comes from the recipe's own seeded generator, never from
// the game's global one). Out-of-range values are clamped first, with one warning per sound naming it
// and the fields; a sound already warned about stays quiet when it is rendered again.
// Signal path per sample: envelope × oscillator → resonant low-pass (a zero-delay state-variable
// filter, stable at any cutoff below Nyquist, so sweeps cannot blow it up) → one-pole high-pass → volume.
// RenderMix returns the unclipped signal (the sequencer sums several); Render soft-clips to 16-bit PCM.
using SiegeTide.Engine.Core;

namespace SiegeTide.Engine.Audio;

public static class SoundSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The shortest sound rendered, in samples, so no sound is empty.</summary>
    public const int MinSamples = 64;

    private static readonly SoundParams _defaults = new();
    private static readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Renders <paramref name="p"/> to 16-bit mono PCM at <paramref name="sampleRate"/>.</summary>
    public static SoundClip Render(SoundParams p, int sampleRate = DefaultSampleRate)
    {
        var mix = RenderMix(p, sampleRate);
        return new SoundClip(p.Name, sampleRate, ToPcm(mix));
    }

    /// <summary>Renders <paramref name="p"/> without clipping (full scale is 1); for mixing several sounds.</summary>
    public static float[] RenderMix(SoundParams p, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate is < 8000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be 8000..192000 Hz");
        var fields = new List<string>();
        var c = Clamp(p, fields);
        if (fields.Count > 0 && _warned.Add(p.Name))
            Log.Warning($"Sound '{p.Name}': {string.Join(", ", fields)} out of range, clamped.");
        var n = Math.Max(MinSamples, (int)Math.Round(c.Length * sampleRate));
        var output = new float[n];
        var voice = new Voice(c, sampleRate);
        for (var i = 0; i < n; i++)
            output[i] = (float)voice.Next(i);
        return output;
    }

    /// <summary>
    /// The recipe with every value brought into range; the names of the fields that changed are added to
    /// <paramref name="clampedFields"/>. A value that is not a number takes the field's default.
    /// </summary>
    public static SoundParams Clamp(SoundParams p, List<string> clampedFields)
    {
        var f = clampedFields;
        return p with
        {
            Attack = Fit(p.Attack, 0, 10, _defaults.Attack, nameof(p.Attack), f),
            Sustain = Fit(p.Sustain, 0, 10, _defaults.Sustain, nameof(p.Sustain), f),
            Punch = Fit(p.Punch, 0, 1, _defaults.Punch, nameof(p.Punch), f),
            Decay = Fit(p.Decay, 0, 10, _defaults.Decay, nameof(p.Decay), f),
            Frequency = Fit(p.Frequency, 10, 20000, _defaults.Frequency, nameof(p.Frequency), f),
            MinFrequency = Fit(p.MinFrequency, 10, 20000, _defaults.MinFrequency, nameof(p.MinFrequency), f),
            Slide = Fit(p.Slide, -40, 40, _defaults.Slide, nameof(p.Slide), f),
            DeltaSlide = Fit(p.DeltaSlide, -200, 200, _defaults.DeltaSlide, nameof(p.DeltaSlide), f),
            VibratoDepth = Fit(p.VibratoDepth, 0, 1, _defaults.VibratoDepth, nameof(p.VibratoDepth), f),
            VibratoSpeed = Fit(p.VibratoSpeed, 0, 100, _defaults.VibratoSpeed, nameof(p.VibratoSpeed), f),
            ArpeggioFactor = Fit(p.ArpeggioFactor, 0.0625, 16, _defaults.ArpeggioFactor, nameof(p.ArpeggioFactor), f),
            ArpeggioTime = Fit(p.ArpeggioTime, 0, 10, _defaults.ArpeggioTime, nameof(p.ArpeggioTime), f),
            Duty = Fit(p.Duty, 0.02, 0.98, _defaults.Duty, nameof(p.Duty), f),
            DutySweep = Fit(p.DutySweep, -10, 10, _defaults.DutySweep, nameof(p.DutySweep), f),
            LowPassCutoff = Fit(p.LowPassCutoff, 20, 22050, _defaults.LowPassCutoff, nameof(p.LowPassCutoff), f),
            LowPassSweep = Fit(p.LowPassSweep, -40, 40, _defaults.LowPassSweep, nameof(p.LowPassSweep), f),
            LowPassResonance = Fit(p.LowPassResonance, 0, 0.95, _defaults.LowPassResonance, nameof(p.LowPassResonance), f),
            HighPassCutoff = Fit(p.HighPassCutoff, 0, 20000, _defaults.HighPassCutoff, nameof(p.HighPassCutoff), f),
            HighPassSweep = Fit(p.HighPassSweep, -40, 40, _defaults.HighPassSweep, nameof(p.HighPassSweep), f),
            Volume = Fit(p.Volume, 0, 1, _defaults.Volume, nameof(p.Volume), f),
            Wave = Enum.IsDefined(p.Wave) ? p.Wave : Note(_defaults.Wave, nameof(p.Wave), f),
        };
    }

    /// <summary>
    /// Converts a mix to 16-bit PCM. Below 0.8 of full scale the signal passes unchanged; above it a
    /// smooth knee (slope 1 at the knee) bends it towards full scale, which it never reaches.
    /// </summary>
    public static short[] ToPcm(ReadOnlySpan<float> mix)
    {
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
            pcm[i] = (short)Math.Round(SoftClip(mix[i]) * short.MaxValue);
        return pcm;
    }

    /// <summary>The soft clip of one sample: finite, within ±1 exclusive, the identity below the knee.</summary>
    public static double SoftClip(double x)
    {
        const double knee = 0.8;
        if (!double.IsFinite(x))
            return double.IsNaN(x) ? 0 : Math.Sign(x) * 0.999;
        var a = Math.Abs(x);
        if (a <= knee)
            return x;
        var bent = knee + (1 - knee) * Math.Tanh((a - knee) / (1 - knee));
        return Math.Sign(x) * Math.Min(bent, 0.999);
    }

    internal static void Reset() => _warned.Clear();

    private static double Fit(double value, double min, double max, double fallback, string field, List<string> clamped)
    {
        if (double.IsNaN(value))
        {
            clamped.Add(field);
            return fallback;
        }
        if (value < min || value > max)
        {
            clamped.Add(field);
            return Math.Clamp(value, min, max);
        }
        return value;
    }

    private static T Note<T>(T fallback, string field, List<string> clamped)
    {
        clamped.Add(field);
        return fallback;
    }

    // One sound's running state; the recipe is already clamped.
    private struct Voice
    {
        private const int NoiseSteps = 16;

        private readonly SoundParams _p;
        private readonly double _dt;
        private readonly double _maxFrequency;
        private readonly double _minLog;
        private readonly double _maxLog;
        private double _logFrequency;
        private double _phase;
        private int _noiseSlot;
        private double _noise;
        private uint _rng;
        private double _lp1;
        private double _lp2;
        private double _hpIn;
        private double _hpOut;
        private double _frequency;
        private readonly bool _sliding;
        private readonly bool _lowPassFixed;
        private readonly bool _lowPassOff;
        private double _a1;
        private double _a2;
        private double _a3;
        private readonly bool _highPassFixed;
        private double _hpA;

        public Voice(SoundParams p, int sampleRate)
        {
            _p = p;
            _dt = 1.0 / sampleRate;
            _maxFrequency = sampleRate * 0.45;
            _minLog = Math.Log2(Math.Min(p.MinFrequency, _maxFrequency));
            _maxLog = Math.Log2(_maxFrequency);
            _logFrequency = Math.Clamp(Math.Log2(p.Frequency), _minLog, _maxLog);
            _rng = p.Seed ^ 0x9E3779B9u;
            if (_rng == 0)
                _rng = 0x6D2B79F5u;
            _noiseSlot = -1;
            _frequency = Math.Pow(2, _logFrequency);
            _sliding = p.Slide != 0 || p.DeltaSlide != 0;
            // Filters that do not sweep keep their coefficients; an open one that never closes is skipped.
            _lowPassFixed = p.LowPassSweep == 0;
            _lowPassOff = _lowPassFixed && p.LowPassCutoff >= _maxFrequency;
            if (_lowPassFixed)
                (_a1, _a2, _a3) = LowPassCoefficients(p.LowPassCutoff, p.LowPassResonance, _dt, _maxFrequency);
            _highPassFixed = p.HighPassSweep == 0;
            _hpA = HighPassCoefficient(p.HighPassCutoff, _dt, _maxFrequency);
        }

        public double Next(int i)
        {
            var t = i * _dt;
            var p = _p;
            var f = _frequency;
            if (p.ArpeggioTime > 0 && t >= p.ArpeggioTime)
                f *= p.ArpeggioFactor;
            if (p.VibratoDepth > 0)
                f *= 1 + p.VibratoDepth * Math.Sin(2 * Math.PI * p.VibratoSpeed * t);
            f = Math.Clamp(f, 1, _maxFrequency);
            if (_sliding)
            {
                _logFrequency = Math.Clamp(_logFrequency + (p.Slide + p.DeltaSlide * t) * _dt, _minLog, _maxLog);
                _frequency = Math.Pow(2, _logFrequency);
            }

            _phase += f * _dt;
            var wraps = Math.Floor(_phase);
            _phase -= wraps;
            var x = Oscillate(p, t, wraps > 0);
            x = LowPass(x, t);
            x = HighPass(x, t);
            var y = Envelope(p, t) * x * p.Volume;
            return double.IsFinite(y) ? y : 0;
        }

        private double Oscillate(SoundParams p, double t, bool wrapped)
        {
            switch (p.Wave)
            {
                case Waveform.Square:
                    var duty = Math.Clamp(p.Duty + p.DutySweep * t, 0.02, 0.98);
                    return _phase < duty ? 1 : -1;
                case Waveform.Sawtooth:
                    return 2 * _phase - 1;
                case Waveform.Sine:
                    return Math.Sin(2 * Math.PI * _phase);
                default:
                    // Sample-and-hold noise: a fresh value each sixteenth of a period, so the frequency colours it.
                    var slot = (int)(_phase * NoiseSteps);
                    if (slot != _noiseSlot || wrapped)
                    {
                        _noiseSlot = slot;
                        _rng ^= _rng << 13;
                        _rng ^= _rng >> 17;
                        _rng ^= _rng << 5;
                        _noise = _rng / (double)uint.MaxValue * 2 - 1;
                    }
                    return _noise;
            }
        }

        private static double Envelope(SoundParams p, double t)
        {
            if (t < p.Attack)
                return t / p.Attack;
            t -= p.Attack;
            if (t < p.Sustain)
                return 1 + p.Punch * (1 - t / p.Sustain);
            t -= p.Sustain;
            return p.Decay > 0 ? Math.Max(0, 1 - t / p.Decay) : 0;
        }

        private double LowPass(double x, double t)
        {
            if (_lowPassOff)
                return x;
            var open = false;
            if (!_lowPassFixed)
            {
                var cutoff = _p.LowPassCutoff * Math.Pow(2, _p.LowPassSweep * t);
                open = cutoff >= _maxFrequency;
                (_a1, _a2, _a3) = LowPassCoefficients(cutoff, _p.LowPassResonance, _dt, _maxFrequency);
            }
            // Trapezoidal state-variable low-pass; the state runs while open so a sweep into range is seamless.
            var v3 = x - _lp2;
            var v1 = _a1 * _lp1 + _a2 * v3;
            var v2 = _lp2 + _a2 * _lp1 + _a3 * v3;
            _lp1 = 2 * v1 - _lp1;
            _lp2 = 2 * v2 - _lp2;
            return open ? x : v2;
        }

        private static (double, double, double) LowPassCoefficients(double cutoff, double resonance, double dt, double max)
        {
            var g = Math.Tan(Math.PI * Math.Clamp(cutoff, 10, max) * dt);
            var k = 2 - 2 * resonance;
            var a1 = 1 / (1 + g * (g + k));
            var a2 = g * a1;
            return (a1, a2, g * a2);
        }

        private static double HighPassCoefficient(double cutoff, double dt, double max) =>
            1 / (1 + 2 * Math.PI * Math.Clamp(cutoff, 0, max) * dt);

        private double HighPass(double x, double t)
        {
            if (_p.HighPassCutoff <= 0)
                return x;
            if (!_highPassFixed)
                _hpA = HighPassCoefficient(_p.HighPassCutoff * Math.Pow(2, _p.HighPassSweep * t), _dt, _maxFrequency);
            _hpOut = _hpA * (_hpOut + x - _hpIn);
            _hpIn = x;
            return _hpOut;
        }
    }
}
