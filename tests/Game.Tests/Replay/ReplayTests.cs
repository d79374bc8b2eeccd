/*
 * Checks that recorded input brings back the same game, and that the recording file is read and
 * written exactly. The main test boots a scene from a seed, lets a bot play while the loop
 * records, saves the file, boots again in the same way and plays the file back. A checksum of the
 * game state after each frame is compared between the two runs. The file tests need no game: they
 * write text, load it, and look at the error or at the text saved again.
 */
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Replay;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Autoplay;
using SiegeTide.Game.Content;
using SiegeTide.Game.Tests.Support;
using SiegeTide.Game.Util;

namespace SiegeTide.Game.Tests.Replay;

public sealed class ReplayTests : GameTest
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), $"st-replay-{Guid.NewGuid():N}");

    /// <summary>
    /// The settings are closed first because Boot opened them inside the folder that is deleted
    /// last. A test that never made the folder skips the deletion.
    /// </summary>
    public override void Dispose()
    {
        StoredSettings.Close();
        base.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Both runs must start from the same state, so the statics are reset and the random numbers
    /// seeded before the scene loads and can draw any. Each run gets its own data folder, so
    /// settings stored by the recording do not reach the replay.
    /// </summary>
    private void Boot(string data, int seed)
    {
        GameStatics.ResetAll();
        Application.IsHeadless = true;
        Rand.Seed(seed);
        Application.AssetsRoot = Levels.LevelFixture.FindAssets();
        StoredSettings.Open(Path.Combine(_folder, data));
        GameContent.Install();
        SceneManager.LoadNow("01");
    }

    /// <summary>
    /// Adds one checksum per completed step and stops early when the step returns false, so the
    /// length of the list tells how many frames ran.
    /// </summary>
    private static List<string> Run(GameLoop loop, Func<bool> step, int frames)
    {
        var trail = new List<string>();
        for (var i = 0; i < frames && step(); i++)
            trail.Add(StateChecksum.Compute().ToString("x16"));
        return trail;
    }

    [Fact]
    public void A_recorded_bot_run_replays_frame_for_frame_from_its_file()
    {
        Boot("recorded", 7);
        var loop = new GameLoop();
        // The recording is attached before the first frame, and its seed and scene repeat what
        // Boot was given.
        loop.Recording = new InputRecording { Seed = 7, Scene = "01" };
        AutoplayBot.Create();
        // The step returns true each time, so the recording runs for the full 60 × 25 = 1500
        // frames.
        var recorded = Run(loop, () => { loop.RunFrame(1f / 60f); return true; }, 60 * 25);
        var file = Path.Combine(_folder, "run.txt");
        loop.Recording.Save(file);

        Boot("replayed", 7);
        // No bot is created this time; the input comes from the loaded file.
        var player = new ReplayPlayer(InputRecording.Load(file), new GameLoop());
        var replayed = Run(player.Loop, player.Step, 60 * 25);

        Assert.Equal(recorded.Count, replayed.Count);
        // When all pairs match, the result is a default tuple whose strings are null, so a null
        // First means no difference. Otherwise the index is that of the first frame that differs.
        var first = recorded.Zip(replayed).Select((p, i) => (p, i)).FirstOrDefault(x => x.p.First != x.p.Second);
        Assert.True(first.p.First == null, $"the replay parted from the recording at frame {first.i}");
    }
}

public sealed class RecordingFileTests : IDisposable
{
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"st-recording-{Guid.NewGuid():N}.txt");

    public void Dispose()
    {
        if (File.Exists(_file))
            File.Delete(_file);
    }

    [Theory]
    [InlineData("", "not a recording of this game")]
    [InlineData("siegetide-replay 2\nseed 1\nscene 01\n", "not a recording of this game")]
    [InlineData("siegetide-replay 1\nseed x\nscene 01\n", "line 2: expected a line \"seed N\"")]
    [InlineData("siegetide-replay 1\nseed 1\nscene \n", "line 3: expected a line \"scene NAME\"")]
    [InlineData("siegetide-replay 1\nseed 1\nscene 01\nf 0.016 540 960 d 10\n", "line 4: expected an input event where \"d\" stands")]
    [InlineData("siegetide-replay 1\nseed 1\nscene 01\nf NaN 540 960\n", "line 4: expected a frame")]
    [InlineData("siegetide-replay 1\nseed 1\nscene 01\nf 0.016 0 960\n", "line 4: expected a frame")]
    [InlineData("siegetide-replay 1\nseed 1\nscene 01\nf 0.016 540 960 k 99999\n", "line 4: expected an input event where \"k\" stands")]
    public void A_file_that_is_no_recording_is_refused_with_the_line_at_fault(string text, string expected)
    {
        File.WriteAllText(_file, text);
        var e = Assert.Throws<InvalidDataException>(() => InputRecording.Load(_file));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_kind_of_input_survives_the_file()
    {
        File.WriteAllText(_file, "siegetide-replay 1\nseed -5\nscene showcase\nf 0.016666668 540 960 d 1.5 2.25 m 3 4 u 5 6 k 12 K 12 t 97 s -1.5 T 2 1 7 8\nc 1:00000000000000ff\n");
        var r = InputRecording.Load(_file);
        // Saving over the same file means the comparison reads what Save wrote, down to the digits
        // of 0.016666668. Only the "f" line counts as a frame, hence the count of 1.
        r.Save(_file);
        Assert.Equal("siegetide-replay 1\nseed -5\nscene showcase\nf 0.016666668 540 960 d 1.5 2.25 m 3 4 u 5 6 k 12 K 12 t 97 s -1.5 T 2 1 7 8\nc 1:00000000000000ff\n", File.ReadAllText(_file));
        Assert.Equal((-5, "showcase", 1), (r.Seed, r.Scene, r.FrameCount));
    }
}
