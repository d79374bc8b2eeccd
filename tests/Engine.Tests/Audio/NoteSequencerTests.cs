// The note sequencer and the WAV writer: note lists read as written (and bad tokens are refused by
// name), a loop's tail wraps onto its start so the buffer loops without a click, and a WAV file holds the
// header and samples a player expects.
using System.Buffers.Binary;
using SiegeTide.Engine.Audio;
using SiegeTide.Engine.Tests.Support;

namespace SiegeTide.Engine.Tests.Audio;

public sealed class NoteSequencerTests : EngineTest
{
    [Fact]
    public void Note_lists_read_pitches_lengths_and_rests()
    {
        var notes = NoteSequencer.Parse("A4 C4:2 | r:3 C#5 Bb3:4 d2 B9", out var steps);
        Assert.Equal(
            [new(0, 1, 69), new(1, 2, 60), new(6, 1, 73), new(7, 4, 58), new(11, 1, 38), new(12, 1, 131)],
            notes);
        Assert.Equal(13, steps);
        Assert.Equal(440, NoteSequencer.MidiToHertz(69), 9);
        Assert.Equal(261.6256, NoteSequencer.MidiToHertz(60), 3);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C4:0")]
    [InlineData("C4:x")]
    [InlineData("C#")]
    [InlineData("C10")]
    public void A_bad_token_is_refused_by_name(string token)
    {
        var e = Assert.Throws<FormatException>(() => NoteSequencer.Parse("A4 " + token, out _));
        Assert.Contains($"'{token}'", e.Message);
    }

    [Fact]
    public void A_voice_that_does_not_divide_the_loop_is_refused()
    {
        var voice = new MusicVoice(new SoundParams(), "A4 A4 A4");
        Assert.Throws<FormatException>(() => NoteSequencer.Render("m", 0.1, 8, [voice]));
    }

    [Fact]
    public void A_note_ringing_past_the_end_wraps_onto_the_start_and_the_seam_is_smooth()
    {
        // The loop opens on a rest; the last note's long decay must sound there.
        var pad = new SoundParams { Wave = Waveform.Sine, Attack = 0.01, Decay = 0.6, Volume = 0.5 };
        var clip = NoteSequencer.Render("m", 0.125, 16, [new(pad, "r:4 E4:2 G4:2 A4:4 r:2 C5:2"), new(pad, "A2:8 E2:8")]);
        var s = clip.Samples;
        Assert.Equal(2 * SoundSynth.DefaultSampleRate, s.Length);
        // The bass starts at 0 as well, so compare with the voice on its own.
        var lead = NoteSequencer.Render("m", 0.125, 16, [new(pad, "r:4 E4:2 G4:2 A4:4 r:2 C5:2")]).Samples;
        Assert.Contains(lead.AsSpan(0, 4000).ToArray(), x => Math.Abs((int)x) > 2000);

        LoopSeam.AssertSmooth(s);
    }

    [Fact]
    public void A_wav_file_holds_a_mono_16_bit_header_and_the_samples()
    {
        var clip = new SoundClip("c", 22050, [0, 1, -1, short.MaxValue, short.MinValue]);
        var bytes = WavFile.ToBytes(clip);
        var b = bytes.AsSpan();
        Assert.Equal(WavFile.HeaderBytes + 10, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b[4..]));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[20..])); // PCM
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b[22..])); // mono
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b[24..]));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b[34..]));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b[40..]));
        for (var i = 0; i < clip.Samples.Length; i++)
            Assert.Equal(clip.Samples[i], BinaryPrimitives.ReadInt16LittleEndian(b[(44 + 2 * i)..]));
        Assert.Equal(1.0, clip.Peak, 6);
    }
}
