/*
 * Steps the game headless, records its sound to WAV files and measures loudness and stereo width
 * around known game events. Start builds the host, loads the scene, begins the recording and
 * subscribes the handlers; these note the frames of eating, play, target, completion and blast
 * relative to m_startFrame. Because the recording begins at that same frame, a noted frame can be
 * used directly as a position in the WAV. The events are static, so Dispose must unsubscribe, and
 * tests that run twice call it between the passes. Other tests read GameAudio and the audio
 * sources directly, or run the command line.
 */
using Platform;
using UI;
using ZQAudio;
using ZQCore.Utils;

namespace Game.Tests.Audio;

/// <summary>The game as heard: a recorded headless run on the real content, and the sound switches on the start screen.</summary>
public sealed class GameSoundTests : IDisposable
{
    // Two good runs around a bomb that a greedy hand cannot miss.
    private const string BOMB_SCRIPT = "LEVEL 1\nTARGET 500\nSPAWN GOOD 2\nSPAWN BOMB\nSPAWN GOOD 3\n" +
        "LEVEL 2\nTARGET 500\nSPAWN GOOD 2\nSPAWN BOMB\nSPAWN GOOD 3\nLEVEL 3\nTARGET 500\nSPAWN GOOD 3\n" +
        "LEVEL 4\nTARGET 500\nSPAWN GOOD 3\nLEVEL 5\nTARGET 500\nSPAWN GOOD 3\n";

    /// <summary>
    /// The host that Dispose cleans up; a test that builds its own host must store it here.
    /// </summary>
    private HeadlessHost? m_host;
    private readonly List<string> m_files = new();
    /// <summary>
    /// Frames at which good pieces were eaten, with one entry per piece, so a frame may appear
    /// several times. Start does not clear it.
    /// </summary>
    private readonly List<int> m_goodFrames = new();
    /// <summary>
    /// Minus one means not yet, since 0 is a valid frame.
    /// </summary>
    private int m_blastFrame = -1;
    private int m_startFrame;
    private int m_playFrame = -1, m_targetFrame = -1, m_completeFrame = -1;

    /// <summary>
    /// Also called in the middle of a test before a second Start. Removing a handler that was never
    /// added does nothing, and File.Delete accepts a file that is already gone, so calling it again
    /// does no harm there.
    /// </summary>
    public void Dispose()
    {
        GameplayEvents.BlockAteEvent -= OnAte;
        GameplayEvents.GameStarted -= OnStarted;
        GameplayEvents.AllCubesAteEvent -= OnTarget;
        GameplayEvents.LevelComplete -= OnComplete;
        Bomb.Exploded -= OnBlast;
        m_host?.Dispose();
        foreach (var f in m_files) File.Delete(f);
    }

    private void OnAte(bool positive, float damage)
    {
        if (positive) m_goodFrames.Add(Time.FrameCount - m_startFrame);
    }

    private int Now => Time.FrameCount - m_startFrame;

    private void OnStarted()
    {
        // Keeps the first start only; a later one would shift the measured windows.
        if (m_playFrame < 0) m_playFrame = Now;
    }

    private void OnTarget()
    {
        if (m_targetFrame < 0) m_targetFrame = Now;
    }

    private void OnComplete()
    {
        if (m_completeFrame < 0) m_completeFrame = Now;
    }

    private void OnBlast()
    {
        if (m_blastFrame < 0) m_blastFrame = Time.FrameCount - m_startFrame;
    }

    /// <summary>
    /// Builds a host with the game scene loaded and returns it before the caller's first step. The
    /// singletons are reset before the host exists, the switches are set once the scene has loaded
    /// and an AudioManager is current, and recording begins before the frame origin is taken. The
    /// play, target and complete marks are reset here, but m_goodFrames and m_blastFrame keep their
    /// values.
    /// </summary>
    private HeadlessHost Start(string? script = null, Func<Engine, IPointerSource>? hand = null, bool music = true, bool effects = true, string? record = null)
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        // The fixed seed lets two Start calls in one test play the same game, so their recordings
        // can be compared frame by frame.
        GameRandom.InitState(11);
        SoundLibrary.PrepareAndWait(); // heard from the first frame, as in a window once they are made
        m_host = new HeadlessHost();
        GameScene.Register(m_host.Engine, script ?? LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        var audio = AudioManager.Current!;
        audio.MusicEnabled = music;
        audio.SFXEnabled = effects;
        if (record is not null)
        {
            // Registered before recording begins, so Dispose deletes the file even if the test
            // fails halfway.
            m_files.Add(record);
            AudioModule.Of(m_host.Engine).StartRecording(record);
        }
        // Origin of all noted frames: with the recording just begun, frame 0 here is the first
        // frame in the WAV.
        m_startFrame = Time.FrameCount;
        if (hand is not null) m_host.Engine.PointerSource = hand(m_host.Engine);
        GameplayEvents.BlockAteEvent += OnAte;
        GameplayEvents.GameStarted += OnStarted;
        GameplayEvents.AllCubesAteEvent += OnTarget;
        GameplayEvents.LevelComplete += OnComplete;
        Bomb.Exploded += OnBlast;
        m_playFrame = m_targetFrame = m_completeFrame = -1;
        return m_host;
    }

    private static string TempWav() => Path.Combine(Path.GetTempPath(), $"gl-sound-{Guid.NewGuid():N}.wav");

    [Fact]
    public void A_recorded_run_is_loud_while_eating_and_at_the_blast_quiet_between_and_never_clips()
    {
        string wav = TempWav();
        var host = Start(BOMB_SCRIPT, _ => new GreedyHand(), music: false, record: wav);
        // The limit is 3600 frames, one simulated minute at 60 frames a second.
        Assert.True(host.StepUntil(() => m_blastFrame >= 0, 60 * 60));
        // Adds 60 frames after the blast, enough for the 30-frame window measured below.
        host.Seconds(1f);
        int frames = Time.FrameCount - m_startFrame;
        AudioModule.Of(host.Engine).StopRecording();
        var (s, rate) = Wav.Read(wav);
        Assert.Equal(44100, rate);
        Assert.Equal(frames * Wav.FRAME_SAMPLES, s.Length); // the run's length, to the sample

        // With only a few pieces the averages below would mean little.
        Assert.True(m_goodFrames.Count > 10);
        var gulps = host.Engine.Scenes.FindActiveComponent<GameAudio>()!;
        // A piece is one cube: a fruit of thirty falls in within a few frames and owes more gulps than a
        // burst may play (at most two at a time, paced, a few sounding at once); the rest are dropped.
        Assert.InRange(gulps.GulpsPlayed, m_goodFrames.Count / 8, m_goodFrames.Count / 2);

        // Eating: the 0.1 s after each good piece. Quiet: stretches of a second with no event at all.
        var eating = m_goodFrames.Where(f => f < m_blastFrame - 40).Select(f => Wav.Rms(s, f + 1, f + 7)).ToList();
        // The filter above keeps pieces eaten more than 40 frames before the blast, so no eating
        // window overlaps it.
        int firstGood = m_goodFrames[0];
        float quiet = Wav.Rms(s, firstGood - 50, firstGood - 10); // the tracks roll in, after the start tap's click: nothing has been eaten yet
        float eatingMean = eating.Average();
        Assert.True(eatingMean > 0.05f, $"eating {eatingMean}");
        // A ratio as well as a floor: the floor shows that eating is audible, the ratio that the
        // sound comes from eating and not from a constant noise.
        Assert.True(eatingMean > 8 * quiet, $"eating {eatingMean}, quiet {quiet}");
        float blast = Wav.Rms(s, m_blastFrame + 1, m_blastFrame + 30);
        Assert.True(blast > eatingMean, $"blast {blast}, eating {eatingMean}");
        // A lone peak may touch full scale; a longer run of such samples would be a flattened,
        // clipped wave.
        Assert.True(Wav.LongestFullScaleRun(s) <= 3);
    }

    [Fact]
    public void With_effects_and_music_off_a_whole_level_is_silent_and_with_music_alone_eating_adds_nothing()
    {
        string silent = TempWav();
        var host = Start(hand: e => new AutoPlayer(e, 1f), music: false, effects: false, record: silent);
        host.Seconds(14f);
        AudioModule.Of(host.Engine).StopRecording();
        // Shows that pieces were really eaten, since silence would prove nothing if the level had
        // not been played.
        Assert.True(m_goodFrames.Count > 10);
        var (s, _) = Wav.Read(silent);
        Assert.All(s, x => Assert.Equal(0f, x));
        // Ends the first pass: unsubscribes the handlers, which Start would otherwise add a second
        // time, and disposes the first host.
        Dispose();
        // Start leaves this list alone, and frames from the silent pass would point at the wrong
        // places in the new recording.
        m_goodFrames.Clear();

        string musicOnly = TempWav();
        host = Start(hand: e => new AutoPlayer(e, 1f), music: true, effects: false, record: musicOnly);
        host.Seconds(14f);
        AudioModule.Of(host.Engine).StopRecording();
        (s, _) = Wav.Read(musicOnly);
        // Skips the first second; the division turns the sample count into the frame count that
        // Rms expects.
        float song = Wav.Rms(s, 60, s.Length / Wav.FRAME_SAMPLES);
        Assert.True(song > 0.03f, $"music {song}");
        float loudestEating = m_goodFrames.Max(f => Wav.Rms(s, f + 1, f + 7));
        // Compares 0.1 s windows with the average of the whole song, so the factor leaves room for
        // the music's own loud moments.
        Assert.True(loudestEating < song * 2.5f, $"eating {loudestEating} over music {song}");
    }

    [Fact]
    public void Gulps_climb_with_the_multiplier_and_a_stream_of_pieces_comes_out_paced_a_few_voices_at_once_and_ducked()
    {
        // No hand is passed; the test raises the eating and multiplier events itself.
        var host = Start();
        host.Steps(2);
        var audio = host.Engine.Scenes.FindActiveComponent<GameAudio>()!;
        Assert.True(audio.Ready);
        GameplayEvents.SendBlockAteEvent(true, 1f);
        host.Step();
        Assert.Equal(0, audio.LastGulpStep); // x1: the lowest gulp
        Assert.True(audio.GulpDuck > 0.85f, $"one gulp plays at {audio.GulpDuck}");
        // Lets the first gulp and its streak die away before the stream begins.
        host.Seconds(2f);

        // x6: fruit after fruit, pieces fall in every frame for two seconds.
        GameplayEvents.SendMultiplierUpdateEvent(6);
        // Starting lastStart at -100 gives the first gulp a gap of at least 100 frames, so it
        // cannot pass for the shortest gap.
        int starts = 0, mostVoices = 0, lastStart = -100, shortestGap = int.MaxValue;
        for (int f = 0; f < 120; f++)
        {
            // Three pieces a frame make 360 in two seconds, far more than can be played, so pacing
            // and dropping both come into play.
            for (int i = 0; i < 3; i++) GameplayEvents.SendBlockAteEvent(true, 1f);
            // Read after the events and before the step, so the difference counts the gulps that
            // began in this one step.
            int played = audio.GulpsPlayed;
            host.Step();
            int started = audio.GulpsPlayed - played;
            Assert.InRange(started, 0, 2); // a pair at most, never a blare of all that is owed
            if (started > 0)
            {
                // Gulps that start in the same frame count as one start, so a pair does not yield
                // a gap of zero.
                shortestGap = Math.Min(shortestGap, f - lastStart);
                lastStart = f;
                starts++;
            }
            mostVoices = Math.Max(mostVoices, audio.GulpVoices);
        }
        Assert.Equal(11, audio.LastGulpStep); // x6 and a long streak: the top gulp
        // At least two must overlap, or the voice limit would not have been exercised.
        Assert.InRange(mostVoices, 2, GameAudio.MAX_GULP_VOICES);
        Assert.True(shortestGap / 60f >= GameAudio.GULP_GAP, $"gulps {shortestGap} frames apart");
        // The extra 1 is for the gulp at the very beginning: a gap of 0.1 s, for example, would
        // allow starts at 0, 0.1 and so on up to 2.0, which is 21.
        Assert.InRange(starts, 12, 2f / GameAudio.GULP_GAP + 1);
        Assert.True(audio.GulpDuck < 0.6f, $"a stream of gulps plays at {audio.GulpDuck}");
        var sfx = ZQAudio.AudioManager.Current!.GetAudioSourceForChannel(ZQAudio.AudioManager.CHANNEL_SFX)!;
        Assert.True(sfx.ActiveOneShots <= 1); // the gulps have their own voices
        host.Seconds(3f);
        Assert.True(audio.GulpDuck > 0.95f, $"the duck lets go: {audio.GulpDuck}");

        // What a burst owes is capped, so its run stays short.
        for (int i = 0; i < 30; i++) GameplayEvents.SendBlockAteEvent(true, 1f);
        // Taken before any step, so all gulps that the burst causes fall into the difference.
        int before = audio.GulpsPlayed;
        host.Seconds(2f);
        // Equality checks both sides: 30 pieces owe no more than the cap, and two seconds are
        // enough to play all that is owed.
        Assert.Equal(GameAudio.MAX_PENDING_GULPS, audio.GulpsPlayed - before);

        GameplayEvents.SendMultiplierUpdateEvent(2);
        // The wait lets the streak lapse; otherwise it could raise the step above what x2 alone
        // gives.
        host.Seconds(1.1f);
        GameplayEvents.SendBlockAteEvent(true, 1f);
        host.Step();
        Assert.Equal(2, audio.LastGulpStep); // back down with the multiplier (the streak has lapsed)
    }

    [Fact]
    public void In_play_the_eating_sits_under_the_music_and_the_sounds_stand_across_the_stereo_field()
    {
        // The same autoplayed level twice, once with the music alone and once with the effects alone.
        var runs = new List<(float[] l, float[] r)>();
        // Event frames from the latest pass. They serve both recordings, because the same seed and
        // player put the events at the same frames whichever sounds are on.
        int play = 0, target = 0, complete = 0;
        foreach (var (music, effects) in new[] { (true, false), (false, true) })
        {
            if (runs.Count > 0)
            {
                // Releases the first host and its handlers before Start builds the next; the
                // samples are already in memory, so its file is no longer needed.
                Dispose();
                m_files.Clear();
            }
            string wav = TempWav();
            var host = Start(hand: e => new AutoPlayer(e, 1f), music: music, effects: effects, record: wav);
            Assert.True(host.StepUntil(() => m_completeFrame >= 0, 60 * 60));
            // 150 frames, so that the 120 frames measured after completion are all in the
            // recording.
            host.Seconds(2.5f);
            AudioModule.Of(host.Engine).StopRecording();
            runs.Add(Wav.ReadStereo(wav));
            File.Delete(wav);
            (play, target, complete) = (m_playFrame, m_targetFrame, m_completeFrame);
        }
        var (ml, mr) = runs[0];
        var (el, er) = runs[1];
        // Loudness of the average of both channels between frames a and b, so that music and
        // effects are compared without their stereo spread.
        float Mid(float[] l, float[] r, int a, int b) => Wav.Rms(l.Zip(r, (x, y) => (x + y) / 2).ToArray(), a, b);

        // From the first second of play to the target: the pieces stream in, at x6 for most of it.
        float song = Mid(ml, mr, play + 60, target), eating = Mid(el, er, play + 60, target);
        // With play at frame 300 and target at 1200, for example, the last third runs from 900 to
        // 1200.
        float lastThird = Mid(el, er, target - (target - play) / 3, target), songLastThird = Mid(ml, mr, target - (target - play) / 3, target);
        // A factor of 0.8 puts the effects about 2 dB below the music; the lower bound of 0.25
        // further down is about 12 dB below.
        Assert.True(eating < song * 0.8f, $"effects {Wav.Db(eating):F1} dBFS over music {Wav.Db(song):F1} dBFS");
        Assert.True(lastThird < songLastThird * 0.8f, $"at the top multiplier: effects {Wav.Db(lastThird):F1} dBFS, music {Wav.Db(songLastThird):F1} dBFS");
        Assert.True(eating > song * 0.25f, $"the eating is still heard: {Wav.Db(eating):F1} dBFS"); // ducked, not lost

        // Neither is mono: the song's instruments, the gulps, and the crowd and confetti at the finish stand apart.
        Assert.True(Wav.SideOverMid(ml, mr, play, target) > 0.03f, "the song is mono");
        // Side is what differs between the channels and mid is what they share, so a mono
        // recording would give 0.
        Assert.True(Wav.SideOverMid(el, er, play + 60, target) > 0.03f, "the gulps are mono");
        Assert.True(Wav.SideOverMid(el, er, complete, complete + 120) > 0.2f, "the crowd and the confetti are mono");
    }

    [Fact]
    public void The_command_line_records_a_run_of_the_frames_it_plays_at_the_rate_asked()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gl-audio-out-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Its folder is made; a control character in the name is not sent to the terminal raw.
            string wav = Path.Combine(dir, "so\u001B[31mund", "run.wav");
            // Goes through the real command line; 300 frames at 60 a second make five seconds of
            // sound.
            var (code, errors, output) = Game.Tests.App.MainRun.RunMainWithOutput("--headless", "--autoplay", "--frames", "300", "--data-dir", Path.Combine(dir, "data"),
                "--audio-out", wav, "--audio-rate", "22050", "--audio-mono");
            Assert.True(code == 0, string.Join(" | ", errors));
            Assert.Contains($"s written to {dir}/so\\u001B[31mund/run.wav", output);
            Assert.DoesNotContain('\u001B', output);
            var (s, rate) = Wav.Read(wav);
            Assert.Equal(22050, rate);
            // 300 × 22050 / 60 is 110250 samples; two either way are allowed for rounding.
            Assert.InRange(s.Length, 300 * 22050 / 60 - 2, 300 * 22050 / 60 + 2); // five seconds
            Assert.True(Wav.Rms(s, 0, s.Length) > 0.01f); // the menu song at least

            // In stereo (the default) the menu song's two sides differ.
            string stereo = Path.Combine(dir, "stereo.wav");
            (code, errors, _) = Game.Tests.App.MainRun.RunMainWithOutput("--headless", "--frames", "120", "--data-dir", Path.Combine(dir, "data2"), "--audio-out", stereo);
            Assert.True(code == 0, string.Join(" | ", errors));
            var (l, r) = Wav.ReadStereo(stereo);
            // Leaves out the first half second, before frame 30.
            Assert.True(Wav.SideOverMid(l, r, 30, 120) > 0.03f, "the start screen's song is mono");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(1)] // the first world's song alone: the next level is in the same world
    [InlineData(5)] // the last level of a world: its song and the next world's, made while this one plays
    public void An_in_play_variation_is_asked_for_when_its_world_comes_near_and_is_ready_when_its_level_starts(int level)
    {
        // Start is not used here: the level must be preset before the scene loads, and the sounds
        // are requested with Prepare and not waited for.
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        GameRandom.InitState(11);
        SoundLibrary.Prepare();
        var host = new HeadlessHost();
        m_host = host;
        // Written to the settings before the scene is loaded, so that the game opens at this
        // level.
        GameRunner.PresetLevel(host.Engine.Settings, level);
        GameScene.Register(host.Engine, LevelScriptFile.Load(null));
        host.Engine.Scenes.Load(GameScene.NAME);
        host.Steps(3);
        var palettes = host.Engine.Scenes.FindActiveComponent<ProjectPaletteManager>()!;
        // GetWorld counts levels from zero: for level 5, index 4 is the level itself and index 5
        // the one after it.
        int here = palettes.GetWorld(level - 1)!.Song, next = palettes.GetWorld(level)!.Song;
        var audio = host.Engine.Scenes.FindActiveComponent<GameAudio>()!;
        // One bit per song: songs 0 and 1 give 3, while the same song twice sets a single bit.
        Assert.Equal((1 << here) | (1 << next), audio.NeededSongs);
        // Checks the test's own data: if the worlds were regrouped, the two cases would no longer
        // cover both situations.
        Assert.True(level == 1 ? here == next : here != next, "the shipped worlds change songs at a world's end");
        Assert.True(audio.Ready);
        Assert.NotNull(audio.SongClip(here)!.audioClip);
        Assert.NotNull(audio.SongClip(next)!.audioClip);
    }

    [Fact]
    public void The_menu_song_plays_on_the_start_screen_and_the_game_song_in_play()
    {
        var host = Start(hand: e => new AutoPlayer(e, 1f));
        var music = AudioManager.Current!.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        // Ten frames in, the player has not yet left the start screen, so the menu song is the one
        // to expect.
        host.Steps(10);
        Assert.Equal("MusicMenu", music.Clip?.Name);
        Assert.True(music.IsPlaying && music.Loop);
        // Allows 600 frames, ten simulated seconds, for the player to get past the start screen.
        Assert.True(host.StepUntil(() => ScreenManager.Instance?.GetCurrentScreen() is GameScreen, 600));
        // Waits out the fade and a little more, so the clip has changed and the volume is up
        // again.
        host.Seconds(GameAudio.MUSIC_FADE + 0.1f);
        Assert.Equal("MusicMain", music.Clip?.Name);
        Assert.True(music.IsPlaying && music.Loop);
        Assert.True(music.Volume > 0.5f);
    }

    [Fact]
    public void The_start_screen_toggles_switch_music_and_effects_without_starting_the_run_and_a_restart_keeps_them()
    {
        // Both hosts get this folder, which is how the switches survive the restart.
        var dir = Path.Combine(Path.GetTempPath(), "gl-toggles-" + Guid.NewGuid().ToString("N"));
        try
        {
            SingletonState.ResetAllForTesting();
            SoundLibrary.PrepareAndWait();
            var host = new HeadlessHost(new EngineOptions { DataDir = dir });
            m_host = host;
            GameScene.Register(host.Engine, LevelScriptFile.Load(null));
            host.Engine.Scenes.Load(GameScene.NAME);
            host.Seconds(1.5f);
            var toggles = new List<SoundToggle>();
            ScreenManager.Instance!.GetCanvas()!.SceneObject.GetComponentsInChildren(toggles);
            Assert.Equal(2, toggles.Count);
            // Picked by what each toggle controls, so the order in the canvas does not matter.
            var music = toggles.Single(t => t.Controls == SoundToggle.Switch.Music);
            var effects = toggles.Single(t => t.Controls == SoundToggle.Switch.Effects);

            Tap(host, music);
            Assert.False(AudioManager.Current!.MusicEnabled);
            // The slash is shown while the switch is off.
            Assert.True(music.Slash!.ActiveSelf);
            Tap(host, effects);
            Assert.False(AudioManager.Current.SFXEnabled);
            host.Seconds(1f);
            Assert.IsType<StartScreen>(ScreenManager.Instance.GetCurrentScreen()); // the taps did not start the run
            // With both switches off, the mixer must have reached its "None" snapshot; the second
            // above gives it time.
            Assert.Equal("None", AudioManager.Current.GetAudioSourceForChannel(0)!.OutputAudioMixerGroup!.Mixer.CurrentSnapshot!.Name);
            // Puts the switches on disk before the host goes away, since the next host reads them
            // from there.
            host.Engine.Settings.Flush();
            host.Dispose();

            // Drops the static state, so the switches checked below can only have come from the
            // data folder.
            SingletonState.ResetAllForTesting();
            host = new HeadlessHost(new EngineOptions { DataDir = dir });
            m_host = host;
            GameScene.Register(host.Engine, LevelScriptFile.Load(null));
            host.Engine.Scenes.Load(GameScene.NAME);
            host.Seconds(1.5f);
            Assert.False(AudioManager.Current!.MusicEnabled);
            Assert.False(AudioManager.Current.SFXEnabled);
            // The list still holds toggles of the disposed host.
            toggles.Clear();
            ScreenManager.Instance!.GetCanvas()!.SceneObject.GetComponentsInChildren(toggles);
            Assert.All(toggles, t => Assert.True(t.Slash!.ActiveSelf));
            // Single throws if no music toggle was found, so the check above cannot pass unnoticed
            // on an empty list. The tap shows that a restored switch still works.
            Tap(host, toggles.Single(t => t.Controls == SoundToggle.Switch.Music));
            Assert.True(AudioManager.Current.MusicEnabled);
        }
        finally
        {
            m_host?.Dispose();
            // Cleared so that the class's Dispose does not dispose the same host again; the host
            // goes before its folder is deleted.
            m_host = null;
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Presses and releases at the control's centre, converted from canvas to screen coordinates.
    /// Each half gets its own step, because a press and release within one frame might never be
    /// seen as held.
    /// </summary>
    private static void Tap(HeadlessHost host, Component control)
    {
        var rt = control.GetComponent<RectTransform>()!;
        var canvas = ScreenManager.Instance!.GetCanvas()!;
        host.Backend.Press(canvas.CanvasToScreen(rt.CanvasRect.Center));
        host.Step();
        host.Backend.Release();
        host.Step();
    }
}
