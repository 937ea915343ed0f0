namespace Platform;

/// <summary>One playing sound: a clip, where in it (frames of the clip) and how many output frames are left to wait.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public long Delay;
    public float VolumeScale;
    public bool Active;

    /// <summary>Started in this frame: a silent clock does not advance it until the next.</summary>
    public bool Fresh;

    public void Start(AudioClip clip, long delay, float volumeScale)
    {
        Clip = clip;
        Position = 0;
        Delay = delay;
        VolumeScale = volumeScale;
        Active = true;
        Fresh = true;
    }

    public void Clear()
    {
        Clip = null;
        Position = 0;
        Delay = 0;
        Active = false;
        Fresh = false;
    }
}
