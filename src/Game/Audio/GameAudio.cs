using Platform;
using UI;
using ZQAudio;

/// <summary>
/// The sound of play. Good pieces gulp, higher as the combo climbs; a burst of pieces (a piece is one
/// cube, so a fruit is dozens) comes out as a paced run of gulp pairs rather than one loud blare, a few
/// voices at most, ducked while they keep coming so the music stays on top. Bad pieces bonk and the hole frosts over,
/// bombs hiss and blast, the multiplier chimes up and down, the target, the crowd, the confetti
/// and the level-complete jingle each have their sound. Music follows the screens: the menu song
/// on the start screen, the game's song in play (the variation of the level's world), cross-faded on the music channel.
/// </summary>
public sealed class GameAudio : Component
{
    /// <summary>Shortest gap between two gulps: at x6 pieces fall in every frame, and a gulp every frame is a buzz.</summary>
    public const float GULP_GAP = 0.085f;
    /// <summary>Gulps owed at most: what a big burst owes beyond this is dropped, so the run stays short.</summary>
    public const int MAX_PENDING_GULPS = 12;
    /// <summary>Gulp voices sounding at once at most; an owed gulp waits for one to end.</summary>
    public const int MAX_GULP_VOICES = 4;
    /// <summary>Owed gulps from which they come two at a time: a burst sounds like a chord.</summary>
    private const int PAIR_FROM = 4;
    /// <summary>
    /// Ducking: every gulp adds one to a busyness that falls away with this time constant (s); the gulps
    /// play at 1/sqrt(1 + busyness / DUCK_KNEE), never below DUCK_FLOOR, so one gulp sounds full and a
    /// stream of them sits under the music.
    /// </summary>
    private const float DUCK_TAU = 0.5f, DUCK_KNEE = 3f;
    public const float DUCK_FLOOR = 0.4f;
    /// <summary>Gulps alternate sides of the middle, the second of a pair nearer on the other side: the hole is wide.</summary>
    private const float GULP_SPREAD = 0.5f;
    private const float STREAK_GAP = 1f;
    private const float BAD_GAP = 0.4f;
    private const float FREEZE_DELAY = 0.12f;
    public const float MUSIC_FADE = 1.2f;
    private const float JINGLE_DUCK = 0.3f;

    [NoClone] private SoundEffects? m_fx;
    [NoClone] private bool m_musicReady;
    [NoClone] private bool m_failed;
    // Two sources, taken in turn: sixteen gulp voices, so a burst never cuts its own tails short.
    [NoClone] private AudioSource? m_gulpSource;
    [NoClone] private AudioSource? m_gulpSource2;
    [NoClone] private bool m_gulpTurn;
    [NoClone] private int m_pendingGulps;
    [NoClone] private float m_lastGulp = -10f;
    [NoClone] private float m_lastGood = -10f;
    [NoClone] private float m_lastBad = -10f;
    [NoClone] private float m_freezeAt = -1f;
    [NoClone] private int m_streak;
    [NoClone] private int m_multiplier = 1;
    [NoClone] private UI.Screen? m_screen;
    [NoClone] private AudioClipReference? m_wantedMusic;
    [NoClone] private int m_gulpsPlayed;
    [NoClone] private int m_lastGulpStep = -1;
    [NoClone] private float m_busy;
    [NoClone] private float m_busyAt;
    [NoClone] private bool m_gulpLeft;

    // The in-play song's variations beside the sound list's own (variation 0), one a world.
    [NoClone] private readonly AudioClipReference[] m_worldSongs = CreateWorldSongs();
    // The variations asked for so far (bit per song): the current level's world's and the next level's.
    [NoClone] private int m_neededSongs;
    [NoClone] private readonly AudioClipReference m_bad = new(), m_freeze = new(), m_fuse = new(), m_blast = new(), m_target = new(),
        m_cheer = new(), m_confetti = new(), m_jingle = new(), m_chime = new();

    [NoClone] private ScoreDelegate? m_onAte;
    [NoClone] private MultiplierDelegate? m_onMultiplier;
    [NoClone] private BasicDelegate? m_onTarget, m_onComplete, m_onRestart, m_onStarted, m_onFuse, m_onBlast;

    /// <summary>The in-play variations asked for so far, a bit per song (tests and tools).</summary>
    internal int NeededSongs => m_neededSongs;

    /// <summary>The clip reference a variation plays through (tests and tools).</summary>
    internal AudioClipReference? SongClip(int song) => song == 0 ? Audio?.AudioSoundList?.MusicMain : m_worldSongs[song];

    /// <summary>Gulps played since creation (tests and tools).</summary>
    public int GulpsPlayed => m_gulpsPlayed;

    /// <summary>The scale step of the last gulp (0 lowest), -1 before the first (tests and tools).</summary>
    public int LastGulpStep => m_lastGulpStep;

    /// <summary>Gulp voices sounding now (tests and tools).</summary>
    public int GulpVoices => (m_gulpSource != null ? m_gulpSource.ActiveOneShots : 0) + (m_gulpSource2 != null ? m_gulpSource2.ActiveOneShots : 0);

    /// <summary>The gulps' level now, 1 when they are not ducked (tests and tools).</summary>
    public float GulpDuck => Duck(Busyness(Time.UnscaledSeconds));

    /// <summary>True once every sound asked for so far has been made (an in-play variation is asked for as its world comes near).</summary>
    public bool Ready => m_fx is not null && m_musicReady;

    private static AudioManager? Audio => AudioManager.Current;

    protected override void OnCreate()
    {
        m_onAte = GameplayEvents_BlockAteEvent;
        m_onMultiplier = GameplayEvents_MultiplierUpdateEvent;
        m_onTarget = GameplayEvents_AllCubesAteEvent;
        m_onComplete = GameplayEvents_LevelComplete;
        m_onRestart = GameplayEvents_RestartedGame;
        m_onStarted = GameplayEvents_GameStarted;
        m_onFuse = OnFuseLit;
        m_onBlast = OnExploded;
        GameplayEvents.BlockAteEvent += m_onAte;
        GameplayEvents.MultiplierUpdateEvent += m_onMultiplier;
        GameplayEvents.AllCubesAteEvent += m_onTarget;
        GameplayEvents.LevelComplete += m_onComplete;
        GameplayEvents.RestartedGame += m_onRestart;
        GameplayEvents.GameStarted += m_onStarted;
        Bomb.FuseLit += m_onFuse;
        Bomb.Exploded += m_onBlast;

        // Gulps have sources of their own on the effects group, so a burst never takes the voices of the other effects.
        var group = Audio is { ChannelCount: > AudioManager.CHANNEL_SFX } a ? a.GetChannel(AudioManager.CHANNEL_SFX).GetAudioMixerGroup() : null;
        var gulps = new SceneObject("Gulps");
        gulps.Transform.SetParent(Transform, false);
        m_gulpSource = gulps.AddComponent<AudioSource>();
        m_gulpSource.OutputAudioMixerGroup = group;
        m_gulpSource2 = gulps.AddComponent<AudioSource>();
        m_gulpSource2.OutputAudioMixerGroup = group;
    }

    protected override void OnDestroy()
    {
        if (m_onAte != null) GameplayEvents.BlockAteEvent -= m_onAte;
        if (m_onMultiplier != null) GameplayEvents.MultiplierUpdateEvent -= m_onMultiplier;
        if (m_onTarget != null) GameplayEvents.AllCubesAteEvent -= m_onTarget;
        if (m_onComplete != null) GameplayEvents.LevelComplete -= m_onComplete;
        if (m_onRestart != null) GameplayEvents.RestartedGame -= m_onRestart;
        if (m_onStarted != null) GameplayEvents.GameStarted -= m_onStarted;
        if (m_onFuse != null) Bomb.FuseLit -= m_onFuse;
        if (m_onBlast != null) Bomb.Exploded -= m_onBlast;
    }

    protected override void Update()
    {
        if (!Ready && !m_failed) Load();
        FollowScreens();
        float now = Time.UnscaledSeconds;
        if (m_freezeAt >= 0f && now >= m_freezeAt)
        {
            m_freezeAt = -1f;
            Sfx(m_freeze, 0.8f);
        }
        if (m_pendingGulps > 0 && now - m_lastGulp >= GULP_GAP - 1e-4f && GulpVoices < MAX_GULP_VOICES) PlayGulp(now);
        // The duck follows the busyness down and back up; the sources ramp every change, so it never clicks.
        float duck = Duck(Busyness(now));
        if (m_gulpSource != null) m_gulpSource.Volume = duck;
        if (m_gulpSource2 != null) m_gulpSource2.Volume = duck;
    }

    private float Busyness(float now) => m_busy * MathF.Exp(-MathF.Max(now - m_busyAt, 0f) / DUCK_TAU);

    private static float Duck(float busy) => MathF.Max(DUCK_FLOOR, 1f / MathF.Sqrt(1f + busy / DUCK_KNEE));

    public void GameplayEvents_BlockAteEvent(bool positive, float damage)
    {
        float now = Time.UnscaledSeconds;
        if (positive)
        {
            if (now - m_lastGood > STREAK_GAP) m_streak = 0;
            m_streak++;
            m_lastGood = now;
            m_pendingGulps = Math.Min(m_pendingGulps + 1, MAX_PENDING_GULPS);
            return;
        }
        m_streak = 0;
        if (now - m_lastBad < BAD_GAP) return;
        m_lastBad = now;
        Sfx(m_bad, 0.9f);
        m_freezeAt = now + FREEZE_DELAY;
    }

    public void GameplayEvents_MultiplierUpdateEvent(int multiplier)
    {
        if (multiplier == m_multiplier) return;
        var fx = m_fx;
        if (fx is not null)
        {
            int m = Math.Clamp(multiplier, 1, 6);
            m_chime.audioClip = multiplier > m_multiplier ? fx.ChimeUp[m] : fx.ChimeDown[m];
            Sfx(m_chime, multiplier > m_multiplier ? 0.7f : 0.55f);
        }
        m_multiplier = multiplier;
    }

    public void GameplayEvents_AllCubesAteEvent() => Sfx(m_target, 0.85f);

    public void GameplayEvents_LevelComplete()
    {
        Sfx(m_cheer, 0.8f);
        Sfx(m_confetti, 0.7f);
    }

    public void GameplayEvents_RestartedGame()
    {
        m_multiplier = 1;
        m_streak = 0;
        m_pendingGulps = 0;
        m_busy = 0f;
        m_freezeAt = -1f;
    }

    public void GameplayEvents_GameStarted() => WantMusic(PlaySong());

    private static AudioClipReference[] CreateWorldSongs()
    {
        var songs = new AudioClipReference[GameWorld.SONGS];
        for (int i = 1; i < songs.Length; i++) songs[i] = new AudioClipReference(null, AudioContent.MUSIC_VOLUME);
        return songs;
    }

    /// <summary>The in-play song for the current level's world.</summary>
    public AudioClipReference? PlaySong()
    {
        var main = Audio?.AudioSoundList?.MusicMain;
        int song = SongOf(Recolour.Level);
        // Asked for ahead as a rule; a recorded run that got here first makes it now, so it is heard from the same frame.
        NeedSong(song);
        return song == 0 || main is null ? main : m_worldSongs[song];
    }

    private static int SongOf(int level)
    {
        var palettes = Engine.Current.Scenes.FindActiveComponent<ProjectPaletteManager>();
        return palettes == null ? 0 : palettes.GetWorld(level)?.Song ?? 0;
    }

    // The songs of the level about to be played and of the one after it, made on the worker while this one plays.
    private void NeedSongsAround()
    {
        int level = Recolour.Level;
        NeedSong(SongOf(level));
        NeedSong(SongOf(level + 1));
    }

    private void NeedSong(int song)
    {
        if ((m_neededSongs & (1 << song)) != 0) return;
        m_neededSongs |= 1 << song;
        m_musicReady = false;
        if (!m_failed && Application.IsHeadless) Load();
    }

    private void OnFuseLit() => Sfx(m_fuse, 0.8f);

    private void OnExploded()
    {
        Sfx(m_blast, 1f);
        // The song drops away under the blast; the start screen brings the menu song back.
        if (Audio is { ChannelCount: > AudioManager.CHANNEL_MUSIC } a) a.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.2f, 0.4f);
    }

    private void PlayGulp(float now)
    {
        var fx = m_fx;
        var source = m_gulpTurn ? m_gulpSource2 : m_gulpSource;
        m_gulpTurn = !m_gulpTurn;
        if (fx is null || source == null)
        {
            m_pendingGulps = 0;
            return;
        }
        int step = Math.Clamp((m_multiplier - 1) * 2 + (m_streak >= 8 ? 1 : 0), 0, SoundEffects.GULP_STEPS - 1);
        // A bigger burst owes more gulps: from a few owed on they come two at a time, a little softer
        // each so the pair is as loud as a gulp and a third, on either side of the middle.
        int voices = Math.Min(m_pendingGulps >= PAIR_FROM ? 2 : 1, MAX_GULP_VOICES - GulpVoices);
        float volume = voices == 1 ? 0.32f : 0.26f;
        m_busy = Busyness(now);
        m_busyAt = now;
        m_gulpLeft = !m_gulpLeft;
        for (int v = 0; v < voices; v++)
        {
            // Not mirrored: at the top step both voices are the same gulp, and a mirrored pair is the middle again.
            float pan = (m_gulpLeft ? -1f : 1f) * (v == 0 ? GULP_SPREAD : -0.5f * GULP_SPREAD);
            source.PlayOneShot(fx.Gulps[Math.Min(step + 2 * v, SoundEffects.GULP_STEPS - 1)], volume, pan);
            m_pendingGulps--;
            m_gulpsPlayed++;
            m_busy += 1f;
        }
        m_lastGulpStep = step;
        m_lastGulp = now;
    }

    private void FollowScreens()
    {
        var screen = ScreenManager.Instance.OrNull()?.GetCurrentScreen();
        if (ReferenceEquals(screen, m_screen)) return;
        m_screen = screen;
        var list = Audio?.AudioSoundList;
        switch (screen)
        {
            case StartScreen:
                NeedSongsAround();
                WantMusic(list?.MusicMenu);
                break;
            case GameScreen:
                NeedSongsAround();
                WantMusic(PlaySong());
                break;
            case LevelCompleteScreen:
                Sfx(m_jingle, 0.9f);
                if (Audio is { ChannelCount: > AudioManager.CHANNEL_MUSIC } a) a.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, JINGLE_DUCK * AudioContent.MUSIC_VOLUME, 0.3f);
                break;
        }
    }

    private void WantMusic(AudioClipReference? music)
    {
        if (music is null) return;
        m_wantedMusic = music;
        if (music.audioClip is not null) Audio?.CrossFade(music, MUSIC_FADE, AudioManager.CHANNEL_MUSIC);
    }

    private static void Sfx(AudioClipReference clip, float volume)
    {
        if (clip.audioClip is not null) ZQCore.Tovali.PlayOneShotSFX(clip, volume);
    }

    private void Load()
    {
        // A window must not wait: sounds start once they are made. Nobody hears a headless run unless it
        // records; then it waits for them, so it sounds the same every run.
        bool wait = Application.IsHeadless;
        if (!SoundLibrary.Requested)
        {
            var output = AudioModule.Of(Engine.Current);
            if (wait && output.RecordingPath is null) return;
            // A window starts making them once its first frame is out, so they do not compete with it;
            // without a sound device or a recording nobody would hear them.
            if (!wait && (Time.FrameCount < 2 || (!output.HasDevice && output.RecordingPath is null))) return;
        }
        SoundLibrary.Prepare();
        try
        {
            if (m_fx is null)
            {
                var task = SoundLibrary.Effects;
#pragma warning disable RS0030 // a recorded run joins the sound making before its first frame; a failure arrives as the AggregateException caught below
                if (wait) task.Wait();
#pragma warning restore RS0030
                if (SoundLibrary.Ready(task) is { } fx) UseEffects(fx);
            }
            if (!m_musicReady)
            {
                var menu = SoundLibrary.MenuMusic;
#pragma warning disable RS0030 // as above
                if (wait) menu.Wait();
#pragma warning restore RS0030
                bool ready = menu.IsCompletedSuccessfully;
                var list = Audio?.AudioSoundList;
                if (list is not null && list.MusicMenu.audioClip is null && SoundLibrary.Ready(menu) is { } m) list.MusicMenu.audioClip = m;
                for (int i = 0; i < m_worldSongs.Length; i++)
                {
                    if ((m_neededSongs & (1 << i)) == 0) continue;
                    var song = SoundLibrary.Variation(i);
#pragma warning disable RS0030 // as above
                    if (wait) song.Wait();
#pragma warning restore RS0030
                    ready &= song.IsCompletedSuccessfully;
                    var clip = i == 0 ? list?.MusicMain : m_worldSongs[i];
                    if (clip is not null && clip.audioClip is null && SoundLibrary.Ready(song) is { } v) clip.audioClip = v;
                }
                if (list is not null && m_wantedMusic?.audioClip is not null && Audio?.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC).OrNull()?.Clip != m_wantedMusic.audioClip)
                    WantMusic(m_wantedMusic);
                m_musicReady = ready;
            }
        }
        catch (AggregateException e)
        {
            m_failed = true;
            GameLog.Exception("making the game's sounds", e.InnerException ?? e);
        }
        if (!m_failed && (SoundLibrary.Effects.IsFaulted || SoundLibrary.MenuMusic.IsFaulted || NeededSongFaulted()))
        {
            m_failed = true;
            GameLog.Error("The game's sounds could not be made; it plays on without them.");
        }
    }

    private bool NeededSongFaulted()
    {
        for (int i = 0; i < m_worldSongs.Length; i++)
            if ((m_neededSongs & (1 << i)) != 0 && SoundLibrary.Variation(i).IsFaulted) return true;
        return false;
    }

    private void UseEffects(SoundEffects fx)
    {
        m_fx = fx;
        if (Audio?.AudioSoundList is { } list) AudioContent.FillEffects(list, fx);
        m_bad.audioClip = fx.BadPiece;
        m_freeze.audioClip = fx.Freeze;
        m_fuse.audioClip = fx.Fuse;
        m_blast.audioClip = fx.Blast;
        m_target.audioClip = fx.TargetReached;
        m_cheer.audioClip = fx.Cheer;
        m_confetti.audioClip = fx.Confetti;
        m_jingle.audioClip = fx.LevelJingle;
    }
}
