// GameAudio: the game's one way to make a sound. Play checks the sound's rate limit (so a wall falling
// apart or a crowd of soldiers striking starts a few copies, not forty), counts it, logs it when the
// stored "LogSounds" switch is on, and hands it to the engine's audio output at the player's volume. The
// output is silent headless, so everything but the sound itself happens in tests and headless runs too.
// Nothing here allocates per call unless logging is on.
using System.Globalization;
using SiegeTide.Engine.Audio;
using SiegeTide.Engine.Core;

namespace SiegeTide.Game.Audio;

public static class GameAudio
{
    private const int Sounds = (int)SoundId.Count;

    // The last start times of each sound, a ring as long as its allowance.
    private static readonly float[][] s_recent = MakeRings();
    private static readonly int[] s_next = new int[Sounds];
    private static readonly int[] s_played = new int[Sounds];
    private static readonly int[] s_limited = new int[Sounds];

    /// <summary>Starts of <paramref name="id"/> since the last reset.</summary>
    public static int PlayedCount(SoundId id) => s_played[(int)id];

    /// <summary>Starts of <paramref name="id"/> refused by its rate limit since the last reset.</summary>
    public static int LimitedCount(SoundId id) => s_limited[(int)id];

    /// <summary>
    /// Starts <paramref name="id"/> at <paramref name="volume"/> (0..1, times the player's sound volume) and a
    /// pitch factor; false when the rate limit refused it.
    /// </summary>
    public static bool Play(SoundId id, float volume = 1f, float pitch = 1f)
    {
        var i = (int)id;
        if ((uint)i >= Sounds)
            return false;
        var now = Time.RealTime;
        var ring = s_recent[i];
        var window = GameSounds.Rate(id).WindowSeconds;
        var oldest = ring[s_next[i]];
        if (now - oldest < window)
        {
            s_limited[i]++;
            if (AudioSettings.LogSounds)
                Log.Info($"Sound {id} in {SceneManager.ActiveScene.Name} (limited)");
            return false;
        }
        ring[s_next[i]] = now;
        s_next[i] = (s_next[i] + 1) % ring.Length;
        s_played[i]++;
        if (AudioSettings.LogSounds)
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"Sound {id} in {SceneManager.ActiveScene.Name} volume {volume:0.##} pitch {pitch:0.##}"));
        var level = Math.Clamp(volume, 0f, 1f) * AudioSettings.EffectsLevel;
        if (level > 0f && float.IsFinite(pitch) && pitch > 0f)
            AudioOutput.Current.Play(i, level, pitch);
        return true;
    }

    /// <summary>The sound of a crate passing a gate of <paramref name="factor"/>: the higher the factor, the higher the note.</summary>
    public static bool PlayGatePass(int factor) => Play(GameSounds.GateSound(factor));

    /// <summary>A crate hitting the island: the thud of the landing and the crack of it bursting.</summary>
    public static void PlayCrateLanding()
    {
        Play(SoundId.CrateLand);
        Play(SoundId.CrateBurst);
    }

    /// <summary>Tells the output the music's level (after a volume or mute change, or a new output).</summary>
    public static void ApplyMusicLevel() => AudioOutput.Current.SetMusicVolume(AudioSettings.MusicLevel);

    /// <summary>Hands the engine the game's sounds, made only when a backend with a device asks.</summary>
    public static void Install() => AudioOutput.LibrarySource = GameSounds.Synthesize;

    private static float[][] MakeRings()
    {
        var rings = new float[Sounds][];
        for (var i = 0; i < Sounds; i++)
            rings[i] = new float[Math.Max(1, GameSounds.Rate((SoundId)i).MaxPlays)];
        ResetRings(rings);
        return rings;
    }

    private static void ResetRings(float[][] rings)
    {
        foreach (var ring in rings)
            Array.Fill(ring, float.NegativeInfinity);
    }

    internal static void ResetStatics()
    {
        ResetRings(s_recent);
        Array.Clear(s_next);
        Array.Clear(s_played);
        Array.Clear(s_limited);
    }
}
