/*
 * Times the making of sounds twice: once as the game does it at start, on worker threads through
 * SoundLibrary, then again one song at a time on the calling thread. Run prints both sets of
 * figures and, when its first argument names a folder, passes the clips to Write, which stores
 * each as a mono 16-bit WAV. The start-up part has to come first, because its figures are meant to
 * be cold and the later loop repeats work that is then warm.
 */
using System.Diagnostics;
using Platform;

namespace Bench;

/// <summary>How long the game's sounds take to make: the effects and each song (optionally written as WAV files to a folder to listen to).</summary>
public sealed class SoundContentBench : ICustomBench
{
    public string Name => "sound-content";

    public int Run(string[] args)
    {
        string? folder = args.Length > 0 ? args[0] : null;
        // As the game starts: the main thread only hands the work to the thread pool.
        var watch = Stopwatch.StartNew();
        // The watch keeps running through all the waits below, so every figure counts from this
        // call. The waits are in sequence: a menu song finished before the effects still shows at
        // least the effects' time.
        SoundLibrary.Prepare();
        double handOver = watch.Elapsed.TotalMilliseconds;
        SoundLibrary.Effects.Wait();
        double effects = watch.Elapsed.TotalMilliseconds;
        SoundLibrary.MenuMusic.Wait();
        double menu = watch.Elapsed.TotalMilliseconds;
        Task.WaitAll(SoundLibrary.PlayMusicVariations);
        double play = watch.Elapsed.TotalMilliseconds;
        Console.WriteLine($"start-up (cold, on worker threads): main thread busy {handOver:F2} ms; effects ready at {effects:F0} ms, menu song at {menu:F0} ms, the game song's {GameWorld.SONGS} variations at {play:F0} ms");

        var fx = SoundEffects.Shared;
        foreach (var make in new Func<Song>[] { MusicTracks.Menu, () => MusicTracks.InPlay(0), () => MusicTracks.InPlay(1), () => MusicTracks.InPlay(2) })
        {
            watch.Restart();
            var song = make();
            var samples = song.Render();
            var clip = Synth.ToClip(song.Name, samples);
            Console.WriteLine($"{song.Name}: {song.Bars} bars at {song.Bpm} bpm = {song.Seconds:F1} s, {song.NoteCount} notes, made again (warm) in {watch.Elapsed.TotalMilliseconds:F0} ms");
            if (folder is not null) Write(Path.Combine(folder, song.Name + ".wav"), clip);
        }
        if (folder is not null)
        {
            foreach (var c in new[] { fx.ButtonPositive, fx.ButtonNegative, fx.AutoButton, fx.Talk, fx.NewRecord, fx.Gulps[0], fx.Gulps[11], fx.BadPiece, fx.Freeze, fx.Fuse, fx.Blast, fx.ChimeUp[3], fx.ChimeDown[3], fx.TargetReached, fx.Cheer, fx.Confetti, fx.LevelJingle })
                Write(Path.Combine(folder, c.Name + ".wav"), c);
        }
        return 0;
    }

    private static void Write(string path, AudioClip clip)
    {
        using var w = new BinaryWriter(File.Create(path));
        var d = clip.Data;
        // The RIFF size is the data bytes plus 36 for the rest of the header: 1000 samples give
        // 2000 data bytes and a size of 2036.
        w.Write("RIFF"u8); w.Write(36 + d.Length * 2); w.Write("WAVE"u8); w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16); w.Write("data"u8); w.Write(d.Length * 2);
        // Clamping first keeps a sample beyond full scale from wrapping round in the cast to
        // short; 1.2 is written as 32767.
        foreach (var s in d) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
    }
}
