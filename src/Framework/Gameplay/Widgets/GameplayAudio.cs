using ZQCore;

namespace ZQGameplay;

/// <summary>The sounds and switches the gameplay widgets use, when a scene supplies its own audio.</summary>
public interface IGameplayAudio
{
    /// <summary>The record sound of a new best score.</summary>
    void PlayNewRecord();

    /// <summary>One typing sound of the typewriter.</summary>
    void PlayTalk();

    bool MusicEnabled { get; set; }
    bool SfxEnabled { get; set; }
}

/// <summary>
/// Where the widgets reach audio: a scene's own <see cref="Service"/> if it installed one, otherwise the
/// audio facade (the standard sound list's NewRecord and Talk on the effects channel). Without either,
/// every sound is silent and both switches read on, their stored default.
/// </summary>
public static class GameplayAudio
{
    /// <summary>A scene's own audio; null uses the facade.</summary>
    public static IGameplayAudio? Service { get; set; }

    private static AudioAccess? Facade => Umbrella.Instance.Audio;

    public static void PlayNewRecord()
    {
        if (Service is { } s) s.PlayNewRecord();
        else if (Facade?.AudioSoundList is { } list) Tovali.PlaySFX(list.NewRecord, 0, true, false, null, AudioAccess.CHANNEL_SFX, 1f);
    }

    public static void PlayTalk()
    {
        if (Service is { } s) s.PlayTalk();
        else if (Facade?.AudioSoundList is { } list) Tovali.PlaySFX(list.Talk, 0, true, false, null, AudioAccess.CHANNEL_SFX, 1f);
    }

    public static bool MusicEnabled
    {
        get => Service?.MusicEnabled ?? Facade?.MusicEnabled ?? true;
        set
        {
            if (Service is { } s) s.MusicEnabled = value;
            else if (Facade is { } a) a.MusicEnabled = value;
        }
    }

    public static bool SfxEnabled
    {
        get => Service?.SfxEnabled ?? Facade?.SFXEnabled ?? true;
        set
        {
            if (Service is { } s) s.SfxEnabled = value;
            else if (Facade is { } a) a.SFXEnabled = value;
        }
    }
}
