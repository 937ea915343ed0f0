namespace Platform;

/// <summary>One playing sound: a clip, where in it (frames of the clip) and how many output frames are left to wait.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;
    public double Position;
    public long Delay;
    public float VolumeScale;
    public bool Active;

    /// <summary>Place of this voice in the stereo field, added to its source's pan (-1 left, 1 right).</summary>
    public float Pan;

    /// <summary>The gains the last mixed sample had on each side (negative: none yet). A new gain ramps from them, so volume and pan steps never click.</summary>
    public float LastGainL, LastGainR;

    public readonly bool Heard => LastGainL > 0f || LastGainR > 0f;

    /// <summary>Output frames left of a fade to silence (a voice cut short fades out instead of clicking); 0 when it is not fading.</summary>
    public int ReleaseLeft;

    /// <summary>The frame it was started in (-1: between frames). That frame's time passed before it began, so the silent clock does not count it.</summary>
    public int StartFrame;

    public void Start(AudioClip clip, long delay, float volumeScale, float pan = 0f)
    {
        Pan = float.IsNaN(pan) ? 0f : Math.Clamp(pan, -1f, 1f);
        Clip = clip;
        Position = 0;
        Delay = delay;
        VolumeScale = volumeScale;
        Active = true;
        LastGainL = LastGainR = -1f;
        ReleaseLeft = 0;
        StartFrame = Engine.CurrentOrNull is { InFrame: true } e ? e.Clock.FrameCount : -1;
    }

    public void Clear()
    {
        Clip = null;
        Position = 0;
        Delay = 0;
        Active = false;
        Pan = 0f;
        LastGainL = LastGainR = -1f;
        ReleaseLeft = 0;
        StartFrame = -1;
    }
}
