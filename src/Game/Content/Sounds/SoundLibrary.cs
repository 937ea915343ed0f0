using Platform;

/// <summary>
/// Makes the game's sounds off the main thread, once per process: the effects (about a tenth of a
/// second) and the songs (a tenth or two each), so the first frame never waits for them.
/// A window with a sound device (or a recording) asks for them once its first frame is out and starts
/// each sound once it is ready; a headless run asks only
/// when it records (nobody hears it otherwise) and then waits for them, so it sounds the same every run.
/// The songs are made one after another on one worker, each only once something asks for it: the menu's at
/// once, an in-play variation when its world is about to be played (a song is some 13 MB of samples, and
/// four made side by side held twice that each while they were mixed).
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<Task<SoundEffects>> s_effects = new(() => Task.Run(() => SoundEffects.Shared));
    private static readonly object s_songLock = new();
    private static Task s_lastSong = Task.CompletedTask;
    private static Task<AudioClip>? s_menu;
    private static readonly Task<AudioClip>?[] s_play = new Task<AudioClip>?[GameWorld.SONGS];

    /// <summary>Starts making the effects and the menu's song, if not made yet.</summary>
    public static void Prepare()
    {
        _ = s_effects.Value;
        _ = MenuMusic;
    }

    /// <summary>True once <see cref="Prepare"/> has been called in this process.</summary>
    public static bool Requested => s_effects.IsValueCreated;

    /// <summary>Makes everything and waits for it (tools and tests that need the sounds from the first frame).</summary>
    public static void PrepareAndWait()
    {
        Prepare();
        Task.WaitAll([Effects, MenuMusic, .. PlayMusicVariations]);
    }

    public static Task<SoundEffects> Effects => s_effects.Value;

    public static Task<AudioClip> MenuMusic
    {
        get
        {
            lock (s_songLock) return s_menu ??= Queue(static () => MusicTracks.Menu());
        }
    }

    public static Task<AudioClip> PlayMusic => Variation(0);

    /// <summary>The in-play song in one world's variation, started if nobody asked for it before.</summary>
    public static Task<AudioClip> Variation(int song)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(song);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(song, GameWorld.SONGS);
        lock (s_songLock) return s_play[song] ??= Queue(() => MusicTracks.InPlay(song));
    }

    /// <summary>True once <see cref="Variation"/> has been asked for that song in this process.</summary>
    public static bool VariationRequested(int song)
    {
        lock (s_songLock) return s_play[song] is not null;
    }

    /// <summary>The in-play song in each world's variation (the first is <see cref="PlayMusic"/>); asks for all of them.</summary>
    public static Task<AudioClip>[] PlayMusicVariations
    {
        get
        {
            var songs = new Task<AudioClip>[GameWorld.SONGS];
            for (int i = 0; i < songs.Length; i++) songs[i] = Variation(i);
            return songs;
        }
    }

    /// <summary>The finished result, or null while it is being made (or when making it failed, which is logged once by the caller).</summary>
    public static T? Ready<T>(Task<T> task) where T : class => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : null;

    // After the song asked for before it, whether that one was made or failed.
    private static Task<AudioClip> Queue(Func<Song> song)
    {
        var made = s_lastSong.ContinueWith(_ => Make(song()), CancellationToken.None, TaskContinuationOptions.DenyChildAttach, TaskScheduler.Default);
        s_lastSong = made;
        return made;
    }

    // The rendered samples become the clip's own: a copy would hold the song twice while it is made.
    private static AudioClip Make(Song song) => Synth.AdoptStereoClip(song.Name, song.Render());
}
