// RaylibAudio: the audio output of a window with a sound device. At start-up it asks the game for its
// library (synthesized then, timed and measured in the log), turns every clip into a raylib sound with a
// few aliases so that overlapping starts of one sound each get a voice, and streams the music as a
// looping music stream. Music streamed from memory keeps reading that memory, so its WAV bytes live in
// native memory until the output is closed. Without a device none of this is made: the silent output
// stays in place.
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using SiegeTide.Engine.Audio;
using SiegeTide.Engine.Core;
using RL = Raylib_cs;

namespace SiegeTide.Engine.Raylib;

internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>Copies of each sound that can play at once; a further start takes over the oldest.</summary>
    public const int VoicesPerSound = 4;

    private readonly RL.Sound[][] _voices;
    private readonly int[] _next;
    private RL.Music _music;
    private byte* _musicData;
    private bool _hasMusic;
    private bool _musicPlaying;

    private RaylibAudio(RL.Sound[][] voices, RL.Music music, byte* musicData, bool hasMusic)
    {
        _voices = voices;
        _next = new int[voices.Length];
        _music = music;
        _musicData = musicData;
        _hasMusic = hasMusic;
    }

    public bool IsAudible => true;

    /// <summary>Synthesizes the game's library and loads it; null when the game has none.</summary>
    public static RaylibAudio? Load()
    {
        if (AudioOutput.LibrarySource is not { } source)
            return null;
        var clock = Stopwatch.StartNew();
        var library = source();
        var synthMs = clock.Elapsed.TotalMilliseconds;
        long bytes = 0;
        var voices = new RL.Sound[library.Sounds.Count][];
        for (var i = 0; i < voices.Length; i++)
        {
            var clip = library.Sounds[i];
            bytes += clip.Bytes;
            var wave = RL.Raylib.LoadWaveFromMemory(".wav", WavFile.ToBytes(clip));
            var main = RL.Raylib.LoadSoundFromWave(wave);
            RL.Raylib.UnloadWave(wave);
            var set = new RL.Sound[VoicesPerSound];
            set[0] = main;
            for (var v = 1; v < set.Length; v++)
                set[v] = RL.Raylib.LoadSoundAlias(main);
            voices[i] = set;
        }
        RL.Music music = default;
        byte* data = null;
        var hasMusic = false;
        if (library.Music is { } bed)
        {
            bytes += bed.Bytes;
            var wav = WavFile.ToBytes(bed);
            data = (byte*)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>(data, wav.Length));
            var type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
            music = RL.Raylib.LoadMusicStreamFromMemory(type, data, wav.Length);
            hasMusic = RL.Raylib.IsMusicValid(music);
            if (hasMusic)
                music.Looping = true;
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Audio: {voices.Length} sounds and {(hasMusic ? "the music" : "no music")} synthesized in {synthMs:0.#} ms ({bytes} bytes of PCM), loaded in {clock.Elapsed.TotalMilliseconds - synthMs:0.#} ms."));
        return new RaylibAudio(voices, music, data, hasMusic);
    }

    public void Play(int sound, float volume, float pitch)
    {
        if ((uint)sound >= (uint)_voices.Length)
            return;
        var set = _voices[sound];
        // A free copy if there is one, else the one started longest ago.
        var pick = -1;
        for (var v = 0; v < set.Length; v++)
        {
            if (!RL.Raylib.IsSoundPlaying(set[v]))
            {
                pick = v;
                break;
            }
        }
        if (pick < 0)
        {
            pick = _next[sound];
            RL.Raylib.StopSound(set[pick]);
        }
        _next[sound] = (pick + 1) % set.Length;
        RL.Raylib.SetSoundVolume(set[pick], volume);
        RL.Raylib.SetSoundPitch(set[pick], pitch);
        RL.Raylib.PlaySound(set[pick]);
    }

    public void SetMusicVolume(float volume)
    {
        if (!_hasMusic)
            return;
        RL.Raylib.SetMusicVolume(_music, Math.Clamp(volume, 0f, 1f));
        if (volume > 0f && !_musicPlaying)
        {
            RL.Raylib.PlayMusicStream(_music);
            _musicPlaying = true;
        }
        else if (volume <= 0f && _musicPlaying)
        {
            RL.Raylib.PauseMusicStream(_music);
            _musicPlaying = false;
        }
    }

    /// <summary>Feeds the music stream; once a frame.</summary>
    public void Update()
    {
        if (_musicPlaying)
            RL.Raylib.UpdateMusicStream(_music);
    }

    public void Dispose()
    {
        foreach (var set in _voices)
        {
            for (var v = set.Length - 1; v >= 1; v--)
                RL.Raylib.UnloadSoundAlias(set[v]);
            RL.Raylib.UnloadSound(set[0]);
        }
        if (_hasMusic)
        {
            RL.Raylib.UnloadMusicStream(_music);
            _hasMusic = false;
        }
        if (_musicData != null)
        {
            NativeMemory.Free(_musicData);
            _musicData = null;
        }
    }
}
