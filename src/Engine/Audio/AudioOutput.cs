// AudioOutput: the engine's door to a sound device. The game plays sounds by their index in the library
// it hands over; the window backend puts a real output here when it finds a sound device, and without one
// (headless runs, tests, a machine without sound) the silent output takes every call and does nothing.
// The library is produced on demand (the backend asks for it once, at start-up), so a headless run never
// synthesizes anything.
namespace SiegeTide.Engine.Audio;

/// <summary>Everything a game can play: its effects by index and its looping music.</summary>
public sealed record SoundLibrary(IReadOnlyList<SoundClip> Sounds, SoundClip? Music);

public interface IAudioOutput
{
    /// <summary>True when what is played reaches a device.</summary>
    bool IsAudible { get; }

    /// <summary>Starts sound <paramref name="sound"/> of the library at a level (0..1) and a pitch factor (1: as made).</summary>
    void Play(int sound, float volume, float pitch);

    /// <summary>Sets the looping music's level (0..1); 0 silences it.</summary>
    void SetMusicVolume(float volume);
}

/// <summary>An output that plays nothing.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static readonly SilentAudioOutput Instance = new();

    private SilentAudioOutput()
    {
    }

    public bool IsAudible => false;

    public void Play(int sound, float volume, float pitch)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }
}

public static class AudioOutput
{
    private static IAudioOutput _current = SilentAudioOutput.Instance;

    /// <summary>Where sounds go; the silent output unless a backend set a device's.</summary>
    public static IAudioOutput Current
    {
        get => _current;
        set => _current = value ?? SilentAudioOutput.Instance;
    }

    /// <summary>Makes the game's library; set by the game at install, called by a backend with a device.</summary>
    public static Func<SoundLibrary>? LibrarySource { get; set; }

    internal static void Reset()
    {
        _current = SilentAudioOutput.Instance;
        SoundSynth.Reset();
    }
}
