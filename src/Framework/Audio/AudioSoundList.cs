namespace ZQAudio;

/// <summary>The game's standard sounds.</summary>
public sealed class AudioSoundList
{
    public AudioClipReference ButtonPositive = new();
    public AudioClipReference ButtonNegative = new();
    public AudioClipReference AutoButton = new();
    public AudioClipReference Talk = new();
    public AudioClipReference NewRecord = new();
    public AudioClipReference MusicMain = new();
    public AudioClipReference MusicMenu = new();
}
