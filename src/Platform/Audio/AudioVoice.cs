namespace Platform;

/// <summary>One playing sound: a clip, where in it (frames of the clip) and how many output frames are left to wait.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public long Delay;
    public float VolumeScale;
    public bool Active;

    /// <summary>Started during this frame: the frame's time passed before it began, so the silent clock skips it once.</summary>
    public bool Fresh;

    public void Start(AudioClip clip, long delay, float volumeScale)
    {
        Clip = clip;
        Position = 0;
        Delay = delay;
        VolumeScale = volumeScale;
        Active = true;
        Fresh = Engine.CurrentOrNull?.InFrame ?? false;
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
