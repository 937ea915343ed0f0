/*
 * Checks when an AudioSource counts as playing and what its Time shows, without a sound device:
 * the audio module advances playback as TestHost steps frames. Clip and Source build a sine tone
 * of a given length and a scene object that carries the source. A test then starts the source,
 * steps a number of frames and compares Time and IsPlaying with the frame count. The expected
 * values are exact because a frame is a whole number of samples, so a clip can end on a known
 * frame.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Audio;

public class AudioSourceTests
{
    // One frame of 1/60 s is exactly 735 samples at 44,100 Hz.
    private const float FRAME = 1f / 60f;

    /// <summary>
    /// The length decides on which frame the sound ends: 0.5 s is 22,050 samples, or 30 frames of
    /// 735.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "beep") =>
        Synth.ToClip(name, Synth.Tone(Waveform.Sine, 440f, seconds, 0.5f));

    /// <summary>
    /// Without a clip the source is idle, which the one-shot test needs.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new SceneObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void The_silent_backend_reports_playing_for_the_clip_length_and_time_advances()
    {
        using var host = new TestHost();
        var source = Source(Clip(1f));
        Assert.False(AudioModule.Of(host.Engine).HasDevice);
        source.Play();
        Assert.True(source.IsPlaying);
        host.Steps(30);
        Assert.Equal(0.5f, source.Time, 4);
        // 59 frames are 43,365 samples, short of the clip's 44,100. The next frame reaches the end
        // exactly, and Time goes back to 0.
        host.Steps(29);
        Assert.True(source.IsPlaying); // 59 frames after the play
        host.Step();
        Assert.False(source.IsPlaying); // 60 frames: exactly one second
        Assert.Equal(0f, source.Time);
    }

    /// <summary>
    /// Calls Play from within a frame, and only once, because it drops the reference straight
    /// after.
    /// </summary>
    private sealed class PlaysInUpdate : Component
    {
        public AudioSource? Source;
        protected internal override void Update()
        {
            Source?.Play();
            Source = null;
        }
    }

    [Fact]
    public void A_sound_started_inside_a_frame_counts_from_the_next_frame()
    {
        using var host = new TestHost();
        var source = Source(Clip(0.5f));
        source.SceneObject.AddComponent<PlaysInUpdate>().Source = source;
        // Play runs inside this step, so the step itself adds nothing to Time. The 30 frames of
        // the clip are the ones that follow, and the sound ends on the 31st step in all.
        host.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        host.Steps(29);
        Assert.True(source.IsPlaying);
        host.Step();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_delay_in_samples_holds_the_start_and_counts_as_playing()
    {
        using var host = new TestHost();
        var source = Source(Clip(0.5f));
        // The ulong argument is a delay in samples: 22,050 / 735 = 30 silent frames before the
        // clip moves.
        source.Play(22050UL); // half a second at 44,100 Hz
        host.Steps(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
        // 15 frames past the delay are 0.25 s of sound, and 15 more finish the 0.5 s clip.
        host.Steps(15);
        Assert.Equal(0.25f, source.Time, 4);
        host.Steps(15);
        Assert.False(source.IsPlaying);

        // The finished source is used again. 0.25 s is 15 frames, so Time is still 0 after them
        // and moves on the 16th.
        source.PlayDelayed(0.25f);
        host.Steps(15);
        Assert.Equal(0f, source.Time);
        host.Step();
        Assert.True(source.Time > 0f);
    }

    [Fact]
    public void A_looping_source_wraps_and_never_ends()
    {
        using var host = new TestHost();
        var source = Source(Clip(0.5f));
        source.Loop = true;
        source.Play();
        // 1.25 s is two full passes of 0.5 s and 0.25 s of the third.
        host.Steps(75); // 1.25 s
        Assert.True(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 4);
        // Turning Loop off lets the current pass run to its end: the 15 frames still left of it.
        source.Loop = false;
        host.Steps(15);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pause_keeps_the_time_unpause_goes_on_and_stop_starts_over()
    {
        using var host = new TestHost();
        var source = Source(Clip(1f));
        source.Play();
        host.Steps(12); // 0.2 s
        // A paused source reports IsPaused instead of IsPlaying. The 60 frames stepped meanwhile
        // do not count, so 12 frames before and 18 after the pause make 0.5 s.
        source.Pause();
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        host.Steps(60);
        Assert.Equal(0.2f, source.Time, 4);
        source.UnPause();
        Assert.True(source.IsPlaying);
        host.Steps(18);
        Assert.Equal(0.5f, source.Time, 4);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_without_changing_it()
    {
        using var host = new TestHost();
        var music = Clip(2f, "music");
        var click = Clip(0.1f, "click");
        var source = Source(music);
        source.Play();
        source.PlayOneShot(click, 0.5f);
        Assert.Same(music, source.Clip);
        Assert.Equal(1, source.ActiveOneShots);
        // 0.1 s is 4,410 samples, exactly 6 frames, so the one-shot has just ended while the music
        // goes on.
        host.Steps(6);
        Assert.Equal(0, source.ActiveOneShots);
        Assert.Same(music, source.Clip);
        Assert.True(source.IsPlaying);

        // A one-shot on an idle source does not make it "playing".
        var idle = Source();
        idle.PlayOneShot(click);
        Assert.False(idle.IsPlaying);
        Assert.Null(idle.Clip);
    }

    [Fact]
    public void Time_follows_real_time_and_pitch()
    {
        using var host = new TestHost();
        var source = Source(Clip(2f));
        source.Pitch = 2f;
        host.Engine.Clock.TimeScale = 0f; // sound keeps its own pace when the game is paused
        source.Play();
        // 30 frames are 0.5 s of real time, and at pitch 2 they cover 1 s of the clip.
        host.Steps(30);
        Assert.Equal(1f, source.Time, 4);
        Assert.Throws<ArgumentOutOfRangeException>(() => source.Pitch = -1f);
    }

    [Fact]
    public void A_disabled_source_stops_and_cannot_play()
    {
        using var host = new TestHost();
        var source = Source(Clip(1f));
        source.Play();
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play on an inactive object does not throw. It leaves the source stopped and logs one
        // warning.
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void Play_clip_at_point_uses_a_temporary_object_destroyed_when_the_sound_ends()
    {
        using var host = new TestHost();
        // No object is passed in, so the test has to find the temporary one by name among the
        // roots of the active scene.
        AudioSource.PlayClipAtPoint(Clip(0.25f), new Vector3(1f, 2f, 3f), 0.7f);
        var roots = new List<SceneObject>();
        host.Engine.Scenes.ActiveScene.GetRoots(roots);
        var temp = roots.Single(o => o.Name == "One shot audio");
        var source = temp.GetComponent<AudioSource>()!;
        Assert.Equal(new Vector3(1f, 2f, 3f), temp.Transform.Position);
        Assert.Equal(0.7f, source.Volume);
        Assert.Null(source.OutputAudioMixerGroup);
        // 0.25 s is 15 frames: the object lives through 14 and is destroyed within the 15th.
        // IsAlive is asked because the C# reference itself stays non-null after that.
        host.Steps(14);
        Assert.True(EngineObject.IsAlive(temp));
        host.Step();
        Assert.False(EngineObject.IsAlive(temp));
    }
}
