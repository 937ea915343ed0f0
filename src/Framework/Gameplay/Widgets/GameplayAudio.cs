namespace ZQGameplay;

/// <summary>The sounds and switches the gameplay widgets use, as an audio service provides them.</summary>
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
/// Where the widgets reach audio. Without a service installed every sound is silent and both switches read
/// on (their stored default), so the widgets work in any scene.
/// </summary>
public static class GameplayAudio
{
    /// <summary>The audio service; null plays nothing.</summary>
    public static IGameplayAudio? Service { get; set; }

    public static void PlayNewRecord() => Service?.PlayNewRecord();

    public static void PlayTalk() => Service?.PlayTalk();

    public static bool MusicEnabled
    {
        get => Service?.MusicEnabled ?? true;
        set
        {
            if (Service is { } s) s.MusicEnabled = value;
        }
    }

    public static bool SfxEnabled
    {
        get => Service?.SfxEnabled ?? true;
        set
        {
            if (Service is { } s) s.SfxEnabled = value;
        }
    }
}
