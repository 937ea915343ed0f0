using System.Collections;
using System.Numerics;
using Platform;

/// <summary>
/// The player's hole. It stays where it is; while the pointer is held it opens and its trigger catches
/// pieces, when released it closes and the combo drains. It also counts the attempt's good pieces for the
/// best score, freezes after a bad piece, runs the bomb sequence and rolls into the finish circle.
/// </summary>
public sealed class PlayerHole : Component
{
    public const string BEST_SCORE_KEY = "BestScore";
    /// <summary>The best points of a won level, as the HUD showed them ("BestScore" keeps its piece count).</summary>
    public const string BEST_POINTS_KEY = "BestPoints";
    /// <summary>Idle drain ticks per second of game time, whatever the frame rate.</summary>
    public const float DRAIN_TICKS_PER_SECOND = 30f;
    private const float SCALE_SPEED = 20f;
    private const float SCALE_SECONDS = 0.15f;
    private const float FREEZE_SECONDS = 1f;
    private const float END_Z = 10f;
    private const float END_WAIT_SECONDS = 2.5f;
    private const float VOMIT_DELAY_SECONDS = 0.6f;
    private const float RESET_DELAY_SECONDS = 1.6f;

    public SphereCheck? m_sphereCheck;
    public ParticleSystem? m_psSparkleTrail;
    public ParticleSystem? m_psCubeVomit;
    public ParticleSystem? m_psComboGlow;
    public ParticleSystem? m_psFrozenGlow;
    private Vector3 m_minScale = new(0.3f, 0.3f, 0.3f);
    private Vector3 m_maxScale = new(4f, 3f, 4f);
    private Vector3 m_endScale = new(9f, 4f, 9f);
    [NoClone] private Vector3 m_startPosition;
    [NoClone] public RoutineHandle? FreezePlayerCR;
    [NoClone] private bool m_scaledUp;
    [NoClone] private bool m_isRunning;
    [NoClone] private int m_currentScore;
    [NoClone] private bool m_moveToEnd;
    [NoClone] private int m_rolledFrame = -1;
    [NoClone] private RoutineHandle m_bombRoutine;
    [NoClone] private RoutineHandle m_endRoutine;
    [NoClone] private bool m_inSequence;
    [NoClone] private double m_drainClock;
    [NoClone] private int m_currentPoints;
    [NoClone] private bool m_newBest;

    public Vector3 MinScale => m_minScale;
    public Vector3 MaxScale => m_maxScale;
    public Vector3 EndScale => m_endScale;
    public Vector3 StartPosition => m_startPosition;
    public bool IsRunning => m_isRunning;
    public bool IsScaledUp => m_scaledUp;
    public bool IsMovingToEnd => m_moveToEnd;
    public bool IsFrozen => FreezePlayerCR is { IsRunning: true };

    /// <summary>Good pieces eaten in this attempt, one per piece whatever its points.</summary>
    public int CurrentScore => m_currentScore;

    /// <summary>The level just won beat the best the player had seen (the level-complete card calls it out).</summary>
    public bool WonWithNewBest => m_newBest;

    /// <summary>Points of this attempt, counted as the HUD counts them.</summary>
    public int CurrentPoints => m_currentPoints;

    /// <summary>The best points of a won level; a store from before points were kept starts from its piece count.</summary>
    public static int BestPoints() => Settings.GetInt(BEST_POINTS_KEY, Settings.GetInt(BEST_SCORE_KEY, 0));

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.RestartedGame += GameplayEvents_RestartedGame;
        GameplayEvents.BlockAteEvent += GameplayEvents_BlockAteEvent;
        GameManager.Instance.OrNull()?.RegisterPlayer(this);
        // The flag is shared: a game that ended mid-freeze must not leave the next one unable to count.
        WorldObject.CanTriggerDeduction = true;
        m_startPosition = Transform.Position;
        Transform.LocalScale = m_minScale;
    }

    protected override void Update()
    {
        if (Time.IsStopped) return; // clicks on a menu or a dialog that stops time never reach the hole
        float dt = Time.DeltaTime;
        if (m_isRunning)
        {
            if (Input.Holding)
            {
                if (m_sphereCheck != null && !m_sphereCheck.ColliderEnabled) m_sphereCheck.ToggleCollider(true);
                Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, m_maxScale, MathF.Min(SCALE_SPEED * dt, 1f));
                m_scaledUp = true;
                m_drainClock = 0;
            }
            else
            {
                if (m_sphereCheck != null && m_sphereCheck.ColliderEnabled) m_sphereCheck.ToggleCollider(false);
                Transform.LocalScale = Vector3.Lerp(Transform.LocalScale, m_minScale, MathF.Min(SCALE_SPEED * dt, 1f));
                m_scaledUp = false;
                TickIdleDrain(dt);
            }
            var scale = Transform.LocalScale;
            if (m_psSparkleTrail != null) m_psSparkleTrail.Transform.LocalScale = scale;
            if (m_psComboGlow != null) m_psComboGlow.Transform.LocalScale = scale;
        }
        if (m_moveToEnd) RollToEnd();
    }

    /// <summary>
    /// One step of the roll into the circle, at most one a frame: the hole's own update and the finish's stop
    /// (<see cref="MoveToEnd"/>) both ask for it, so the roll starts in the frame the finish stops whichever updates first.
    /// </summary>
    private void RollToEnd()
    {
        if (m_rolledFrame == Time.FrameCount) return;
        m_rolledFrame = Time.FrameCount;
        float speed = GameManager.Instance.OrNull()?.CurrentMoveSpeed ?? 0f;
        Transform.Position += new Vector3(0f, 0f, speed * Time.DeltaTime);
        if (Transform.Position.Z >= END_Z)
        {
            m_moveToEnd = false;
            m_endRoutine = StartRoutine(ScaleUpAtEnd());
            GameplayEvents.SendLevelCompleteEvent();
        }
    }

    /// <summary>
    /// While closed the combo drains in ticks of game time, not frames, so 144 Hz drains no faster than 60 Hz.
    /// </summary>
    private void TickIdleDrain(float dt)
    {
        const double tick = 1.0 / DRAIN_TICKS_PER_SECOND;
        m_drainClock += dt;
        // The slack absorbs the rounding of two 1/60 s frames adding up to one tick.
        while (m_drainClock >= tick - 1e-6)
        {
            m_drainClock -= tick;
            GameplayEvents.SendIdleComboDrainEvent();
        }
    }

    public void GameplayEvents_GameStarted() => m_isRunning = true;

    public void GameplayEvents_BlockAteEvent(bool positive, float damage)
    {
        if (positive)
        {
            if (m_psSparkleTrail != null && !m_psSparkleTrail.IsPlaying) m_psSparkleTrail.Play();
            m_currentScore++;
            m_currentPoints += (int)damage;
        }
        else
        {
            m_sphereCheck.OrNull()?.ToggleCollider(false);
            if (FreezePlayerCR is not { IsRunning: true }) FreezePlayerCR = StartRoutine(FreezePlayer());
        }
    }

    public IEnumerator FreezePlayer()
    {
        if (m_psFrozenGlow != null) m_psFrozenGlow.SceneObject.SetActive(true);
        m_isRunning = false;
        yield return ScaleOver(m_minScale, SCALE_SECONDS);
        yield return new WaitSeconds(FREEZE_SECONDS);
        if (m_psFrozenGlow != null) m_psFrozenGlow.SceneObject.SetActive(false);
        FreezePlayerCR = null;
        // A finish or a bomb that began during the freeze keeps the pointer.
        if (!m_inSequence) m_isRunning = true;
        WorldObject.CanTriggerDeduction = true;
    }

    /// <summary>The finish circle has come close: roll into it, throwing what the hole catches.</summary>
    public void MoveToEnd()
    {
        m_sphereCheck.OrNull()?.ToggleCollider(true);
        m_sphereCheck.OrNull()?.ToggleJump(true);
        m_isRunning = false;
        m_inSequence = true;
        m_moveToEnd = true;
        if (Engine.CurrentOrNull is { InFrame: true } && !Time.IsStopped) RollToEnd();
    }

    public IEnumerator ScaleUpAtEnd()
    {
        yield return ScaleOver(m_endScale, SCALE_SECONDS);
        yield return new WaitSeconds(END_WAIT_SECONDS);
        LevelCompleted();
    }

    public void LevelCompleted()
    {
        // Against the best the start screen showed, before this win replaces it.
        m_newBest = m_currentPoints > BestPoints();
        if (m_currentScore > Settings.GetInt(BEST_SCORE_KEY, 0)) Settings.SetInt(BEST_SCORE_KEY, m_currentScore);
        // Compare with stored points only: the piece-count fallback is for showing an old store's best, and
        // points often come out below the pieces eaten.
        if (!Settings.HasKey(BEST_POINTS_KEY) || m_currentPoints > Settings.GetInt(BEST_POINTS_KEY, 0))
            Settings.SetInt(BEST_POINTS_KEY, m_currentPoints);
        GameScreenManager.ReplaceScreen(GameScreenManager.ScreenID.LEVEL_COMPLETE, false);
    }

    /// <summary>A bomb was eaten: stop reading the pointer and run the explosion and the reset.</summary>
    public void BombAte(Bomb bomb)
    {
        m_isRunning = false;
        m_inSequence = true;
        if (m_bombRoutine.IsRunning) return; // one explosion and one reset per attempt
        m_bombRoutine = StartRoutine(DelayBombVomit(bomb));
    }

    public IEnumerator DelayBombVomit(Bomb bomb)
    {
        yield return new WaitSeconds(VOMIT_DELAY_SECONDS);
        if (m_psCubeVomit != null) m_psCubeVomit.SceneObject.SetActive(true);
        if (bomb != null) bomb.Explode();
        yield return new WaitSeconds(RESET_DELAY_SECONDS);
        GameplayEvents.SendResetGameScreenEvent();
    }

    public void GameplayEvents_RestartedGame()
    {
        // Nothing of the last attempt runs on into this one: no freeze, drain, bomb or finish.
        StopHandle(ref FreezePlayerCR);
        if (m_bombRoutine.IsRunning) StopRoutine(m_bombRoutine);
        if (m_endRoutine.IsRunning) StopRoutine(m_endRoutine);
        if (m_psFrozenGlow != null) m_psFrozenGlow.SceneObject.SetActive(false);
        m_moveToEnd = false;
        m_scaledUp = false;
        Engine.Current.Input.ReleaseLatch(); // tap to toggle: a new attempt starts with the hole shut
        m_inSequence = false;
        m_drainClock = 0;
        m_currentPoints = 0;
        m_newBest = false;
        m_sphereCheck.OrNull()?.ToggleCollider(false);
        m_sphereCheck.OrNull()?.ToggleJump(false);
        WorldObject.CanTriggerDeduction = true;
        Transform.Position = m_startPosition;
        Transform.LocalScale = m_minScale;
        m_currentScore = 0;
        m_isRunning = false;
    }

    private void StopHandle(ref RoutineHandle? handle)
    {
        if (handle is { IsRunning: true } h) StopRoutine(h);
        handle = null;
    }

    /// <summary>Eases the local scale to a target over a duration, the first step at once and then one per frame.</summary>
    private IEnumerator ScaleOver(Vector3 target, float duration)
    {
        var start = Transform.LocalScale;
        float timer = 0f;
        while (timer < duration)
        {
            timer += Time.DeltaTime;
            Transform.LocalScale = Vector3.Lerp(start, target, MathF.Min(timer / duration, 1f));
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.RestartedGame -= GameplayEvents_RestartedGame;
        GameplayEvents.BlockAteEvent -= GameplayEvents_BlockAteEvent;
    }
}
