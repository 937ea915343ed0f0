using Platform;

namespace ZQAudio;

/// <summary>A clip with its own volume factor; a reference without a clip plays nothing.</summary>
public sealed class AudioClipReference
{
    public AudioClip? audioClip;
    public float volume = 1f;
}
