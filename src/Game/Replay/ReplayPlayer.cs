using System.Numerics;
using Platform;

/// <summary>
/// Plays a replay at the input stage: each frame gets the recorded delta, pointer, hold key, back key and pause in place
/// of the host's, so the game cannot tell it from the player. Checks every attempt against the recorded one.
/// </summary>
public sealed class ReplayPlayer : IInputRelay
{
    private readonly Replay m_replay;
    private int m_frame = -1;
    private int m_step;
    private int m_attempt;
    private float m_delta = 1f / 60f;
    private bool m_held;
    private bool m_paused;
    private bool m_keyHeld;
    private Vector2 m_position;
    private ReplayStep m_now;

    public ReplayPlayer(Replay replay) => m_replay = replay;

    public Replay Replay => m_replay;

    /// <summary>Frames played so far.</summary>
    public int Frames => m_frame + 1;

    public bool Finished => m_frame + 1 >= m_replay.FrameCount;

    /// <summary>The first way the replay went other than recorded, or null.</summary>
    public string? Divergence { get; private set; }

    public bool OwnsPause => true;

    /// <summary>Moves to the next frame and gives its delta, for the caller to run the frame with.</summary>
    public float NextFrame()
    {
        m_frame++;
        m_now = default;
        if (m_step < m_replay.Steps.Count && m_replay.Steps[m_step].Frame == m_frame) m_now = m_replay.Steps[m_step++];
        if (m_now.Delta is { } dt) m_delta = dt;
        return m_delta;
    }

    public void Relay(ref InputFrame f)
    {
        if (m_now.Frame == m_frame)
        {
            if (m_now.Held is { } held) m_held = held;
            if (m_now.Position is { } at) m_position = at;
            if (m_now.Paused is { } paused) m_paused = paused;
            if (m_now.KeyHeld is { } key) m_keyHeld = key;
        }
        bool now = m_now.Frame == m_frame;
        f.Held = m_held;
        f.Position = ReplayRecorder.ToWindow(m_position);
        f.Pressed = now && m_now.Pressed;
        f.Released = now && m_now.Released;
        f.KeyHeld = m_keyHeld;
        f.KeyPressed = now && m_now.KeyPressed;
        f.Back = now && m_now.Back;
        f.Navigation = now ? m_now.Navigation : NavigationKeys.None;
        f.KeyCode = now ? m_now.KeyCode : 0;
        f.Paused = m_paused;
    }

    /// <summary>Compares an attempt that just ended with the recorded one at its place.</summary>
    public void Attempt(AttemptReport report)
    {
        var played = ReplayAttempt.Of(report, m_frame);
        int index = m_attempt++;
        if (Divergence is not null) return;
        if (index >= m_replay.Attempts.Count)
        {
            // A cut replay ends where it was cut: what it did not record cannot be told apart.
            if (!m_replay.Cut) Divergence = $"attempt {index + 1} ({played}) was not in the recorded run, which had {m_replay.Attempts.Count}";
            return;
        }
        var recorded = m_replay.Attempts[index];
        if (!recorded.SameAs(played)) Divergence = $"attempt {index + 1} was recorded as {recorded}, and played as {played}";
    }

    /// <summary>At the end of the replay: the recorded attempts that were never played count as going another way.</summary>
    public void End()
    {
        if (Divergence is null && m_attempt < m_replay.Attempts.Count)
            Divergence = $"the replay ended after {m_attempt} of the recorded run's {m_replay.Attempts.Count} attempts; attempt {m_attempt + 1} was recorded as {m_replay.Attempts[m_attempt]}";
    }
}
