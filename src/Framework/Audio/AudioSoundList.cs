namespace ZQAudio;

/// <summary>The game's standard sounds. Code plays the automatic click, the pop-up close, the record and the typewriter; the rest are content's to use.</summary>
[Platform.ShareOnClone]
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
