/*
 * Follows the music channel through cross-fades by watching both AudioSources on its scene object.
 * The new song goes into the source the channel reports, read through Incoming, while the old one
 * fades out in the other, found by Outgoing. MenuPlaying sets the common starting point, the menu
 * song at 0.8, from which tests start a fade, stop it or ask for it again. Frames are stepped by
 * hand, 60 to a second. The last two tests cover pitch limits and the stored switches.
 */
using Platform;
using ZQAudio;
using ZQCore;

namespace Framework.Tests.Audio;

/// <summary>The music channel's cross-fade seen from both of its sources, pitch guards, and the switches the manager keeps.</summary>
public sealed class AudioChannelFadeTests : IDisposable
{
    private readonly AudioFixture m_audio = new();
    /// <summary>
    /// Both clips carry a volume of 0.8, so the settled level is 0.8 whichever song plays. Four
    /// seconds outlast the frames stepped here, so a source that stops was stopped and did not run
    /// out.
    /// </summary>
    private readonly AudioClipReference m_menu = AudioFixture.Ref(AudioFixture.Tone(4f, "menu"), 0.8f);
    private readonly AudioClipReference m_game = AudioFixture.Ref(AudioFixture.Tone(4f, "game"), 0.8f);

    public void Dispose() => m_audio.Dispose();

    private AudioManager Manager => m_audio.Manager;
    private AudioChannel Music => Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
    private AudioSource Incoming => Music.GetAudioSource()!;

    /// <summary>
    /// Gives null while the channel's object holds only one source, so a test may drop the null
    /// check only after starting a timed fade.
    /// </summary>
    private AudioSource? Outgoing()
    {
        var sources = new List<AudioSource>();
        Music.SceneObject.GetComponents(sources);
        return sources.FirstOrDefault(s => !ReferenceEquals(s, Incoming));
    }

    private void MenuPlaying()
    {
        Manager.CrossFade(m_menu, 0f);
        m_audio.Host.Steps(10);
        Assert.Equal(0.8f, Incoming.Volume, 4);
    }

    [Fact]
    public void The_new_song_starts_silent_and_rises_while_the_old_one_falls_to_silence_and_stops()
    {
        MenuPlaying();
        Manager.CrossFade(m_game, 1f);
        // No frame has run since CrossFade, so the call itself must hand the old song to the other
        // source.
        Assert.Same(m_game.audioClip, Incoming.Clip);
        Assert.True(Incoming.IsPlaying);
        Assert.Equal(0f, Incoming.Volume);
        var old = Outgoing()!;
        Assert.Same(m_menu.audioClip, old.Clip);
        Assert.Equal(0.8f, old.Volume, 4);

        float lastIn = 0f, lastOut = old.Volume;
        // Seventy frames cover the 60 of the fade with ten to spare. Each volume is compared with
        // the frame before, so a single step the wrong way fails.
        for (int frame = 1; frame <= 70; frame++)
        {
            m_audio.Host.Step();
            Assert.True(Incoming.Volume >= lastIn, $"frame {frame}: the new song fell from {lastIn} to {Incoming.Volume}");
            // The old song is compared only while it plays; its volume after the stop is left
            // open.
            if (old.IsPlaying) Assert.True(old.Volume <= lastOut, $"frame {frame}: the old song rose from {lastOut} to {old.Volume}");
            // Half way, a straight fall from 0.8 gives 0.4 and a cosine curve 0.8 x 0.707 = 0.57;
            // the range admits both.
            if (frame == 30) Assert.InRange(old.Volume, 0.4f, 0.65f);
            lastIn = Incoming.Volume;
            lastOut = old.Volume;
        }
        Assert.False(old.IsPlaying);
        Assert.Equal(0.8f, Incoming.Volume, 4);
    }

    [Fact]
    public void A_cross_fade_with_no_time_switches_at_once_at_the_songs_volume()
    {
        MenuPlaying();
        Manager.CrossFade(m_game, 0f);
        Assert.Same(m_game.audioClip, Incoming.Clip);
        Assert.Equal(0.8f, Incoming.Volume, 4);
        // The pattern is false for null too, so having no second source passes as well as a
        // stopped one.
        Assert.False(Outgoing() is { IsPlaying: true });
    }

    [Fact]
    public void Stopping_during_a_cross_fade_silences_both_songs_for_good()
    {
        MenuPlaying();
        Manager.CrossFade(m_game, 1f);
        m_audio.Host.Steps(20);
        Manager.Stop(AudioManager.CHANNEL_MUSIC);
        // Forty frames of the fade were still to come at the stop, so a fade left running would
        // show within these 60.
        for (int frame = 0; frame < 60; frame++)
        {
            Assert.False(Incoming.IsPlaying, $"frame {frame}: the new song plays");
            Assert.False(Outgoing()!.IsPlaying, $"frame {frame}: the old song plays");
            m_audio.Host.Step();
        }
    }

    [Fact]
    public void Asking_again_for_the_song_a_running_cross_fade_brings_in_never_jumps_it_to_full_volume()
    {
        MenuPlaying();
        Manager.CrossFade(m_game, 1f);
        m_audio.Host.Steps(20);
        float before = Incoming.Volume;
        // After 20 of 60 frames the song is well below 0.8, so a jump to full volume would be
        // visible.
        Assert.InRange(before, 0.1f, 0.7f);

        Manager.CrossFade(m_game, 1f);
        // Starting the fade over from a lower level is allowed. No frame has run since the
        // request, so a rise could only be a jump.
        Assert.True(Incoming.Volume <= before, $"jumped from {before} to {Incoming.Volume}");
        Assert.Same(m_game.audioClip, Incoming.Clip);
        m_audio.Host.Steps(70);
        var sources = new List<AudioSource>();
        Music.SceneObject.GetComponents(sources);
        var playing = Assert.Single(sources, s => s.IsPlaying);
        Assert.Same(m_game.audioClip, playing.Clip);
        Assert.Equal(0.8f, playing.Volume, 4);
    }

    /// <summary>
    /// Infinity is treated like NaN and gives 1, not the upper limit of 3. Each value goes through
    /// Play and PlayOneShot, which must agree.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(5f, 3f)]
    [InlineData(1.5f, 1.5f)]
    public void A_pitch_that_is_not_a_number_plays_at_normal_pitch_and_others_are_held_to_0_to_3(float asked, float played)
    {
        var tone = AudioFixture.Ref(AudioFixture.Tone(1f));
        Manager.Play(tone, AudioManager.CHANNEL_SFX, pitch: asked);
        Assert.Equal(played, Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!.Pitch);
        Manager.PlayOneShot(tone, AudioManager.CHANNEL_MUSIC, pitch: asked);
        Assert.Equal(played, Incoming.Pitch);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_switch_set_alone_is_kept_by_the_manager(bool music)
    {
        if (music) Manager.MusicEnabled = false;
        else Manager.SFXEnabled = false;
        var core = Umbrella.Instance.Core!;
        // Read with the other value as the default, so a switch never written shows.
        Assert.Equal(!music, core.GetBool(AudioManager.MUSIC_ENABLED, music));
        // The switch that was not touched must be stored as well: with music true only
        // MusicEnabled is set, yet SFX_ENABLED must read true against a default of false.
        Assert.Equal(music, core.GetBool(AudioManager.SFX_ENABLED, !music));
    }
}
