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

    public override void Dispose()
    {
        StoredSettings.Close();
        base.Dispose();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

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
        loop.Recording = new InputRecording { Seed = 7, Scene = "01" };
        AutoplayBot.Create();
        var recorded = Run(loop, () => { loop.RunFrame(1f / 60f); return true; }, 60 * 25);
        var file = Path.Combine(_folder, "run.txt");
        loop.Recording.Save(file);

        Boot("replayed", 7);
        var player = new ReplayPlayer(InputRecording.Load(file), new GameLoop());
        var replayed = Run(player.Loop, player.Step, 60 * 25);

        Assert.Equal(recorded.Count, replayed.Count);
        var first = recorded.Zip(replayed).Select((p, i) => (p, i)).FirstOrDefault(x => x.p.First != x.p.Second);
        Assert.True(first.p.First == null, $"the replay parted from the recording at frame {first.i}");
    }
}
