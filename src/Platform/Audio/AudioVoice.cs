namespace Platform;

/// <summary>One playing sound: a clip, where in it (frames of the clip) and how many output frames are left to wait.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public long Delay;
    public float VolumeScale;
    public bool Active;

    /// <summary>The gain the last mixed sample had (negative: none yet). A new gain ramps from it, so volume steps never click.</summary>
    public float LastGain;

    /// <summary>Output frames left of a fade to silence (a voice cut short fades out instead of clicking); 0 when it is not fading.</summary>
    public int ReleaseLeft;

    /// <summary>The frame it was started in (-1: between frames). That frame's time passed before it began, so the silent clock does not count it.</summary>
    public int StartFrame;

    public void Start(AudioClip clip, long delay, float volumeScale)
    {
        Clip = clip;
        Position = 0;
        Delay = delay;
        VolumeScale = volumeScale;
        Active = true;
        LastGain = -1f;
        ReleaseLeft = 0;
        StartFrame = Engine.CurrentOrNull is { InFrame: true } e ? e.Clock.FrameCount : -1;
    }

    public void Clear()
    {
        Clip = null;
        Position = 0;
        Delay = 0;
        Active = false;
        LastGain = -1f;
        ReleaseLeft = 0;
        StartFrame = -1;
    }
}
