using System.Numerics;
using Platform;
using UI;

/// <summary>
/// The built-in player. It plays the pointer as a person would: taps start on the start screen, holds the
/// hole open while nothing bad is about to pass over it, lets go for bad groups and bombs, and taps on through
/// the level-complete card once it has counted up. Below skill 1 it reacts late and now and then overlooks a
/// bad group; every draw comes from the shared seeded generator, so a seed repeats a run exactly.
/// </summary>
public sealed class AutoPlayer : IPointerSource
{
    /// <summary>How far from the hole's centre the open hole catches a piece: capsule radius × open scale, plus half a cube.</summary>
    public const float HOLE_REACH = 0.48f * 4f + 0.6f;
    /// <summary>How far ahead a sharp player reads the track, in seconds at the current speed.</summary>
    public const float LOOK_SECONDS = 0.1f;
    /// <summary>The slowest reaction, at skill 0.</summary>
    public const float MAX_REACTION_SECONDS = 0.5f;
    /// <summary>Chance to overlook a bad group or bomb, at skill 0.</summary>
    public const float MAX_OVERSIGHT = 0.6f;
    private const float TAP_DELAY_SECONDS = 0.8f;
    private const float TAP_DELAY_SLACK_SECONDS = 0.6f;
    private const float TAP_HOLD_SECONDS = 0.08f;
    private const float TAP_RETRY_SECONDS = 2f;
    private const int MAX_REMEMBERED = 32;

    private readonly Engine m_engine;
    private readonly float m_skill;
    private readonly TrackLookout m_lookout = new();
    private readonly List<Hazard> m_hazards = new(8);
    // Hazards already judged, with whether this player overlooks them.
    private readonly List<(SceneObject Group, int Life, bool Overlooked)> m_judged = new(MAX_REMEMBERED);

    private bool m_held;
    private bool m_wanted = true;
    private double m_reactAt;

    private UI.Screen? m_tapScreen;
    private double m_tapAt;
    private bool m_tapped;

    public AutoPlayer(Engine engine, float skill)
    {
        if (!(skill >= 0f && skill <= 1f)) throw new ArgumentOutOfRangeException(nameof(skill), skill, "skill is from 0 to 1");
        m_engine = engine;
        m_skill = skill;
    }

    public float Skill => m_skill;

    /// <summary>Whether the player holds the pointer at the moment.</summary>
    public bool Holding { get; private set; }

    public void Read(ref bool held, ref Vector2 position)
    {
        double now = m_engine.Clock.Seconds;
        position = Platform.Screen.Size * 0.5f;
        var screen = ScreenManager.Instance.OrNull()?.GetCurrentScreen();
        var hole = GameManager.Instance.OrNull()?.Player;
        bool started = hole != null && (hole.IsRunning || hole.IsFrozen || hole.IsMovingToEnd);
        bool tapping = screen is LevelCompleteScreen || (screen is StartScreen && !(started && m_tapped && screen == m_tapScreen));
        held = tapping ? Tap(screen!, now, started) : Play(now);
        Holding = held;
    }

    // A tap a moment after the screen came up; tapped again if the start screen did not take it.
    private bool Tap(UI.Screen screen, double now, bool started)
    {
        if (screen != m_tapScreen)
        {
            // A new attempt brings new groups: let go of the old ones, or they keep their whole track alive.
            m_judged.Clear();
            m_lookout.Forget();
            m_tapScreen = screen;
            m_tapped = false;
            m_tapAt = now + TAP_DELAY_SECONDS + (m_skill < 1f ? GameRandom.Range(0f, TAP_DELAY_SLACK_SECONDS) : 0f);
        }
        // The card waits for a tap: this player reads it to the end of its count first.
        if (screen is LevelCompleteScreen { IsSettled: false } && !m_tapped) m_tapAt = Math.Max(m_tapAt, now);
        if (m_tapped)
        {
            bool waiting = screen is StartScreen ? !started : screen is LevelCompleteScreen { IsLeaving: false };
            if (waiting && now >= m_tapAt + TAP_RETRY_SECONDS)
            {
                m_tapped = false;
                m_tapAt = now;
            }
            m_held = false;
            return false;
        }
        if (now < m_tapAt) return false;
        if (now < m_tapAt + TAP_HOLD_SECONDS) return true;
        m_tapped = true;
        // The hand comes to the run already lifted; it presses again as soon as the run wants it.
        m_held = false;
        m_wanted = false;
        m_reactAt = now;
        return false;
    }

    private bool Play(double now)
    {
        bool wanted = !DangerAhead();
        if (wanted != m_wanted)
        {
            m_wanted = wanted;
            m_reactAt = now + ReactionDelay();
        }
        if (m_held != m_wanted && now >= m_reactAt) m_held = m_wanted;
        return m_held;
    }

    private float ReactionDelay() => m_skill >= 1f ? 0f : (1f - m_skill) * MAX_REACTION_SECONDS * GameRandom.Range(0.5f, 1.5f);

    private bool DangerAhead()
    {
        float speed = GameManager.Instance.OrNull()?.CurrentMoveSpeed ?? 0f;
        m_lookout.FindHazards(-HOLE_REACH, HOLE_REACH + speed * LOOK_SECONDS, m_hazards);
        bool danger = false;
        for (int i = 0; i < m_hazards.Count; i++)
            if (!Overlooked(m_hazards[i])) danger = true;
        return danger;
    }

    // Each hazard is judged once, when it first comes into view (a group the pool lays out again is another hazard).
    private bool Overlooked(in Hazard hazard)
    {
        var group = hazard.Group;
        for (int i = 0; i < m_judged.Count; i++)
            if (ReferenceEquals(m_judged[i].Group, group) && m_judged[i].Life == hazard.Life) return m_judged[i].Overlooked;
        bool overlooked = m_skill < 1f && GameRandom.Value < (1f - m_skill) * MAX_OVERSIGHT;
        if (m_judged.Count == MAX_REMEMBERED) ForgetPassed();
        m_judged.Add((group, hazard.Life, overlooked));
        return overlooked;
    }

    private void ForgetPassed()
    {
        for (int i = m_judged.Count - 1; i >= 0; i--)
            if (Passed(m_judged[i].Group, m_judged[i].Life)) m_judged.RemoveAt(i);
        if (m_judged.Count == MAX_REMEMBERED) m_judged.RemoveAt(0);
    }

    // Destroyed, or back in the group pool (and maybe laid out again since, as another hazard).
    private static bool Passed(SceneObject group, int life)
    {
        if (group == null) return true;
        var prefab = group.GetComponent<VoxelPrefab>();
        return prefab != null && (prefab.HasLeft || prefab.Life != life);
    }
}
