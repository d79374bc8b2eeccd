// NoteSequencer: renders a looping music bed from note lists. Each voice plays one instrument (a
// SoundParams recipe whose frequency and sustain each note replaces) through a list of notes on a grid of
// steps; a voice shorter than the loop repeats. Notes are mixed into one circular buffer: a tail that
// rings past the loop's end is added at its start, so the buffer loops without a seam.
// Note lists are text: tokens split by spaces, "|" marks a bar and is ignored; a token is a note name
// with octave (C4, F#3, Bb5) or a rest (r), optionally followed by ":steps" (default one step).
using System.Globalization;

namespace SiegeTide.Engine.Audio;

/// <summary>One voice of a music bed: its instrument and its notes.</summary>
public sealed record MusicVoice(SoundParams Instrument, string Notes);

/// <summary>A note of a voice, in steps from the voice's start; <see cref="Midi"/> is the pitch (A4 = 69).</summary>
public readonly record struct SequencedNote(int Start, int Steps, int Midi);

public static class NoteSequencer
{
    /// <summary>Renders <paramref name="steps"/> steps of <paramref name="stepSeconds"/> each, looped seamlessly.</summary>
    public static SoundClip Render(string name, double stepSeconds, int steps, IReadOnlyList<MusicVoice> voices, double gain = 1, int sampleRate = SoundSynth.DefaultSampleRate)
    {
        if (steps <= 0 || !(stepSeconds > 0))
            throw new ArgumentException($"Music '{name}': a loop needs a positive number of steps of positive length.");
        var length = (int)Math.Round(steps * stepSeconds * sampleRate);
        var mix = new float[length];
        foreach (var voice in voices)
        {
            var notes = Parse(voice.Notes, out var patternSteps);
            if (patternSteps == 0 || steps % patternSteps != 0)
                throw new FormatException($"Music '{name}': a voice of {patternSteps} steps does not divide the loop of {steps} steps.");
            var serial = 0u;
            for (var offset = 0; offset < steps; offset += patternSteps)
            {
                foreach (var note in notes)
                {
                    var held = note.Steps * stepSeconds - voice.Instrument.Attack;
                    var recipe = voice.Instrument with
                    {
                        Frequency = MidiToHertz(note.Midi),
                        Sustain = Math.Max(0, held),
                        Seed = voice.Instrument.Seed + serial++,
                    };
                    var samples = SoundSynth.RenderMix(recipe, sampleRate);
                    var at = (int)Math.Round((offset + note.Start) * stepSeconds * sampleRate);
                    for (var i = 0; i < samples.Length; i++)
                        mix[(at + i) % length] += samples[i];
                }
            }
        }
        if (gain != 1)
        {
            for (var i = 0; i < mix.Length; i++)
                mix[i] = (float)(mix[i] * gain);
        }
        return new SoundClip(name, sampleRate, SoundSynth.ToPcm(mix));
    }

    public static double MidiToHertz(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Reads a note list; <paramref name="totalSteps"/> is its length with rests. Throws on a bad token.</summary>
    public static List<SequencedNote> Parse(string notes, out int totalSteps)
    {
        var list = new List<SequencedNote>();
        var at = 0;
        foreach (var token in notes.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
                continue;
            var colon = token.IndexOf(':');
            var pitch = colon < 0 ? token : token[..colon];
            var steps = 1;
            if (colon >= 0 && (!int.TryParse(token.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out steps) || steps <= 0))
                throw new FormatException($"Note '{token}': the length after ':' must be a whole number of steps above 0.");
            if (!pitch.Equals("r", StringComparison.OrdinalIgnoreCase))
                list.Add(new SequencedNote(at, steps, ParsePitch(pitch, token)));
            at += steps;
        }
        totalSteps = at;
        return list;
    }

    private static int ParsePitch(string pitch, string token)
    {
        var letter = pitch.Length > 0 ? "CDEFGAB".IndexOf(char.ToUpperInvariant(pitch[0])) : -1;
        int[] semitones = [0, 2, 4, 5, 7, 9, 11];
        var i = 1;
        var accidental = 0;
        if (letter >= 0 && i < pitch.Length && (pitch[i] == '#' || pitch[i] == 'b'))
        {
            accidental = pitch[i] == '#' ? 1 : -1;
            i++;
        }
        if (letter < 0 || i >= pitch.Length || !int.TryParse(pitch.AsSpan(i), NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 9)
            throw new FormatException($"Note '{token}': expected a note name and octave such as C4, F#3 or Bb5, or r for a rest.");
        return (octave + 1) * 12 + semitones[letter] + accidental;
    }
}
