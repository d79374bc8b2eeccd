// SoundClip: one rendered sound, 16-bit mono PCM with its rate, and the figures the export prints.
namespace SiegeTide.Engine.Audio;

public sealed class SoundClip
{
    public SoundClip(string name, int sampleRate, short[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Samples = samples;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public short[] Samples { get; }

    public double Seconds => Samples.Length / (double)SampleRate;

    /// <summary>Bytes of PCM the clip holds.</summary>
    public long Bytes => Samples.Length * (long)sizeof(short);

    /// <summary>The largest sample magnitude as a fraction of full scale (32767).</summary>
    public double Peak
    {
        get
        {
            var peak = 0;
            foreach (var s in Samples)
                peak = Math.Max(peak, Math.Abs((int)s));
            return Math.Min(peak, short.MaxValue) / (double)short.MaxValue; // -32768 counts as full scale
        }
    }

    /// <summary>The peak in decibels below full scale (−∞ for silence).</summary>
    public double PeakDbfs => Peak > 0 ? 20 * Math.Log10(Peak) : double.NegativeInfinity;
}
