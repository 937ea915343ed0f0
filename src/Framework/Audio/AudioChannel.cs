using System.Collections;
using Platform;
using ZQCore.Utils;

namespace ZQAudio;

/// <summary>
/// One mixer group's player: a sound source routed to the group, the volume a play starts at,
/// the completion callback of the last play, pause and resume with fades, and a cross-fade for
/// music. Fades run on real time, as the mixer does.
/// </summary>
public sealed class AudioChannel : BaseBehaviour
{
    public float m_baseVolume = 1f;
    public AudioSource? m_audioSource;
    public AudioMixerGroup? m_audioMixerGroup;
    [NoClone] public Action? m_callback;
    [NoClone] public bool m_channelPaused;
    [NoClone] private bool m_fadedByPause;
    [NoClone] public RoutineHandle? m_pauseFn;

    // The outgoing sound of a cross-fade, on the same group.
    [NoClone] private AudioSource? m_fadeSource;
    [NoClone] private RoutineHandle? m_crossFadeFn;
    // A volume move (a duck); whatever plays or fades next on the channel stops it, so the volume has one writer.
    [NoClone] private RoutineHandle? m_volumeFn;
    [NoClone] private int m_volumeMoves;

    /// <summary>Routes a new sound source on this object to the group.</summary>
    public void Init(AudioMixerGroup mixerGroup)
    {
        m_audioMixerGroup = mixerGroup;
        m_audioSource = SceneObject.AddComponent<AudioSource>();
        m_audioSource.OutputAudioMixerGroup = mixerGroup;
    }

    /// <summary>The volume the next <see cref="Play"/> starts at (times the clip's own volume); the sound now playing keeps its volume.</summary>
    public void SetVolume(float volume = 1f) => m_baseVolume = volume;

    public float GetVolume() => m_baseVolume;

    public bool GetChannelPaused() => m_channelPaused;

    public void SetLooping(bool looping)
    {
        if (m_audioSource != null) m_audioSource.Loop = looping;
    }

    public AudioSource? GetAudioSource() => m_audioSource;

    public AudioMixerGroup? GetAudioMixerGroup() => m_audioMixerGroup;

    /// <summary>
    /// Plays a clip on the channel (ending any fade, cross-fade or volume move still running). A busy
    /// channel is left alone unless forced. The callback runs
    /// one clip length later: it is the channel's callback at that moment, so a later play's
    /// callback replaces this one's.
    /// </summary>
    public void Play(AudioClipReference? clip, ulong delay = 0, bool force = true, bool looping = false, Action? callback = null, float pitch = 1f)
    {
        var source = m_audioSource;
        if (clip?.audioClip is not { } audioClip || source == null) return;
        if (source.IsPlaying && !force) return;
        // A new clip ends whatever fade the last one was in: a pause fading out would silence and pause it.
        StopCrossFade();
        StopVolumeFade();
        StopPauseFade();
        source.Clip = audioClip;
        source.Pitch = SafePitch(pitch);
        m_callback = callback;
        source.Volume = m_baseVolume * clip.volume;
        m_fadedByPause = false;
        source.Loop = looping;
        StartRoutine(CallbackAfter(audioClip.Length));
        source.Play(delay);
    }

    /// <summary>Plays a clip once over whatever plays, at its own volume times <paramref name="volume"/> (the channel's base volume does not apply).</summary>
    public void PlayOneShot(AudioClipReference? clip, float volume = 1f, float pitch = 1f)
    {
        var source = m_audioSource;
        if (clip?.audioClip is not { } audioClip || source == null) return;
        source.PlayOneShot(audioClip, clip.volume * volume);
        source.Pitch = SafePitch(pitch);
    }

    public void Stop()
    {
        StopCrossFade();
        StopVolumeFade();
        if (m_audioSource != null) m_audioSource.Stop();
    }

    /// <summary>Pauses the channel: at once, or after fading to silence over some seconds.</summary>
    public void Pause(float time = 0f)
    {
        m_channelPaused = true;
        var source = m_audioSource;
        if (source == null) return;
        // No time (or a negative one) means at once; a fade still running would undo it.
        if (!(time > 0f) || MathUtil.Approximately(time, 0f))
        {
            StopPauseFade();
            source.Pause();
            return;
        }
        StopPauseFade();
        StopVolumeFade();
        m_fadedByPause = true;
        m_pauseFn = StartRoutine(Fade(0f, time));
    }

    /// <summary>Resumes the channel: at once, or fading back up to the base volume over some seconds.</summary>
    public void Unpause(float time = 0f)
    {
        m_channelPaused = false;
        var source = m_audioSource;
        if (source == null) return;
        // No time (or a negative one) means at once; a fade still running would undo it.
        if (!(time > 0f) || MathUtil.Approximately(time, 0f))
        {
            StopPauseFade();
            // A timed pause took the volume down with it; resuming at once must be heard.
            if (m_fadedByPause) source.Volume = m_baseVolume;
            m_fadedByPause = false;
            source.UnPause();
            return;
        }
        StopPauseFade();
        StopVolumeFade();
        m_fadedByPause = false;
        if (source.IsPaused)
        {
            // Paused at once, the source kept its volume: start it from silence so that it fades up.
            source.Volume = 0f;
            source.UnPause();
        }
        m_pauseFn = StartRoutine(Fade(m_baseVolume, time));
    }

    /// <summary>
    /// Moves to another clip over some seconds: the sound playing now fades out while the new one
    /// fades in to the base volume times its own. Nothing changes when that clip is already playing.
    /// </summary>
    public void CrossFade(AudioClipReference? clip, float seconds, bool looping = true)
    {
        var source = m_audioSource;
        if (clip?.audioClip is not { } audioClip || source == null) return;
        float target = m_baseVolume * clip.volume;
        StopVolumeFade();
        if (ReferenceEquals(source.Clip, audioClip) && source.IsPlaying && m_crossFadeFn is not { IsRunning: true })
        {
            source.Volume = target;
            return;
        }
        StopCrossFade();
        StopPauseFade();
        m_channelPaused = false;
        m_fadedByPause = false;
        if (source.IsPlaying && source.Clip is { } old && seconds > 0f)
        {
            if (m_fadeSource == null)
            {
                m_fadeSource = SceneObject.AddComponent<AudioSource>();
                m_fadeSource.OutputAudioMixerGroup = m_audioMixerGroup;
            }
            m_fadeSource.Clip = old;
            m_fadeSource.Loop = source.Loop;
            m_fadeSource.Pitch = source.Pitch;
            m_fadeSource.Volume = source.Volume;
            m_fadeSource.Play();
            m_fadeSource.Time = source.Time;
        }
        source.Stop();
        source.Clip = audioClip;
        source.Loop = looping;
        source.Pitch = 1f;
        source.Volume = seconds > 0f ? 0f : target;
        source.Play();
        if (seconds > 0f) m_crossFadeFn = StartRoutine(CrossFadeRoutine(target, seconds));
    }

    private IEnumerator CrossFadeRoutine(float target, float seconds)
    {
        var incoming = m_audioSource;
        var outgoing = m_fadeSource;
        int moves = m_volumeMoves;
        float startOut = outgoing != null && outgoing.IsPlaying ? outgoing.Volume : 0f;
        float t = 0f;
        while (t < seconds)
        {
            yield return null;
            t += Time.UnscaledDeltaTime;
            float k = MathF.Min(t / seconds, 1f);
            // Equal-power curves keep the loudness even through the middle of the fade.
            // A volume move started since (a duck) owns the incoming sound's volume; the old one still fades out.
            if (incoming != null && moves == m_volumeMoves) incoming.Volume = target * MathF.Sin(k * MathF.PI / 2f);
            if (outgoing != null) outgoing.Volume = startOut * MathF.Cos(k * MathF.PI / 2f);
        }
        if (outgoing != null) outgoing.Stop();
        m_crossFadeFn = null;
    }

    private void StopCrossFade()
    {
        if (m_crossFadeFn is { } h)
        {
            StopRoutine(h);
            m_crossFadeFn = null;
        }
        if (m_fadeSource != null && m_fadeSource.IsPlaying) m_fadeSource.Stop();
    }

    /// <summary>
    /// Moves the source's volume (not the base volume) to <paramref name="volume"/> over some seconds, at once
    /// for no time. It replaces a move still running; a play, cross-fade, stop or timed pause ends it.
    /// </summary>
    public void SetVolumeInTime(float volume, float time)
    {
        var source = m_audioSource;
        if (source == null) return;
        StopVolumeFade();
        m_volumeMoves++;
        if (!(time > 0f))
        {
            source.Volume = volume;
            return;
        }
        m_volumeFn = StartRoutine(VolumeRoutine(source, volume, time));
    }

    private IEnumerator VolumeRoutine(AudioSource source, float volume, float time)
    {
        float start = source.Volume;
        float timer = 0f;
        while (timer < time)
        {
            timer += Time.UnscaledDeltaTime;
            if (source == null) yield break;
            source.Volume = start + (volume - start) * MathF.Min(timer / time, 1f);
            yield return null;
        }
        if (source != null) source.Volume = volume;
        m_volumeFn = null;
    }

    private void StopVolumeFade()
    {
        if (m_volumeFn is { } h)
        {
            StopRoutine(h);
            m_volumeFn = null;
        }
    }

    private void StopPauseFade()
    {
        if (m_pauseFn is { } h)
        {
            StopRoutine(h);
            m_pauseFn = null;
        }
    }

    private IEnumerator Fade(float target, float time)
    {
        var source = m_audioSource;
        if (source == null) yield break;
        float start = source.Volume;
        if (start <= 0f && target > 0f) source.UnPause();
        while (true)
        {
            if (MathUtil.Approximately(source.Volume, target))
            {
                source.Volume = target;
                if (target <= 0f) source.Pause();
                m_pauseFn = null;
                yield break;
            }
            float step = (target - start) * Time.UnscaledDeltaTime / time;
            float v = source.Volume + step;
            source.Volume = target >= start ? MathF.Min(v, target) : MathF.Max(v, target);
            yield return null;
        }
    }

    private IEnumerator CallbackAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        m_callback?.Invoke();
    }

    private static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(pitch, 0f, 3f) : 1f;
}
