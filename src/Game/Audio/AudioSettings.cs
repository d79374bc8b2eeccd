// AudioSettings: the player's sound settings in the stored settings: effect and music volume as whole
// percentages (0..100, clamped when read and when written, so a hand-edited file cannot push them out of
// range), mute (M) and the designers' "LogSounds" switch, which logs every sound the game starts.
using SiegeTide.Engine.Storage;

namespace SiegeTide.Game.Audio;

public static class AudioSettings
{
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "Muted";
    public const string LogSoundsKey = "LogSounds";

    public const int DefaultSoundVolume = 80;
    public const int DefaultMusicVolume = 50;

    public static int SoundVolume
    {
        get => Math.Clamp(StoredSettings.GetInt(SoundVolumeKey, DefaultSoundVolume), 0, 100);
        set => StoredSettings.SetInt(SoundVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static int MusicVolume
    {
        get => Math.Clamp(StoredSettings.GetInt(MusicVolumeKey, DefaultMusicVolume), 0, 100);
        set => StoredSettings.SetInt(MusicVolumeKey, Math.Clamp(value, 0, 100));
    }

    public static bool Muted
    {
        get => StoredSettings.GetInt(MutedKey, 0) != 0;
        set => StoredSettings.SetInt(MutedKey, value ? 1 : 0);
    }

    public static bool LogSounds => StoredSettings.GetInt(LogSoundsKey, 0) != 0;

    /// <summary>The factor effects are played at: their volume share, or 0 when muted.</summary>
    public static float EffectsLevel => Muted ? 0f : SoundVolume / 100f;

    /// <summary>The level the music plays at: its volume share, or 0 when muted.</summary>
    public static float MusicLevel => Muted ? 0f : MusicVolume / 100f;
}
