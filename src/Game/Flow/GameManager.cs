using System.Collections;
using System.Numerics;
using Platform;
using UI;
using ZQCore.Utils;
using ZQGameplay;

/// <summary>
/// The game-flow controller: parses the level script once, keeps the looped and displayed
/// level numbers, builds and tears down the two tracks of each attempt, and owns the forward speed.
/// </summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public const string LOOPED_LEVEL_KEY = "LoopedLevel";
    public const string DISPLAY_LEVEL_KEY = "DisplayLevel";
    private const float SPEED_EASE_SECONDS = 0.5f;

    /// <summary>The stored looped level; before one is stored, the progress level.</summary>
    public static int StoredLoopedLevel(SettingsStore settings) => settings.GetInt(LOOPED_LEVEL_KEY, GameProgressManager.Level);

    /// <summary>The stored level number the player sees; the first level is 1.</summary>
    public static int StoredDisplayLevel(SettingsStore settings) => settings.GetInt(DISPLAY_LEVEL_KEY, 1);

    public Canvas? m_canvas;
    public SceneObject? m_veggieTrack;
    public PlayerHole? Player;
    /// <summary>The level script's text.</summary>
    public string m_chunkData = "";
    /// <summary>Where the script was read from (null for a script made in code).</summary>
    public string? m_scriptFile;

    [NoClone] private List<List<Command>> m_levelCommands = new();
    [NoClone] private int m_displayLevel;
    [NoClone] private int m_loopedLevel;
    [NoClone] private VeggieSpawner? m_spawner1;
    [NoClone] private VeggieSpawner? m_spawner2;
    [NoClone] private int m_currentCombo;
    public int MaxComboCubes = 2500;
    public float m_moveSpeed = 15f;
    public float m_comboSpeedMultiplier = 1.25f;
    public float CurrentMoveSpeed;
    [NoClone] private Vector3 m_endGoalSpawn;
    [NoClone] private RoutineHandle m_spawnRoutine;
    [NoClone] private RoutineHandle m_speedRoutine;
    [NoClone] private bool m_bombStop;
    [NoClone] private bool m_targetReached;
    // A won level played again from the level map: the counters stay where the player has got to.
    [NoClone] private int m_replayDisplay;
    [NoClone] private bool m_replayWon;
    [NoClone] private int m_lastWon;
    [NoClone] private GroupPool? m_groups;
    // The daily challenge's level, played in place of the script's until the run ends; it moves no counter either.
    [NoClone] private List<Command>? m_daily;
    [NoClone] private DateOnly m_dailyDate;
    [NoClone] private DailyLevel? m_dailyLevel;
    // Odd while a daily is being composed; moved on by whatever supersedes it.
    [NoClone] private int m_dailyTicket;

    /// <summary>The level number on show: the replayed one during a replay.</summary>
    public int DisplayLevel => m_replayDisplay > 0 ? m_replayDisplay : m_displayLevel;
    /// <summary>The looped level being played (palette, world, piece sets): the replayed one during a replay.</summary>
    public int LoopedLevel => m_daily != null ? Math.Min(DailyChallenge.LOOKS_LIKE_LEVEL, Math.Max(m_levelCommands.Count - 1, 0))
        : m_replayDisplay > 0 ? LoopedFor(m_replayDisplay - 1, m_levelCommands.Count) : m_loopedLevel;
    /// <summary>The level the player has reached, replay or not.</summary>
    public int ReachedDisplayLevel => m_displayLevel;
    /// <summary>True while a won level is played again.</summary>
    public bool IsReplay => m_replayDisplay > 0;
    /// <summary>The day whose daily challenge is played; null outside one.</summary>
    public DateOnly? DailyDate => m_daily != null ? m_dailyDate : null;

    /// <summary>
    /// Plays the daily challenge of a date in place of the script's levels, from a fresh attempt as soon as the chunk
    /// loader has composed it (two frames on); a later daily, replay or return to the level reached wins over it.
    /// </summary>
    public void PlayDaily(DateOnly date)
    {
        // Odd while composing: a second daily asked for meanwhile takes the next odd ticket.
        int ticket = m_dailyTicket += IsComposingDaily ? 2 : 1;
        DailyChallenge.Compose(date, level =>
        {
            if (this == null || ticket != m_dailyTicket) return;
            m_dailyTicket++;
            m_daily = level.Commands();
            m_dailyLevel = level;
            m_dailyDate = date;
            m_replayDisplay = 0;
            m_replayWon = false;
            ResetScene();
        });
    }

    /// <summary>True from <see cref="PlayDaily"/> until its level is in play: the attempt on show is about to go.</summary>
    public bool IsComposingDaily => m_dailyTicket % 2 == 1;

    /// <summary>The daily in play as the loader composed it; null outside one.</summary>
    public DailyLevel? Daily => m_daily != null ? m_dailyLevel : null;

    /// <summary>The level number of the last win (the one the level-complete card pays), 0 before any.</summary>
    public int LastWonDisplayLevel => m_lastWon;
    public int LevelCount => m_levelCommands.Count;

    /// <summary>The script level whose commands are played: the level counter, or the replayed level's.</summary>
    public int CommandLevel => m_replayDisplay > 0 ? Math.Min(m_replayDisplay - 1, Math.Max(m_levelCommands.Count - 1, 0)) : GameProgressManager.Level;

    /// <summary>
    /// The looped level of a 0-based level index: itself inside the script, then round the last five (as the wins
    /// move it on: past the last level the loop starts again five from the end).
    /// </summary>
    public static int LoopedFor(int level, int count)
    {
        if (count <= 0) return 0;
        level = Math.Max(level, 0);
        int loopStart = Math.Max(count - 5, 0);
        return level < count ? level : loopStart + (level - loopStart) % (count - loopStart);
    }

    /// <summary>
    /// Plays a won level again (a level below the one reached); its win pays and keeps its bests but moves no
    /// counter, and the attempt after it is the level reached again. A level not yet won is refused.
    /// </summary>
    public bool ReplayLevel(int displayLevel)
    {
        if (displayLevel < 1 || displayLevel >= m_displayLevel) return false;
        CancelDaily();
        m_daily = null;
        m_replayDisplay = displayLevel;
        m_replayWon = false;
        ResetScene();
        return true;
    }

    /// <summary>The groups the tracks are done with, laid out again instead of cloned.</summary>
    public GroupPool? Groups => m_groups;

    /// <summary>The last end point a track reported after recycling.</summary>
    public Vector3 SetEndGoalSpawn
    {
        set => m_endGoalSpawn = value;
    }

    public override void Init()
    {
        ScreenManager.Instance.OrNull()?.SetRootCanvas(m_canvas);
        m_levelCommands = ComandParser.Parse(m_chunkData, notes: null, m_scriptFile);
        m_loopedLevel = StoredLoopedLevel(Engine.Current.Settings);
        RepairLoopedLevel();
        m_displayLevel = StoredDisplayLevel(Engine.Current.Settings);
        RepairDisplayLevel();
        CurrentMoveSpeed = m_moveSpeed;
        if (m_groups == null) m_groups = new SceneObject("Group pool", Transform).AddComponent<GroupPool>();
        m_spawnRoutine = StartRoutine(Spawn());
    }

    /// <summary>
    /// A stored looped level from an older or edited script may lie outside this one: it goes back to where
    /// the level counter says the player is (inside the loop of the last five once past the script).
    /// </summary>
    private void RepairLoopedLevel()
    {
        int count = m_levelCommands.Count;
        if (count == 0 || (m_loopedLevel >= 0 && m_loopedLevel < count)) return;
        int repaired = LoopedFor(GameProgressManager.Level, count);
        GameLog.Warning($"The stored looped level {m_loopedLevel} is outside the level script's {count} levels; using {repaired}.");
        m_loopedLevel = repaired;
        Settings.SetInt(LOOPED_LEVEL_KEY, m_loopedLevel);
    }

    // Shown to the player as "Level N": one below 1 goes back to the level counter's.
    private void RepairDisplayLevel()
    {
        if (m_displayLevel >= 1) return;
        int repaired = GameProgressManager.Next(Math.Max(GameProgressManager.Level, 0));
        GameLog.Warning($"The stored {DISPLAY_LEVEL_KEY} {m_displayLevel} is below 1; using {repaired}.");
        m_displayLevel = repaired;
        Settings.SetInt(DISPLAY_LEVEL_KEY, m_displayLevel);
    }

    public void RegisterPlayer(PlayerHole player) => Player = player;

    /// <summary>
    /// Plays another level script (checked already) from the next spawn on: the live loop's swap. The level
    /// counters stay where they are unless the new script is shorter, when they are put back inside it.
    /// </summary>
    public void UseLevelScript(string text, string? scriptFile)
    {
        m_chunkData = text;
        m_scriptFile = scriptFile;
        m_levelCommands = ComandParser.Parse(text, notes: null, scriptFile);
        RepairLoopedLevel();
        if (m_levelCommands.Count > 0 && GameProgressManager.Level >= m_levelCommands.Count) GetLevelCommandList(GameProgressManager.Level);
    }

    /// <summary>Lays out the next spawn's tracks from another track template (the live loop's new voxel models).</summary>
    public void UseTrack(SceneObject track) => m_veggieTrack = track;

    /// <summary>Makes script level <paramref name="level"/> (0-based, held inside the script) the current one, as if reached by play.</summary>
    public void GoToLevel(int level)
    {
        if (m_levelCommands.Count == 0) return;
        level = Math.Clamp(level, 0, m_levelCommands.Count - 1);
        GameProgressManager.SetLevel(level);
        m_loopedLevel = level;
        Settings.SetInt(LOOPED_LEVEL_KEY, m_loopedLevel);
        m_displayLevel = level + 1;
        Settings.SetInt(DISPLAY_LEVEL_KEY, m_displayLevel);
    }

    /// <summary>One level's commands; an index past the script is held at the last level and stored so.</summary>
    public List<Command> GetLevelCommandList(int level)
    {
        if (m_daily != null) return m_daily;
        if (level >= m_levelCommands.Count)
        {
            level = m_levelCommands.Count - 1;
            GameProgressManager.SetLevel(level);
        }
        return m_levelCommands[Math.Max(level, 0)];
    }

    /// <summary>Back from a replay or the daily to the level reached (nothing to do outside them).</summary>
    public void EndReplay()
    {
        CancelDaily();
        if (m_replayDisplay == 0 && m_daily == null) return;
        m_daily = null;
        m_replayDisplay = 0;
        m_replayWon = false;
        ResetScene();
    }

    // A daily still being composed is not played.
    private void CancelDaily()
    {
        if (IsComposingDaily) m_dailyTicket++;
    }

    /// <summary>A level was won: the level numbers move on (the level-complete screen calls this on creation).</summary>
    public void LevelCompleted()
    {
        if (m_daily != null)
        {
            // Paid like any win, but it is no level of the map: no level's bests or counters move.
            m_lastWon = 0;
            return;
        }
        if (m_replayDisplay > 0)
        {
            // A replay's win moves nothing on; the next attempt is the level reached.
            m_lastWon = m_replayDisplay;
            m_replayWon = true;
            return;
        }
        m_lastWon = m_displayLevel;
        GameProgressManager.LevelCompleted();
        m_loopedLevel++;
        if (m_loopedLevel == m_levelCommands.Count) m_loopedLevel = GameProgressManager.Level - 5;
        Settings.SetInt(LOOPED_LEVEL_KEY, m_loopedLevel);
        m_displayLevel = GameProgressManager.Next(m_displayLevel);
        Settings.SetInt(DISPLAY_LEVEL_KEY, m_displayLevel);
    }

    /// <summary>Tears the attempt down and spawns a fresh one.</summary>
    public void ResetScene()
    {
        // A bomb's reset plays the replayed level again; the reset after its win goes back to the level reached.
        if (m_replayWon) m_replayDisplay = 0;
        m_replayWon = false;
        m_currentCombo = 0;
        StopSpeedRoutine();
        m_bombStop = false;
        m_targetReached = false;
        CurrentMoveSpeed = m_moveSpeed;
        // A spawn still waiting for its second track belongs to the attempt being torn down.
        if (m_spawnRoutine.IsRunning) StopRoutine(m_spawnRoutine);
        // The groups leave first, so the pool keeps them instead of losing them with their tracks.
        if (m_spawner1 != null)
        {
            m_spawner1.ReleaseGroups();
            Destroy(m_spawner1.SceneObject);
        }
        if (m_spawner2 != null)
        {
            m_spawner2.ReleaseGroups();
            Destroy(m_spawner2.SceneObject);
        }
        m_spawner1 = null;
        m_spawner2 = null;
        m_spawnRoutine = StartRoutine(Spawn());
    }

    /// <summary>The HUD's multiplier changed: ease to its speed (after a bomb only the reset moves the speed).</summary>
    public void UpdateComboCount(int newCombo)
    {
        m_currentCombo = newCombo;
        if (m_bombStop) return;
        StopSpeedRoutine();
        m_speedRoutine = StartRoutine(UpdateMoveSpeedForMultiplier());
    }

    /// <summary>A bomb has been eaten in this attempt: its reset is coming, so the attempt can no longer be won.</summary>
    public bool BombConsumedThisAttempt => m_bombStop;

    /// <summary>The HUD has reached this attempt's target: the win stands through the finish and the card.</summary>
    public void TargetReached() => m_targetReached = true;

    /// <summary>True once this attempt's target is reached.</summary>
    public bool HasReachedTarget => m_targetReached;

    public void BombConsumed(Bomb bomb)
    {
        // A bomb still between the hole and the finish only fizzes: it cannot take back a reached target.
        if (m_targetReached) return;
        Player.OrNull()?.BombAte(bomb);
        m_bombStop = true;
        StopSpeedRoutine();
        m_speedRoutine = StartRoutine(SlowMoveSpeedToStop());
    }

    /// <summary>One speed ease at a time: a new one starts from wherever the last one had got to.</summary>
    private void StopSpeedRoutine()
    {
        if (m_speedRoutine.IsRunning) StopRoutine(m_speedRoutine);
    }

    public IEnumerator Spawn()
    {
        if (m_canvas == null || m_canvas.Transform.ChildCount == 0) GameScreenManager.PushScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        else GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.START_SCREEN, false);
        GameplayEvents.SendRestartGameEvent();
        // Past the script the level counter is held at the last level before anything reads it, so the
        // palette (chosen by the looped level) is the same on every attempt at a level.
        if (m_levelCommands.Count > 0 && m_replayDisplay == 0) GetLevelCommandList(GameProgressManager.Level);
        // The scene is not rebuilt between levels, so its colours follow the new level from here.
        GameplayEvents.SendRecolourEvent();

        if (m_veggieTrack == null)
        {
            GameLog.Error("The game manager has no track template.");
            yield break;
        }
        m_spawner1 = Instantiate(m_veggieTrack).GetComponent<VeggieSpawner>();
        m_spawner1.OrNull()?.Initialise(true);
        // Lay the first track out now, not at its first frame: a spawn started inside a frame (every reset)
        // reaches the end of that frame before the track's first frame, and the second track starts at its end.
        m_spawner1.OrNull()?.EnsureLayout();
        yield return new WaitEndOfFrame();
        if (m_veggieTrack == null) yield break;
        m_spawner2 = Instantiate(m_veggieTrack).GetComponent<VeggieSpawner>();
        if (m_spawner1 == null || m_spawner2 == null) yield break;
        m_spawner1.RegisterAltTrack(m_spawner2);
        m_spawner2.RegisterAltTrack(m_spawner1);
        m_spawner2.Initialise(false);
    }

    public IEnumerator UpdateMoveSpeedForMultiplier() => EaseSpeed(m_moveSpeed + m_comboSpeedMultiplier * m_currentCombo);

    public IEnumerator SlowMoveSpeedToStop() => EaseSpeed(0f);

    private IEnumerator EaseSpeed(float target)
    {
        float timer = 0f;
        float start = CurrentMoveSpeed;
        while (timer < SPEED_EASE_SECONDS)
        {
            timer += Time.DeltaTime;
            CurrentMoveSpeed = start + (target - start) * Math.Min(timer / SPEED_EASE_SECONDS, 1f);
            yield return null;
        }
    }
}
