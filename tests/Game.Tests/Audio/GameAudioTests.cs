// The sound facade and its settings: rate limits keep a heap of rubble to a few starts, the player's
// volume and mute reach the output (the silent one headless), volumes round-trip through the store and
// are clamped, M toggles the stored mute, and the game's events start their sounds.
using SiegeTide.Engine.Audio;
using SiegeTide.Engine.Core;
using SiegeTide.Engine.Storage;
using SiegeTide.Game.Army;
using SiegeTide.Game.Audio;
using SiegeTide.Game.Defences;
using SiegeTide.Game.Tests.Support;

namespace SiegeTide.Game.Tests.Audio;

/// <summary>
/// Checks the sound code by what it counts and by what reaches the output, two things that differ
/// once the player mutes. RecordingOutput takes the place of AudioOutput.Current and logs each
/// call. Settings go through the static StoredSettings, opened on a temporary folder; closing and
/// reopening it shows that a value was really written. Game time moves only through Step, which the
/// rate windows, the key presses and the start of AudioManager depend on.
/// </summary>
public sealed class GameAudioTests : GameTest
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each gets a folder of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "siegetide-audio-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Closed before the folder is deleted, so the store is no longer using it. Tests that
        // never open the store may leave no folder, hence the check.
        StoredSettings.Close();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        base.Dispose();
    }

    private sealed class RecordingOutput : IAudioOutput
    {
        public List<(int Sound, float Volume, float Pitch)> Played { get; } = [];

        public List<float> MusicLevels { get; } = [];

        /// <summary>
        /// The opposite of the silent output's answer, so the two can be told apart.
        /// </summary>
        public bool IsAudible => true;

        public void Play(int sound, float volume, float pitch) => Played.Add((sound, volume, pitch));

        public void SetMusicVolume(float volume) => MusicLevels.Add(volume);
    }

    [Fact]
    public void A_sound_starts_at_most_its_allowance_within_its_window()
    {
        var rate = GameSounds.Rate(SoundId.ChunkHit);
        // Pins the numbers that the counts and frame steps below are built on; a changed allowance
        // fails here first.
        Assert.Equal((4, 0.1f), (rate.MaxPlays, rate.WindowSeconds));
        var output = new RecordingOutput();
        AudioOutput.Current = output;
        Step();

        var started = 0;
        // No frame passes between these calls, so all 40 fall in one window: 4 start and 36 are
        // refused.
        for (var i = 0; i < 40; i++)
            started += GameAudio.Play(SoundId.ChunkHit) ? 1 : 0;
        Assert.Equal(4, started);
        Assert.Equal(4, GameAudio.PlayedCount(SoundId.ChunkHit));
        Assert.Equal(36, GameAudio.LimitedCount(SoundId.ChunkHit));
        Assert.True(GameAudio.Play(SoundId.Explosion), "one sound's limit leaves the others alone");

        Step(3); // 0.05 s: the four are still within the window
        Assert.False(GameAudio.Play(SoundId.ChunkHit));
        Step(4); // past 0.1 s since the first four
        // Seven frames of 1/60 s make about 0.117 s, so the window has emptied and 4 of these 10
        // start, giving 8 in all.
        for (var i = 0; i < 10; i++)
            GameAudio.Play(SoundId.ChunkHit);
        Assert.Equal(8, GameAudio.PlayedCount(SoundId.ChunkHit));
        // Eight chunk hits and the one explosion; refused plays never reach the output.
        Assert.Equal(9, output.Played.Count);
    }

    [Fact]
    public void The_player_volume_scales_what_reaches_the_output_and_mute_silences_it_but_still_counts()
    {
        StoredSettings.Open(_folder);
        var output = new RecordingOutput();
        AudioOutput.Current = output;
        AudioSettings.SoundVolume = 50;
        GameAudio.Play(SoundId.CoinTick, 0.8f, 1.25f);
        var (sound, volume, pitch) = Assert.Single(output.Played);
        Assert.Equal((int)SoundId.CoinTick, sound);
        // The call's 0.8 times the player's 50 percent; the pitch goes through unchanged.
        Assert.Equal(0.4f, volume, 5);
        Assert.Equal(1.25f, pitch);

        AudioSettings.Muted = true;
        // True means the rate limit let the sound through, not that it was heard: the count rises
        // while the output still holds one entry.
        Assert.True(GameAudio.Play(SoundId.Purchase));
        Assert.Single(output.Played);
        Assert.Equal(1, GameAudio.PlayedCount(SoundId.Purchase));

        // Assigning null selects the silent output, so Current can still be used afterwards.
        AudioOutput.Current = null!; // back to the silent output, as headless
        Assert.True(GameAudio.Play(SoundId.ButtonClick));
        Assert.False(AudioOutput.Current.IsAudible);
    }

    [Theory]
    [InlineData(35, 35)]
    [InlineData(0, 0)]
    [InlineData(100, 100)]
    [InlineData(150, 100)]
    [InlineData(-7, 0)]
    [InlineData(int.MinValue, 0)]
    public void Volumes_round_trip_through_the_store_and_are_clamped(int stored, int read)
    {
        // The two volumes take different ways in. The sound volume is written raw, so it must be
        // clamped when read; the music volume goes through its setter, which clamps before
        // storing. A stored 150 reads as 100 and -7 as 0 by either way.
        StoredSettings.Open(_folder);
        StoredSettings.SetInt(AudioSettings.SoundVolumeKey, stored); // as a hand-edited file might hold
        AudioSettings.MusicVolume = stored;
        StoredSettings.Close();

        StoredSettings.Open(_folder);
        Assert.Equal(read, AudioSettings.SoundVolume);
        Assert.Equal(read, AudioSettings.MusicVolume);
        Assert.Equal(read, StoredSettings.GetInt(AudioSettings.MusicVolumeKey)); // the setter stored it clamped
        Assert.Equal(read / 100f, AudioSettings.MusicLevel);
    }

    [Fact]
    public void Unset_volumes_read_their_defaults()
    {
        Assert.Equal(AudioSettings.DefaultSoundVolume, AudioSettings.SoundVolume);
        Assert.Equal(AudioSettings.DefaultMusicVolume, AudioSettings.MusicVolume);
        Assert.False(AudioSettings.Muted);
    }

    private void Step(int frames = 1) => Driver.Step(frames);

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees both and a second tap of
    /// the same key counts as a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Engine.Core.InputState.Feed.KeyDown(key);
        Step();
        Engine.Core.InputState.Feed.KeyUp(key);
        Step();
    }

    [Fact]
    public void The_M_key_toggles_the_stored_mute_and_the_music_follows()
    {
        StoredSettings.Open(_folder);
        var output = new RecordingOutput();
        AudioOutput.Current = output;
        new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
        Step();
        Assert.Equal([AudioSettings.DefaultMusicVolume / 100f], output.MusicLevels);

        Tap(Key.M);
        Assert.True(AudioSettings.Muted);
        Assert.Equal(0f, output.MusicLevels[^1]);
        // Reopening drops what was held in memory, so the mute must come back from the folder.
        StoredSettings.Close();
        StoredSettings.Open(_folder);
        Assert.True(AudioSettings.Muted);

        Tap(Key.M);
        Assert.False(AudioSettings.Muted);
        Assert.Equal(AudioSettings.DefaultMusicVolume / 100f, output.MusicLevels[^1]);
        // Another key must leave the mute alone.
        Tap(Key.N);
        Assert.False(AudioSettings.Muted);
    }

    [Fact]
    public void The_game_events_start_their_sounds()
    {
        new SceneObject(nameof(AudioManager)).AddComponent<AudioManager>();
        // Gives AudioManager its first frame, so that it is listening before the events are
        // raised.
        Step();

        Tower.RaiseDestroyed();
        Soldier.RaiseDied();
        Castle.RaiseDestroyed();
        Assert.Equal(1, GameAudio.PlayedCount(SoundId.TowerCollapse));
        Assert.Equal(1, GameAudio.PlayedCount(SoundId.SoldierDeath));
        Assert.Equal(1, GameAudio.PlayedCount(SoundId.Cheering));
        // The castle's fall brings the cheering but does not by itself start the win sound.
        Assert.Equal(0, GameAudio.PlayedCount(SoundId.WinStinger));
    }
}
