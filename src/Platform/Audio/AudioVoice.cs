namespace Platform;

/// <summary>One playing sound: a clip, where in it (frames of the clip) and how many output frames are left to wait.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public long Delay;
    public float VolumeScale;
    public bool Active;

    /// <summary>The frame it was started in (-1: between frames). That frame's time passed before it began, so the silent clock does not count it.</summary>
    public int StartFrame;

    public void Start(AudioClip clip, long delay, float volumeScale)
    {
        Clip = clip;
        Position = 0;
        Delay = delay;
        VolumeScale = volumeScale;
        Active = true;
        StartFrame = Engine.CurrentOrNull is { InFrame: true } e ? e.Clock.FrameCount : -1;
    }

    public void Clear()
    {
        Clip = null;
        Position = 0;
        Delay = 0;
        Active = false;
        StartFrame = -1;
    }
}
