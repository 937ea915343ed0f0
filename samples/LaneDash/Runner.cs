using System.Numerics;
using Platform;
using ZQGameplay;

namespace LaneDash;

/// <summary>
/// The player: holding runs, letting go stops. The track is composed a scenario ahead and cleaned behind; each
/// checkpoint reached adds time to the count-down. A hazard's touch or the clock's end finishes the run.
/// </summary>
public sealed class Runner : Component
{
    public const float TOP_SPEED = 7f;
    public const float START_SECONDS = 20f;
    public const float CHECKPOINT_SECONDS = 8f;
    public static readonly Vector3 HALF = new(0.35f, 0.35f, 0.35f);

    public Transform? Camera;
    public TimerWidget? Timer;
    public RankedPlayer? Me;
    public Text? DistanceLabel;
    public Text? Banner;
    public Text? Footer;
    public bool Autoplay;
    public Action<Runner>? Finished;

    [NoClone] private float m_z = 1f;
    [NoClone] private float m_height;
    [NoClone] private float m_speed;
    [NoClone] private int m_newest = -1;
    [NoClone] private readonly List<Hazard> m_hazards = new();
    [NoClone] private bool m_waitForRelease;

    public float Distance => m_z - 1f;

    /// <summary>The newest scenario composed (the one ahead).</summary>
    public int Newest => m_newest;
    public int Checkpoints { get; private set; }
    public bool Running { get; private set; }
    public string Ending { get; private set; } = "";
    public bool Over => Ending.Length > 0;

    protected override void OnStart()
    {
        var manager = ScenarioManager.Instance!;
        manager.Configure(ScenarioManager.Loader.SCALE_DIFFICULTY, null, false);
        manager.CleanAll(null);
        Compose(resetPosition: true);
        _ = Ranking.Instance; // made in a running scene, so it sorts at each late update
        m_waitForRelease = Input.Holding;
        Place();
    }

    protected override void Update()
    {
        if (Over)
        {
            // A run over waits for a fresh tap (the hold that ended it does not count).
            if (Input.PointerUp && !m_waitForRelease) Finished?.Invoke(this);
            m_waitForRelease &= Input.Holding;
            return;
        }
        if (m_waitForRelease)
        {
            m_waitForRelease = Input.Holding;
            return;
        }
        bool go = Autoplay ? AutoHold() : Input.Holding;
        if (go && !Running)
        {
            Running = true;
            Timer?.StartCountDown(START_SECONDS, () => End("Out of time"));
            if (Banner != null) Banner.Value = "";
            if (Footer != null) Footer.Value = "";
        }
        if (!Running) return;

        float dt = Time.DeltaTime;
        m_speed = go ? MathF.Min(TOP_SPEED, m_speed + 18f * dt) : MathF.Max(0f, m_speed - 30f * dt);
        m_z += m_speed * dt;
        Place();
        // Progress through a scenario is measured up its climb: full on the checkpoint's flat.
        if (ScenarioManager.Instance!.CalculateProgress(m_height) >= 0.999f)
        {
            Checkpoints++;
            Timer?.AddTime(CHECKPOINT_SECONDS);
            Compose(resetPosition: false);
        }
        if (Me != null) Me.SetPoints((int)Distance);
        if (DistanceLabel != null) DistanceLabel.SetNumber((long)Distance);

        var centre = Transform.Position;
        foreach (var h in Hazards())
        {
            if (h.Touches(centre, HALF))
            {
                End("Hit!");
                return;
            }
        }
    }

    private void End(string why)
    {
        if (Over) return;
        Ending = why;
        Running = false;
        Timer?.PauseTimer();
        m_waitForRelease = Input.Holding;
        int best = Settings.GetInt(LaneDashGame.BEST_KEY);
        bool record = (int)Distance > best;
        if (record) Settings.SetInt(LaneDashGame.BEST_KEY, (int)Distance);
        if (Banner != null) Banner.Value = why;
        if (Footer != null)
            Footer.Value = $"{(int)Distance} m{(record ? ", a new best!" : $", best {best} m")}\nTap to run again";
    }

    private List<Hazard> Hazards()
    {
        m_hazards.Clear();
        Engine.Current.Scenes.FindActiveComponents(m_hazards);
        return m_hazards;
    }

    // The bot: it stops while a hazard is about to cross the lane just ahead, and runs otherwise.
    private bool AutoHold()
    {
        var p = Transform.Position;
        foreach (var h in Hazards())
        {
            var q = h.Transform.Position;
            float ahead = q.Z - p.Z;
            if (ahead > 0.2f && ahead < 2.6f && MathF.Abs(q.X - p.X) < 1.4f && q.Y - p.Y < 1.1f) return false;
        }
        return true;
    }

    private void Compose(bool resetPosition)
    {
        var manager = ScenarioManager.Instance!;
        m_newest++;
        manager.GenerateScenario(m_newest, null, resetPosition);
        // Two scenarios stay: the one the runner is in and the one just composed ahead.
        if (m_newest >= 2) manager.CleanScenario(m_newest - 2, null);
    }

    private void Place()
    {
        var manager = ScenarioManager.Instance!;
        float target = Track.HeightAt(manager, m_newest, m_z) ?? m_height;
        m_height = target;
        Transform.Position = new Vector3(0f, m_height + HALF.Y, m_z);
        if (Camera != null)
        {
            Camera.Position = new Vector3(0f, m_height + 5.5f, m_z - 6.5f);
            Camera.LookAt(new Vector3(0f, m_height + 0.5f, m_z + 6f));
        }
    }
}

/// <summary>A rival running beside the lane at its own pace, ranked against the player by distance.</summary>
public sealed class Rival : Component
{
    public Runner? Player;
    public RankedPlayer? Rank;
    public float Pace = 4f;
    public float Lane = 2f;

    [NoClone] private float m_z = 1f;

    protected override void Update()
    {
        if (Player == null || !Player.Running) return;
        m_z += Pace * Time.DeltaTime;
        var manager = ScenarioManager.Instance;
        if (manager != null && Track.HeightAt(manager, Player.Newest, m_z) is { } h)
            Transform.Position = new Vector3(Lane, h + 0.3f, m_z);
        else
            Transform.Position = new Vector3(Lane, Transform.Position.Y, m_z);
        Rank?.SetPoints((int)(m_z - 1f));
    }
}
