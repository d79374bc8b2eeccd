// The game's sounds as the library makes them: every effect and the music are there, audible and
// inside full scale, the gate sounds rise with the factor, the music bed is 8-16 s and loops without a
// click, and the whole library synthesizes the same twice.
using SiegeTide.Engine.Audio;
using SiegeTide.Engine.Tests.Support;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Audio;

public sealed class GameSoundsTests : GameTest
{
    // Synthesized once for the class: about a fifth of a second of work.
    private static readonly Lazy<SoundLibrary> _library = new(GameSounds.Synthesize);

    private static SoundLibrary Library => _library.Value;

    [Fact]
    public void Every_sound_is_made_audible_and_inside_full_scale_and_the_same_each_time()
    {
        Assert.Equal((int)SoundId.Count, Library.Sounds.Count);
        var names = new HashSet<string>();
        for (var i = 0; i < Library.Sounds.Count; i++)
        {
            var clip = Library.Sounds[i];
            Assert.True(names.Add(clip.Name), $"{(SoundId)i} shares the name '{clip.Name}'");
            Assert.InRange(clip.Seconds, 0.03, 3.5);
            Assert.InRange(clip.Peak, 0.1, 0.999);
        }
        Assert.Empty(Logs.Entries); // no recipe of ours needs clamping
        var again = GameSounds.Render(SoundId.Explosion);
        Assert.Equal(Library.Sounds[(int)SoundId.Explosion].Samples, again.Samples);
    }

    [Fact]
    public void A_higher_gate_factor_plays_a_higher_note()
    {
        var last = 0.0;
        for (var factor = GameSounds.LowestGateFactor; factor <= GameSounds.HighestGateFactor; factor++)
        {
            var s = Library.Sounds[(int)GameSounds.GateSound(factor)].Samples;
            // The first 50 ms, before the arpeggio's jump: sign changes count the square's periods.
            var changes = 0;
            for (var i = 1; i < 2205; i++)
            {
                if ((s[i - 1] < 0) != (s[i] < 0))
                    changes++;
            }
            Assert.True(changes > last * 1.15, $"x{factor}: {changes} sign changes, x{factor - 1}: {last}");
            last = changes;
        }
        Assert.Equal(SoundId.GatePassX2, GameSounds.GateSound(1));
        Assert.Equal(SoundId.GatePassX6, GameSounds.GateSound(9));
    }

    [Fact]
    public void The_music_bed_is_8_to_16_seconds_and_loops_without_a_click()
    {
        var music = Library.Music!;
        Assert.InRange(music.Seconds, 8, 16);
        Assert.InRange(music.Peak, 0.2, 0.999);
        var s = music.Samples;
        LoopSeam.AssertSmooth(s);
    }
}
