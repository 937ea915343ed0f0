using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Plays every <see cref="PatternMovement"/> on its object one after another, wrapping or running
/// back and forth for ever. The time left over when one movement ends starts the next, and
/// movements shorter than that are skipped whole, so a chain keeps its timing at any frame rate.
/// </summary>
public sealed class Pattern : BaseBehaviour
{
    /// <summary>The sequence, in component order; collected on creation.</summary>
    public PatternMovement[] m_movements = Array.Empty<PatternMovement>();

    public float m_speedMultiplier = 1f;

    /// <summary>Start offset in seconds; later the time carried from one movement to the next.</summary>
    public float m_timeOffset;

    /// <summary>At the end of the sequence run it backwards, rather than wrapping to the first.</summary>
    public bool m_pingpong;

    public bool m_playOnStart = true;

    [NoClone] private int m_current = -1;
    [NoClone] private bool m_backWards;
    [NoClone] private Action<float>? m_onMovementDone;

    /// <summary>Index of the movement now playing (-1 before the first).</summary>
    public int Current => m_current;

    /// <summary>Running backwards, on a ping-pong's way back.</summary>
    public bool IsRunningBackwards => m_backWards;

    public PatternMovement? CurrentMovement => m_current >= 0 && m_current < m_movements.Length ? m_movements[m_current] : null;

    protected override void OnCreate() => CollectMovements();

    protected override void OnStart()
    {
        // Collected again: on an active object built in code, movements added after the pattern come
        // after its creation, and ones added before it were created without seeing it.
        CollectMovements();
        foreach (var movement in m_movements) movement.YieldToPattern();
        if (m_playOnStart) PlayNext();
    }

    private void CollectMovements()
    {
        var found = new List<PatternMovement>();
        SceneObject.GetComponents(found);
        m_movements = found.ToArray();
    }

    public void PlayPattern() => PlayNext();

    /// <summary>Back before the first movement, running forwards, as a new pattern stands.</summary>
    public void Rewind()
    {
        m_current = -1;
        m_backWards = false;
    }

    /// <summary>Moves to the next movement (or the previous one on the way back) and plays it.</summary>
    public void PlayNext()
    {
        Step();
        Play();
    }

    /// <summary>Plays the current movement with the carried time, skipping movements the time has already passed.</summary>
    public void Play()
    {
        if (m_movements.Length == 0) return;
        m_onMovementDone ??= OnMovementDone;
        // Iterative, and bounded: a sequence whose every movement lasts 0 s would otherwise never come to rest.
        int emptyInARow = 0;
        while (true)
        {
            if (m_current < 0 || m_current >= m_movements.Length) m_current = 0;
            var movement = m_movements[m_current];
            float o = m_timeOffset;
            float d = movement.m_duration;
            if (o >= 0f && o < d)
            {
                if (m_backWards) movement.PlayBackwards(m_onMovementDone, o, m_speedMultiplier);
                else movement.Play(m_onMovementDone, o, m_speedMultiplier);
                return;
            }
            if (o < 0f)
            {
                m_timeOffset = o + d;
                m_current -= 1;
            }
            else
            {
                // Skipped whole by a long frame: it still leaves its end pose for what follows.
                movement.ShowEndPose(m_backWards);
                m_timeOffset = o - d;
            }
            Step();
            if (d > 0f) emptyInARow = 0;
            else if (++emptyInARow > 2 * m_movements.Length + 2)
            {
                GameLog.Error($"Pattern on '{SceneObject.Name}' has no movement that lasts any time; it stops.");
                m_timeOffset = 0f;
                return;
            }
        }
    }

    /// <summary>Stops the current movement where it stands; <see cref="PlayPattern"/> goes on with the next.</summary>
    public void StopPattern()
    {
        var movement = CurrentMovement;
        if (movement != null) movement.Stop(false);
    }

    private void OnMovementDone(float residual)
    {
        m_timeOffset = residual;
        PlayNext();
    }

    private void Step()
    {
        m_current += m_backWards ? -1 : 1;
        if (m_backWards && m_current < 0)
        {
            m_current = 0;
            m_backWards = false;
        }
        else if (!m_backWards && m_current >= m_movements.Length)
        {
            if (m_pingpong)
            {
                m_backWards = true;
                m_current = m_movements.Length - 1;
            }
            else
            {
                m_current = 0;
            }
        }
    }
}
