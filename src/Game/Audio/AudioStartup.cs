using Platform;
using ZQAudio;
using ZQAudio.Interface;

/// <summary>
/// Creates the process's audio manager from the scene's audio content when it is first switched
/// on, and starts making the game's sounds. It is the audio step of the start-up.
/// </summary>
public sealed class AudioStartup : Component
{
    public AudioInterface? m_audioInterface;

    protected override void OnCreate()
    {
        SoundLibrary.Prepare();
        if (AudioManager.Current is not null) return;
        var manager = new AudioManager();
        manager.Initialise(m_audioInterface);
        manager.Publish();
    }
}
