using Platform;

/// <summary>
/// Makes the game's sounds off the main thread, once per process: the effects (about a tenth of a
/// second) and the two songs (a tenth or two each), so the first frame never waits for them.
/// A window with a sound device (or a recording) asks for them once its first frame is out and starts
/// each sound once it is ready; a headless run asks only
/// when it records (nobody hears it otherwise) and then waits for them, so it sounds the same every run.
/// </summary>
public static class SoundLibrary
{
    private static readonly Lazy<Task<SoundEffects>> s_effects = new(() => Task.Run(() => SoundEffects.Shared));
    private static readonly Lazy<Task<AudioClip>> s_menu = new(() => Task.Run(() => Make(MusicTracks.Menu())));
    private static readonly Lazy<Task<AudioClip>>[] s_play = Variations();

    private static Lazy<Task<AudioClip>>[] Variations()
    {
        var songs = new Lazy<Task<AudioClip>>[GameWorld.SONGS];
        for (int i = 0; i < songs.Length; i++)
        {
            int variation = i;
            songs[i] = new(() => Task.Run(() => Make(MusicTracks.InPlay(variation))));
        }
        return songs;
    }

    /// <summary>Starts making everything that is not made yet.</summary>
    public static void Prepare()
    {
        _ = s_effects.Value;
        _ = s_menu.Value;
        foreach (var song in s_play) _ = song.Value;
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
    public static Task<AudioClip> MenuMusic => s_menu.Value;
    public static Task<AudioClip> PlayMusic => s_play[0].Value;

    /// <summary>The in-play song in each world's variation (the first is <see cref="PlayMusic"/>).</summary>
    public static Task<AudioClip>[] PlayMusicVariations => Array.ConvertAll(s_play, static s => s.Value);

    /// <summary>The finished result, or null while it is being made (or when making it failed, which is logged once by the caller).</summary>
    public static T? Ready<T>(Task<T> task) where T : class => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : null;

    private static AudioClip Make(Song song) => Synth.ToStereoClip(song.Name, song.Render());
}
