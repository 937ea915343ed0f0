/*
 * Checks the mixer at two levels: as a tree of groups with volumes in decibels, and as the samples
 * that the audio module puts out. Make gives a fresh mixer with two groups under its root. The
 * snapshot tests step a TestHost, because a running transition moves with the host's frames of
 * 1/60 s. The sound tests skip the stepping, call Render on the host's AudioModule directly and
 * read the buffer, in which left and right samples alternate.
 */
using Platform;

namespace Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Music is added before SFX, and the expected path order and music.Index of 1 rely on that.
    /// </summary>
    private static (AudioMixer mixer, AudioMixerGroup music, AudioMixerGroup sfx) Make()
    {
        var mixer = new AudioMixer("Main");
        return (mixer, mixer.AddGroup("Music"), mixer.AddGroup("SFX"));
    }

    [Fact]
    public void Groups_keep_their_order_with_the_root_first()
    {
        var (mixer, music, sfx) = Make();
        // An empty search matches all three groups, while "sfx" finds "SFX", so the match ignores
        // case.
        Assert.Equal(new[] { "Master", "Master/Music", "Master/SFX" }, mixer.FindMatchingGroups("").Select(g => g.Path));
        Assert.Equal(new[] { sfx }, mixer.FindMatchingGroups("sfx"));
        Assert.Equal(1, music.Index);
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
    }

    [Fact]
    public void A_snapshot_transition_over_one_second_is_half_way_in_decibels_at_half_a_second()
    {
        using var host = new TestHost();
        var (mixer, music, sfx) = Make();
        // "All" is given no volumes, yet going to it puts the groups at 0 dB. "None" leaves out
        // the root, which is why the root stays at 0 dB while the other two fall.
        var all = mixer.AddSnapshot("All");
        var none = mixer.AddSnapshot("None").SetVolume(music, -80f).SetVolume(sfx, -80f);
        all.TransitionTo(0f);
        Assert.Equal(0f, music.Volume);

        none.TransitionTo(1f);
        // 30 frames are 0.5 s, half of the transition, so the volume is half of the way from 0 to
        // -80 dB.
        host.Steps(30);
        Assert.Equal(-40f, music.Volume, 2);
        Assert.Equal(-40f, sfx.Volume, 2);
        Assert.Equal(0f, mixer.Root.Volume);
        Assert.True(mixer.IsTransitioning);
        host.Steps(30);
        Assert.Equal(-80f, music.Volume);
        // -80 dB counts as silence: the gain is exactly 0, not the 0.0001 that the decibel formula
        // gives.
        Assert.Equal(0f, music.EffectiveGain);
        Assert.False(mixer.IsTransitioning);
        Assert.Same(none, mixer.CurrentSnapshot);

        // A zero-second transition applies inside the call.
        all.TransitionTo(0f);
        Assert.Equal(0f, music.Volume);
        Assert.Equal(1f, music.EffectiveGain);
    }

    [Fact]
    public void A_new_transition_starts_from_where_the_running_one_stands()
    {
        using var host = new TestHost();
        var (mixer, music, _) = Make();
        var loud = mixer.AddSnapshot("Loud");
        var quiet = mixer.AddSnapshot("Quiet").SetVolume(music, -60f);
        quiet.TransitionTo(1f);
        host.Steps(30); // -30 dB
        loud.TransitionTo(2f);
        // 60 frames are 1 s of the 2 s transition, and half of the way from -30 to 0 dB is -15.
        // Starting over from the -60 dB target would give -30 here.
        host.Steps(60); // half of the way back from -30 dB
        Assert.Equal(-15f, music.Volume, 2);
    }

    [Fact]
    public void Group_gains_multiply_down_the_chain_and_reach_the_mix()
    {
        using var host = new TestHost();
        var (mixer, music, _) = Make();
        // 10^(-6.0206 / 20) is 0.5, so the root and the group together give 0.5 * 0.5 = 0.25.
        mixer.Root.Volume = -6.0206f; // half
        music.Volume = -6.0206f;
        Assert.Equal(0.25f, music.EffectiveGain, 4);

        var source = new SceneObject("s").AddComponent<AudioSource>();
        // A constant level makes each output sample equal the product of the gains: 0.8 * 0.5 *
        // 0.25 = 0.1.
        source.Clip = AudioClip.Create("dc", Enumerable.Repeat(0.8f, 1000).ToArray());
        source.OutputAudioMixerGroup = music;
        source.Volume = 0.5f;
        source.Play();
        var buffer = new float[2 * 100];
        // With skipFresh false, the voice started just above is heard from the first sample of
        // this render.
        AudioModule.Of(host.Engine).Render(buffer, 100, skipFresh: false);
        Assert.All(buffer, s => Assert.Equal(0.8f * 0.5f * 0.25f, s, 4));

        // A change of gain glides over a millisecond and a half rather than stepping (a step clicks).
        music.Volume = -80f;
        Array.Clear(buffer);
        AudioModule.Of(host.Engine).Render(buffer, 100, skipFresh: false);
        // Frame 31 is close to the middle of the ramp from 0.1 to 0, so about 0.05 is expected
        // there.
        Assert.InRange(buffer[2 * 31], 0.04f, 0.06f); // half way down the ramp
        Assert.All(buffer[(2 * SoftwareMixer.RAMP_FRAMES)..], s => Assert.Equal(0f, s));
    }

    /// <summary>
    /// Sample i of the ramp holds i / 400, so output sample 100 reads step * 100 / 400: a step of
    /// 0.5 gives 0.125, 1 gives 0.25 and 2 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 22050, 0.125f)]  // a 22,050 Hz clip steps half a sample per output sample
    [InlineData(2f, 44100, 0.5f)]    // pitch 2 moves two samples per output sample
    [InlineData(1f, 44100, 0.25f)]
    public void The_mixer_resamples_by_clip_rate_and_pitch(float pitch, int rate, float expectedMid)
    {
        using var host = new TestHost();
        // A ramp read back at output sample 100 tells the step size.
        var ramp = Enumerable.Range(0, 400).Select(i => i / 400f).ToArray();
        var source = new SceneObject("s").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("ramp", ramp, 1, rate);
        source.Pitch = pitch;
        source.Play();
        var buffer = new float[2 * 200];
        AudioModule.Of(host.Engine).Render(buffer, 200, skipFresh: false);
        Assert.Equal(expectedMid, buffer[2 * 100], 4);
        Assert.Equal(buffer[2 * 100], buffer[2 * 100 + 1]); // mono reaches both sides
    }

    [Fact]
    public void Clips_reject_bad_samples_with_a_clear_error()
    {
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new[] { 0f, float.NaN }));
        // Three samples do not divide into stereo frames.
        Assert.Throws<ArgumentException>(() => AudioClip.Create("x", new[] { 0f, 0f, 0f }, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("x", new[] { 0f }, 3));
        // 44,100 samples in two channels are 22,050 frames, which last 0.5 s at the default rate.
        Assert.Equal(0.5f, AudioClip.Create("x", new float[44100], 2).Length);
    }
}
