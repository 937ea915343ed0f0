namespace Platform;

/// <summary>Playback state of one layer of one animator.</summary>
internal sealed class AnimatorLayer
{
    public AnimatorState? State { get; set; }

    /// <summary>Seconds into the state; for a looping state it keeps growing across passes.</summary>
    public double Time { get; set; }

    /// <summary>The state was just entered: events at exactly the current time are still due.</summary>
    public bool Entered { get; set; }

    /// <summary>The frame the state was entered in (-1: between frames); that frame's pass shows the start pose without moving time.</summary>
    public int EnteredFrame { get; set; } = -1;

    /// <summary>Grows with every state change, so an advance knows when an event switched the state under it.</summary>
    public int Generation { get; set; }

    public ClipBinding? Binding { get; set; }

    public void Enter(AnimatorState? state, double time)
    {
        State = state;
        Time = time;
        Entered = state is not null;
        EnteredFrame = Engine.CurrentOrNull is { InFrame: true } e ? e.Clock.FrameCount : -1;
        Generation++;
        Binding = null;
    }
}
