using Platform;

namespace ZQAudio;

/// <summary>A clip and its own volume factor, as the sound list and the widgets hold them.</summary>
public sealed class AudioClipReference
{
    public AudioClip? audioClip;
    public float volume = 1f;

    public AudioClipReference()
    {
    }

    public AudioClipReference(AudioClip? clip, float volume = 1f)
    {
        audioClip = clip;
        this.volume = volume;
    }

    public override string ToString() => audioClip?.Name ?? "(no clip)";
}
