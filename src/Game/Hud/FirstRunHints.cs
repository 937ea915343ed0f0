using System.Diagnostics.CodeAnalysis;
using Platform;

/// <summary>
/// Short hints on the first levels of a fresh install, each at the moment it applies and until the player has
/// done it once: hold to open the hole, let go before a spiky group, keep a bomb out. Done hints are stored and
/// never come back.
/// </summary>
public sealed class FirstRunHints : Component
{
    public enum Hint { None, Hold, LetGo, Bomb }

    public const string HOLD_KEY = "HINT_HOLD_DONE";
    public const string LET_GO_KEY = "HINT_LET_GO_DONE";
    public const string BOMB_KEY = "HINT_BOMB_DONE";
    /// <summary>Hints only on the first levels: later the player is on their own.</summary>
    public const int LAST_LEVEL = 3;
    /// <summary>A group between these distances is what the hint is about; nearer, it is too late to react.</summary>
    public const float NEAR_Z = 32f, TOO_LATE_Z = 8f;
    /// <summary>Behind the open hole and its catch: a group here has gone by.</summary>
    public const float PASSED_Z = -4f;
    private const int SCAN_FRAMES = 6;

    /// <summary>The hints' texts (keys of <see cref="Strings"/>).</summary>
    public const string HOLD_TEXT = "hint.hold", LET_GO_TEXT = "hint.let_go", BOMB_TEXT = "hint.bomb";
    public static readonly string[] TEXTS = { HOLD_TEXT, LET_GO_TEXT, BOMB_TEXT };

    public SceneObject? Panel { get; set; }
    public Text? Label { get; set; }

    [NoClone] private Hint m_shown;
    [NoClone] private VoxelPrefab? m_watchBad, m_watchBomb;
    [NoClone] private int m_watchBadLife, m_watchBombLife;
    [NoClone] private bool m_badEaten;
    [NoClone] private int m_frame;
    [NoClone] private readonly List<VoxelPrefab> m_groups = new();

    public Hint Shown => m_shown;

    public static bool IsDone(SettingsStore settings, Hint hint) => settings.GetInt(Key(hint)) != 0;

    private static string Key(Hint hint) => hint switch
    {
        Hint.Hold => HOLD_KEY,
        Hint.LetGo => LET_GO_KEY,
        _ => BOMB_KEY,
    };

    protected override void OnCreate()
    {
        GameplayEvents.BlockAteEvent += GameplayEvents_BlockAteEvent;
        Show(Hint.None);
    }

    protected override void OnDestroy() => GameplayEvents.BlockAteEvent -= GameplayEvents_BlockAteEvent;

    private void GameplayEvents_BlockAteEvent(bool positive, float damage)
    {
        if (!positive) m_badEaten = true;
    }

    protected override void Update()
    {
        var settings = Engine.Current.Settings;
        bool holdDone = IsDone(settings, Hint.Hold), letGoDone = IsDone(settings, Hint.LetGo), bombDone = IsDone(settings, Hint.Bomb);
        var gm = GameManager.Instance;
        var hole = gm.OrNull()?.Player;
        if ((holdDone && letGoDone && bombDone) || gm == null || hole == null || gm.DisplayLevel > LAST_LEVEL)
        {
            Show(Hint.None);
            return;
        }
        // A press on a menu or a dialog that stops time is not a hold of the hole.
        if (!holdDone && hole.IsRunning && Input.Holding && !Time.IsStopped) Done(Hint.Hold);

        // The hold comes first: a bomb or a spiky group cannot be swallowed by a hole never opened.
        if (!IsDone(settings, Hint.Hold))
        {
            Show(hole.IsRunning ? Hint.Hold : Hint.None);
            return;
        }
        if (m_frame++ % SCAN_FRAMES == 0) Scan(letGoDone, bombDone);
        // A watched group that went by without the hole eating what it warned of: the player has done it.
        // (A destroyed group reads as null here, and one back in the group pool as gone: eaten or cleared, it warned of nothing the player let by.)
        if (Gone(m_watchBomb, m_watchBombLife) || m_watchBomb.Transform.Position.Z < PASSED_Z)
        {
            if (!Gone(m_watchBomb, m_watchBombLife) && StillOnTrack(m_watchBomb)) Done(Hint.Bomb);
            m_watchBomb = null;
        }
        if (Gone(m_watchBad, m_watchBadLife) || m_watchBad.Transform.Position.Z < PASSED_Z)
        {
            if (!Gone(m_watchBad, m_watchBadLife) && !m_badEaten) Done(Hint.LetGo);
            m_watchBad = null;
        }

        Hint want = Hint.None;
        if (m_watchBomb != null && !IsDone(settings, Hint.Bomb)) want = Hint.Bomb;
        else if (m_watchBad != null && !IsDone(settings, Hint.LetGo)) want = Hint.LetGo;
        Show(want);
    }

    // The nearest bomb and bad group coming up to the hole.
    private void Scan(bool letGoDone, bool bombDone)
    {
        if ((letGoDone || m_watchBad != null) && (bombDone || m_watchBomb != null)) return;
        Engine.Current.Scenes.FindActiveComponents(m_groups);
        foreach (var g in m_groups)
        {
            float z = g.Transform.Position.Z;
            if (z > NEAR_Z || z < TOO_LATE_Z) continue;
            if (g.IsBomb)
            {
                if (!bombDone && m_watchBomb == null)
                {
                    m_watchBomb = g;
                    m_watchBombLife = g.Life;
                }
            }
            else if (!letGoDone && m_watchBad == null && IsBad(g))
            {
                m_watchBad = g;
                m_watchBadLife = g.Life;
                m_badEaten = false;
            }
        }
        m_groups.Clear();
    }

    // Destroyed, or back in the group pool (and maybe laid out again as another group since).
    private static bool Gone([NotNullWhen(false)] VoxelPrefab? group, int life) => group == null || group.HasLeft || group.Life != life;

    // A swallowed bomb left its group as it fell (it lags behind and sinks); one that went by still rides with it.
    private static bool StillOnTrack(VoxelPrefab group)
    {
        var pieces = group.Pieces;
        var at = group.Transform.Position;
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i] == null || !pieces[i].m_isBomb) continue;
            var p = pieces[i].Transform.Position;
            if (MathF.Abs(p.Z - at.Z) > 0.3f || p.Y < at.Y) return false;
        }
        return true;
    }

    private static bool IsBad(VoxelPrefab group)
    {
        var pieces = group.Pieces;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i] != null && pieces[i].m_canDamage) return true;
        return false;
    }

    private void Done(Hint hint)
    {
        Engine.Current.Settings.SetInt(Key(hint), 1);
    }

    private void Show(Hint hint)
    {
        if (hint == m_shown && Panel != null && Panel.ActiveSelf == (hint != Hint.None)) return;
        m_shown = hint;
        if (Label != null && hint != Hint.None)
            Label.ShowKey(hint switch { Hint.Hold => HOLD_TEXT, Hint.LetGo => LET_GO_TEXT, _ => BOMB_TEXT });
        if (Panel != null) Panel.SetActive(hint != Hint.None);
    }
}
