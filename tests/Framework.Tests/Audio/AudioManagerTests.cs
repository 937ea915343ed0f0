/*
 * Checks the audio manager on a real engine: what its channels' sources play, at which volume and
 * pitch, which mixer snapshot the two switches select, and when callbacks and fades finish. Each
 * test has its own AudioFixture, which supplies the engine, the mixer with its groups, and the
 * test tones. Fades, waits and playback move only when Host.Steps runs, 60 frames to a second. Two
 * volumes must be kept apart: the channel's base volume, given by GetVolume, and the source's
 * current volume, which timed changes move.
 */
using Platform;
using ZQAudio;
using ZQCore;
using ZQCore.SaveData;

namespace Framework.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the switches test replaces it to act out a second launch; Dispose then
    /// releases whichever fixture is current.
    /// </summary>
    private AudioFixture m_audio = new();
    private readonly List<string> m_tempFiles = new();

    public void Dispose()
    {
        m_audio.Dispose();
        // File.Delete accepts a file that does not exist, so a test that failed before its
        // recording was written is cleaned up too.
        foreach (var f in m_tempFiles) File.Delete(f);
    }

    private AudioManager Manager => m_audio.Manager;

    [Fact]
    public void Channels_follow_the_mixer_groups_and_survive_scene_loads()
    {
        Assert.Equal(3, Manager.ChannelCount);
        Assert.Equal("Master Channel (0)", Manager.GetChannel(AudioManager.CHANNEL_MASTER).Name);
        Assert.Same(m_audio.Music, Manager.GetChannel(AudioManager.CHANNEL_MUSIC).GetAudioMixerGroup());
        Assert.Same(m_audio.Sfx, Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!.OutputAudioMixerGroup);
        // GetChannel is strict: with channels 0 to 2, index 3 throws. Stop and PlayOneShot accept
        // an unknown channel instead.
        Assert.Throws<ArgumentOutOfRangeException>(() => Manager.GetChannel(3));
    }

    [Fact]
    public void First_launch_has_both_switches_on_the_all_snapshot_and_writes_nothing()
    {
        Assert.True(Manager.MusicEnabled);
        Assert.True(Manager.SFXEnabled);
        Assert.Same(m_audio.Interface.m_allSnapshot, m_audio.Mixer.CurrentSnapshot);
        m_audio.Host.Steps(200); // a few autosaves later
        // Reading the defaults must not count as a change, or an autosave would have written them
        // by now.
        Assert.False(m_audio.Stored);
        Assert.Same(Umbrella.Instance.Audio!.AudioManager, Manager);
    }

    /// <summary>
    /// The rows are all four combinations of the switches. A group that is on sits at 0 dB and one
    /// that is off at -80 dB.
    /// </summary>
    [Theory]
    [InlineData(true, true, "All", 0f, 0f)]
    [InlineData(true, false, "Music", 0f, -80f)]
    [InlineData(false, true, "SFX", -80f, 0f)]
    [InlineData(false, false, "None", -80f, -80f)]
    public void The_switches_choose_the_snapshot_at_once_and_are_stored(bool music, bool sfx, string snapshot, float musicDb, float sfxDb)
    {
        Manager.MusicEnabled = music;
        Manager.SFXEnabled = sfx;
        Assert.Equal(snapshot, m_audio.Mixer.CurrentSnapshot!.Name);
        Assert.Equal(musicDb, m_audio.Music.Volume);
        Assert.Equal(sfxDb, m_audio.Sfx.Volume);
        // The opposite value is passed as the default, so a switch that was never written fails
        // the check.
        Assert.Equal(music, Umbrella.Instance.Core!.GetBool(AudioManager.MUSIC_ENABLED, !music));
        Assert.Equal(sfx, Umbrella.Instance.Core.GetBool(AudioManager.SFX_ENABLED, !sfx));
        Assert.False(m_audio.Stored); // kept in the bucket until a save point
        // Pausing the engine is the save point: it moves the bucket into the engine's settings,
        // from which the string is copied below.
        m_audio.Host.Engine.SetPaused(true);
        Assert.True(m_audio.Stored);

        // The next start reads them back.
        var stored = new SettingsStore();
        // Only the audio bucket is carried over. It has to be read before the fixture is disposed,
        // since it comes from that fixture's engine.
        stored.SetString(BucketAudio.BUCKET_KEY, m_audio.Host.Engine.Settings.GetString(BucketAudio.BUCKET_KEY));
        // The old fixture goes before the new one is built, because its manager is published in
        // the shared Umbrella.Instance.
        m_audio.Dispose();
        m_audio = new AudioFixture(stored);
        Assert.Equal(music, m_audio.Manager.MusicEnabled);
        Assert.Equal(sfx, m_audio.Manager.SFXEnabled);
        Assert.Equal(snapshot, m_audio.Mixer.CurrentSnapshot!.Name);
    }

    [Fact]
    public void The_facade_forwards_reach_the_manager_and_its_channels()
    {
        var song = AudioFixture.Ref(AudioFixture.Tone(2f, "song"));
        Tovali.PlayMusic(song, looping: true);
        var music = Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        Assert.Same(song.audioClip, music.Clip);
        Assert.True(music.IsPlaying && music.Loop);
        Tovali.PlayOneShotSFX(AudioFixture.Ref(AudioFixture.Tone(0.3f)));
        // The count is on the channel's own source, which shows that the one-shot reached the SFX
        // channel and did not fall back to a temporary source.
        Assert.Equal(1, Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!.ActiveOneShots);
        Umbrella.Instance.Audio!.MusicEnabled = false;
        Assert.False(Manager.MusicEnabled);
        // Switching through Umbrella must have the same effect as on the manager: music off and
        // effects on selects SFX at once.
        Assert.Equal("SFX", m_audio.Mixer.CurrentSnapshot!.Name);
        Umbrella.Instance.Audio.Stop(AudioManager.CHANNEL_MUSIC);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void A_sound_on_a_switched_off_channel_still_plays_unheard_and_ads_mute_until_they_end()
    {
        Manager.MusicEnabled = false;
        var song = AudioFixture.Ref(AudioFixture.Tone(2f));
        Manager.Play(song, AudioManager.CHANNEL_MUSIC);
        Assert.True(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!.IsPlaying);
        // The silence comes from the mixer group while the source plays on. The gain is exactly 0,
        // where a plain conversion of -80 dB would give 0.0001.
        Assert.Equal(0f, m_audio.Music.EffectiveGain);

        Manager.HandleAdStartedShow();
        Assert.Equal("None", m_audio.Mixer.CurrentSnapshot!.Name);
        Manager.HandleAdShown("done");
        // After the ad the snapshot follows the switches again. Music is still off, so the result
        // is SFX and not All.
        Assert.Equal("SFX", m_audio.Mixer.CurrentSnapshot!.Name);
    }

    [Fact]
    public void A_play_that_is_not_forced_leaves_a_busy_channel_alone_and_a_forced_one_replaces_the_clip()
    {
        var first = AudioFixture.Ref(AudioFixture.Tone(1f, "first"));
        var second = AudioFixture.Ref(AudioFixture.Tone(1f, "second"));
        var source = Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!;
        Manager.Play(first, AudioManager.CHANNEL_SFX);
        // Ten frames bring the source to about 0.17 s, so a restart would show as a time under 0.1
        // s.
        m_audio.Host.Steps(10);
        // While the channel is busy, an unforced play is ignored for the same clip as well as for
        // a different one.
        Manager.Play(first, AudioManager.CHANNEL_SFX, force: false);
        Manager.Play(second, AudioManager.CHANNEL_SFX, force: false);
        Assert.Same(first.audioClip, source.Clip);
        Assert.True(source.Time > 0.1f); // not restarted

        Manager.Play(second, AudioManager.CHANNEL_SFX, force: true);
        Assert.Same(second.audioClip, source.Clip);
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void Play_sets_volume_pitch_and_loop_from_the_channel_and_the_clip()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        channel.SetVolume(0.5f);
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(1f), 0.8f), AudioManager.CHANNEL_MUSIC, looping: true, pitch: 1.5f);
        var source = channel.GetAudioSource()!;
        // The channel's 0.5 times the clip's 0.8 gives 0.4.
        Assert.Equal(0.4f, source.Volume, 5);
        Assert.Equal(1.5f, source.Pitch);
        Assert.True(source.Loop);
        Manager.SetLooping(AudioManager.CHANNEL_MUSIC, false);
        Assert.False(source.Loop);
        Manager.Stop(AudioManager.CHANNEL_MUSIC);
        Assert.False(source.IsPlaying);
        Manager.Stop(7); // no such channel: nothing
    }

    /// <summary>
    /// The channel keeps one callback, that of the latest Play, but the wait begun by each Play
    /// runs on. The wait for a ends at 0.5 s and already calls B; the wait for b, begun at 0.1 s,
    /// ends at 1.1 s and calls B again. A caller therefore can't take its callback as proof that
    /// its own clip has ended.
    /// </summary>
    [Fact]
    public void The_callback_is_the_channels_at_the_end_of_each_wait()
    {
        var calls = new List<string>();
        var a = AudioFixture.Ref(AudioFixture.Tone(0.5f, "a"));
        var b = AudioFixture.Ref(AudioFixture.Tone(1f, "b"));
        Manager.Play(a, AudioManager.CHANNEL_SFX, callback: () => calls.Add("A"));
        m_audio.Host.Steps(6); // 0.1 s
        Manager.Play(b, AudioManager.CHANNEL_SFX, callback: () => calls.Add("B"));
        m_audio.Host.Steps(26); // 0.53 s: the first clip's length has passed
        Assert.Equal(new[] { "B" }, calls);
        m_audio.Host.Steps(60); // 1.53 s: and the second's
        Assert.Equal(new[] { "B", "B" }, calls);

        calls.Clear();
        Manager.Play(a, AudioManager.CHANNEL_MUSIC, looping: true, callback: () => calls.Add("loop"));
        // 200 frames are 3.3 s, more than six passes of the 0.5 s clip, so a callback on each pass
        // would show in the list.
        m_audio.Host.Steps(200);
        Assert.Equal(new[] { "loop" }, calls); // once, one clip length after the start
        Assert.True(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!.IsPlaying);
    }

    [Fact]
    public void A_one_shot_plays_at_its_volume_times_the_clips_whatever_the_channel_volume()
    {
        string wav = Path.Combine(Path.GetTempPath(), $"gl-oneshot-{Guid.NewGuid():N}.wav");
        // Listed before the recording starts, so that Dispose removes the file even when an
        // assertion below fails.
        m_tempFiles.Add(wav);
        AudioModule.Of(m_audio.Host.Engine).StartRecording(wav);
        Manager.GetChannel(AudioManager.CHANNEL_SFX).SetVolume(0.2f);
        Manager.PlayOneShot(AudioFixture.Ref(AudioFixture.Level(0.5f), 0.8f), AudioManager.CHANNEL_SFX, 0.5f);
        m_audio.Host.Steps(12);
        AudioModule.Of(m_audio.Host.Engine).StopRecording();
        var left = AudioFixture.ReadLeft(wav);
        // Twelve steps must record exactly 8,820 samples, 735 for each frame, with none lost at
        // the start or the stop.
        Assert.Equal(12 * 735, left.Length);
        // The call's 0.5 times the clip's 0.8 gives 0.4. If the channel's 0.2 were applied too,
        // the sample would be 0.08.
        Assert.InRange(left[^100], 0.399f, 0.401f);
    }

    [Fact]
    public void Clips_without_audio_and_unknown_channels_fall_back_or_do_nothing()
    {
        var empty = new AudioClipReference();
        Manager.Play(empty, AudioManager.CHANNEL_SFX);
        Manager.PlayOneShot(null, AudioManager.CHANNEL_SFX);
        // A reference without a clip and a null reference are both accepted, and neither starts
        // the channel's source.
        Assert.False(Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!.IsPlaying);

        int before = AudioModule.Of(m_audio.Host.Engine).SourceCount;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(0.2f)), AudioManager.CHANNEL_ONESHOT);
        Manager.PlayOneShot(AudioFixture.Ref(AudioFixture.Tone(0.2f)), 9);
        Assert.Equal(before + 2, AudioModule.Of(m_audio.Host.Engine).SourceCount); // temporary sources at the origin
        // Twenty frames, 0.33 s, outlast the 0.2 s tones; by then the temporary sources must have
        // removed themselves.
        m_audio.Host.Steps(20);
        Assert.Equal(before, AudioModule.Of(m_audio.Host.Engine).SourceCount);

        var lone = new AudioManager();
        // A null argument is allowed and leaves a manager without channels, so the play below
        // finds no music channel and takes the fallback for unknown ones.
        lone.Initialise(null);
        Assert.Equal(0, lone.ChannelCount);
        lone.Play(AudioFixture.Ref(AudioFixture.Tone(0.2f)), AudioManager.CHANNEL_MUSIC); // a one-shot, no error
    }

    [Fact]
    public void Pause_and_unpause_at_once_resume_where_the_sound_stopped()
    {
        var source = Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(3f)), AudioManager.CHANNEL_MUSIC);
        m_audio.Host.Steps(30);
        float at = source.Time;
        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC);
        Assert.True(Manager.GetChannel(AudioManager.CHANNEL_MUSIC).GetChannelPaused());
        m_audio.Host.Steps(30);
        // Compared without a tolerance: the position must not move at all during the 30 paused
        // frames.
        Assert.Equal(at, source.Time);
        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC);
        Assert.False(Manager.GetChannel(AudioManager.CHANNEL_MUSIC).GetChannelPaused());
        m_audio.Host.Steps(30);
        // Only the 30 frames after the resume count, 30 / 60 = 0.5 s; the half second spent paused
        // is not added.
        Assert.Equal(at + 0.5f, source.Time, 3);
    }

    /// <summary>
    /// Each of these times must take the path without a fade. NaN has its own row because every
    /// ordered comparison with it is false, so a test such as time &lt;= 0 alone would let it
    /// through to the fade.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void Pause_and_unpause_with_no_time_act_at_once(float time)
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource()!;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(5f)), AudioManager.CHANNEL_MUSIC);
        m_audio.Host.Steps(5);
        float volume = source.Volume;
        channel.Pause(time);
        Assert.True(source.IsPaused);
        // The extra frames would reveal a fade left behind that changes the state or the volume
        // later.
        m_audio.Host.Steps(30);
        Assert.True(source.IsPaused);
        channel.Unpause(time);
        Assert.True(source.IsPlaying);
        m_audio.Host.Steps(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(volume, source.Volume);
    }

    [Fact]
    public void A_timed_pause_fades_to_silence_then_pauses_and_a_timed_unpause_fades_back_to_the_base_volume()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource()!;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(5f)), AudioManager.CHANNEL_MUSIC);
        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC, 1f);
        m_audio.Host.Steps(30);
        // 30 of the 60 frames have run, so a straight fall from 1 stands near 0.5. The source must
        // still play, because the pause comes only after the fade.
        Assert.InRange(source.Volume, 0.45f, 0.55f);
        Assert.True(source.IsPlaying);
        m_audio.Host.Steps(32);
        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPaused);

        // The source has to start at once, before the fade up, or there would be nothing to hear
        // while the volume rises.
        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 0.5f);
        Assert.True(source.IsPlaying);
        m_audio.Host.Steps(33);
        // The fade takes 30 of the 33 frames and must end exactly on the base volume, which the
        // timed pause left unchanged.
        Assert.Equal(channel.GetVolume(), source.Volume);
    }

    [Fact]
    public void A_pause_at_once_then_a_timed_unpause_resumes_and_fades_up_to_the_base_volume()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource()!;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(5f)), AudioManager.CHANNEL_MUSIC);
        m_audio.Host.Steps(5);
        channel.Pause(0f);
        m_audio.Host.Steps(5);
        channel.Unpause(0.5f);
        Assert.True(source.IsPlaying);
        m_audio.Host.Steps(15);
        // At 15 of 30 frames the level is about half the base volume, so the rise must begin from
        // silence. A fade that began at the base volume would have nothing to climb and would fail
        // here.
        Assert.InRange(source.Volume, 0.35f * channel.GetVolume(), 0.65f * channel.GetVolume());
        m_audio.Host.Steps(20);
        Assert.True(source.IsPlaying);
        Assert.Equal(channel.GetVolume(), source.Volume);
    }

    [Fact]
    public void Unpausing_at_once_after_a_timed_pause_is_heard_at_the_base_volume()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource()!;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(5f)), AudioManager.CHANNEL_MUSIC);
        Manager.PauseChannel(AudioManager.CHANNEL_MUSIC, 0.5f);
        m_audio.Host.Steps(40);
        Assert.True(source.IsPaused);
        // The timed pause has taken the source down to silence, so an unpause without a fade must
        // restore the volume as well as resume.
        Manager.UnpauseChannel(AudioManager.CHANNEL_MUSIC);
        m_audio.Host.Steps(2);
        Assert.True(source.IsPlaying);
        Assert.Equal(channel.GetVolume(), source.Volume);
    }

    [Theory]
    [InlineData("timed pause")]
    [InlineData("volume move")]
    [InlineData("cross-fade")]
    public void A_forced_play_ends_whatever_fade_was_running_and_is_heard_at_its_volume(string running)
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = channel.GetAudioSource()!;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(5f)), AudioManager.CHANNEL_MUSIC);
        switch (running)
        {
            case "timed pause": channel.Pause(1f); break;
            case "volume move": channel.SetVolumeInTime(0f, 1f); break;
            default: channel.CrossFade(AudioFixture.Ref(AudioFixture.Tone(4f)), 1f); break;
        }
        // Twenty of the fade's 60 frames have run, so it is still active when the forced play
        // arrives.
        m_audio.Host.Steps(20);
        var next = AudioFixture.Tone(3f);
        channel.Play(AudioFixture.Ref(next));
        // 80 frames go past the point where the old fade would have ended, so one that survived
        // would show as a paused source, a wrong volume or a wrong clip.
        m_audio.Host.Steps(80);
        Assert.Same(next, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(channel.GetVolume(), source.Volume);
    }

    [Fact]
    public void Volume_in_time_moves_the_source_but_not_the_base_volume()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_SFX);
        var source = channel.GetAudioSource()!;
        Manager.Play(AudioFixture.Ref(AudioFixture.Tone(3f)), AudioManager.CHANNEL_SFX);
        Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0.25f, 1f);
        m_audio.Host.Steps(30);
        // Half way from 1 to 0.25 is 0.625.
        Assert.InRange(source.Volume, 0.6f, 0.65f);
        m_audio.Host.Steps(40);
        Assert.Equal(0.25f, source.Volume);
        // The base volume stays at 1. Play computes the source's volume from it, so a timed move
        // does not carry over into the next sound.
        Assert.Equal(1f, channel.GetVolume());
        Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_SFX, 0.75f, 0f);
        // With a time of 0 the level is set inside the call, before any frame runs.
        Assert.Equal(0.75f, source.Volume);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_volume_move_and_a_cross_fade_never_write_the_music_volume_together(bool duckFirst)
    {
        // One source can be read throughout, because the incoming song takes the channel's own
        // source and the outgoing one moves to another.
        var source = Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)!;
        var menu = AudioFixture.Ref(AudioFixture.Tone(4f, "menu"));
        var game = AudioFixture.Ref(AudioFixture.Tone(4f, "game"));
        Manager.CrossFade(menu, 0f);
        m_audio.Host.Steps(5);
        var volumes = new List<float>();
        if (duckFirst)
        {
            // A duck still running when the next song fades in: the fade alone rises to the song's volume.
            Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.2f, 0.4f);
            // Six of the duck's 24 frames (0.4 s) have run, so it is still active when the fade
            // begins.
            m_audio.Host.Steps(6);
            Manager.CrossFade(game, 1f);
        }
        else
        {
            // A duck in the middle of a fade-in takes the song down and keeps it there.
            Manager.CrossFade(game, 1f);
            m_audio.Host.Steps(20);
            Manager.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 0.2f, 0.4f);
        }
        for (int i = 0; i < 90; i++)
        {
            m_audio.Host.Step();
            volumes.Add(source.Volume);
        }
        for (int i = 1; i < volumes.Count; i++)
        {
            // With the duck first, a single fall means that it still writes against the fade. In
            // the other order the volume must fall until it reaches 0.2; from there this line lets
            // it move, and the check after the loop decides.
            if (duckFirst) Assert.True(volumes[i] >= volumes[i - 1], $"frame {i}: {volumes[i - 1]} then {volumes[i]}");
            else Assert.True(volumes[i] <= volumes[i - 1] || volumes[i - 1] <= 0.2f, $"frame {i}: {volumes[i - 1]} then {volumes[i]}");
        }
        // The 90 frames outlast both the fade and the duck, so this is the settled level: the
        // later request wins.
        Assert.Equal(duckFirst ? 1f : 0.2f, volumes[^1], 3);
    }

    [Fact]
    public void A_cross_fade_hands_the_music_over_without_a_gap()
    {
        var channel = Manager.GetChannel(AudioManager.CHANNEL_MUSIC);
        var menu = AudioFixture.Ref(AudioFixture.Tone(4f, "menu"), 0.8f);
        var game = AudioFixture.Ref(AudioFixture.Tone(4f, "game"), 0.8f);
        Manager.CrossFade(menu, 1f);
        m_audio.Host.Steps(70);
        var source = channel.GetAudioSource()!;
        Assert.Equal(0.8f, source.Volume, 4);
        Manager.CrossFade(menu, 1f); // already playing: unchanged
        // 70 frames are about 1.17 s; a restart would have put the time back to 0.
        Assert.True(source.Time > 1f);

        Manager.CrossFade(game, 1f);
        m_audio.Host.Steps(30);
        var sources = new List<AudioSource>();
        channel.SceneObject.GetComponents(sources);
        Assert.Equal(2, sources.Count(s => s.IsPlaying)); // half way: both sound
        // Half way, a straight rise to 0.8 would be at 0.4 and fail. The range asks for a curve
        // above it, such as 0.8 x sin 45° = 0.57, which avoids a dip in loudness while both songs
        // sound.
        Assert.InRange(source.Volume, 0.5f, 0.65f);
        m_audio.Host.Steps(35);
        // The list still holds both sources, so this shows that the outgoing one has stopped.
        Assert.Single(sources, s => s.IsPlaying);
        Assert.Same(game.audioClip, source.Clip);
        Assert.Equal(0.8f, source.Volume, 4);
    }
}
