// SoundExport: --export-sounds DIR. Synthesizes every sound of the game and the music bed as a window
// with a sound device does at start-up, writes each as a WAV file into DIR and prints a table of their
// lengths and peaks, with the synthesis time (the first, cold pass as at start-up, then a warm one) and
// the bytes of PCM held.
using System.Diagnostics;
using System.Globalization;
using SiegeTide.Engine.Audio;
using SiegeTide.Game.Audio;

namespace SiegeTide;

public static class SoundExport
{
    public static int Run(string folder)
    {
        var clock = Stopwatch.StartNew();
        var library = GameSounds.Synthesize();
        var coldMs = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        GameSounds.Synthesize();
        var warmMs = clock.Elapsed.TotalMilliseconds;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"SiegeTide: the folder '{folder}' cannot be created: {e.Message}");
            return GameRun.ExitRunFailed;
        }
        var clips = new List<SoundClip>(library.Sounds);
        if (library.Music != null)
            clips.Add(library.Music);
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine("| sound | file | length (s) | peak (of full scale) | peak (dBFS) |");
        Console.WriteLine("|---|---|---:|---:|---:|");
        long bytes = 0;
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            var id = i < library.Sounds.Count ? ((SoundId)i).ToString() : "Music";
            var file = clip.Name + ".wav";
            try
            {
                WavFile.Write(Path.Combine(folder, file), clip);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"SiegeTide: '{file}' cannot be written: {e.Message}");
                return GameRun.ExitRunFailed;
            }
            bytes += clip.Bytes;
            Console.WriteLine(string.Create(inv, $"| {id} | {file} | {clip.Seconds:0.000} | {clip.Peak:0.000} | {clip.PeakDbfs:0.0} |"));
        }
        Console.WriteLine(string.Create(inv,
            $"{clips.Count} clips at {GameSounds.SampleRate} Hz, 16-bit mono: {bytes} bytes of PCM; synthesized in {coldMs:0.#} ms (first pass, as at start-up), {warmMs:0.#} ms warm."));
        return GameRun.ExitOk;
    }
}
