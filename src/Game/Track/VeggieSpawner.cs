using System.Numerics;
using Platform;
using ZQGameplay;

/// <summary>
/// One of the two leapfrogging tracks. It lays the current level's spawn commands out as one file of piece
/// groups along z, scrolls toward the hole at the game's speed, and once its far end is behind the hole it
/// jumps to the far end of the other track and lays out a fresh random pass of the same level.
/// </summary>
public sealed class VeggieSpawner : Component
{
    private const float GROUP_HEIGHT = 0.5f;
    private static readonly Vector3 s_initialEndPoint = new(0f, 0f, 110f);

    public SceneObject? m_badPrefab;
    public SceneObject? m_bombPrefab;
    /// <summary>Child marking the far end of the current layout; the other track starts there.</summary>
    public SceneObject? m_endAttach;
    public LevelData[] Levels = Array.Empty<LevelData>();
    public float m_spaceBetween = 3f;
    public Vector3 m_startOffset;
    /// <summary>The visible strip under the groups, stretched over each layout.</summary>
    public TrackLane? Lane { get; set; }

    [NoClone] private VeggieSpawner? m_otherTrack;
    [NoClone] private Vector3 m_nextSpawnPoint;
    [NoClone] private bool m_isRunning = true;
    [NoClone] private bool m_stopRespawningTracks;
    [NoClone] private readonly List<SceneObject> m_vegetables = new();
    [NoClone] private Vector3 m_endPoint = s_initialEndPoint;
    [NoClone] private Vector3 m_startPosition;
    [NoClone] private bool m_reportedContentError;
    [NoClone] private bool m_hasLayout;
    // The layout drawn at once (so the random sequence is the layout's), made into groups only as it comes near.
    [NoClone] private readonly List<(SceneObject Template, float Offset)> m_plan = new();
    [NoClone] private int m_placed;
    [NoClone] private bool m_laneLeadIn;

    /// <summary>
    /// How far the first track's strip reaches back past its first group (toward the camera). The first track
    /// starts just ahead of the hole, and without it the strip's near edge showed under the hole at every
    /// attempt's start, with the groups that slip past the hole running on over bare road.
    /// </summary>
    public const float LANE_LEAD_IN = 50f;

    /// <summary>
    /// How far ahead of the hole (world z) a layout's group is made: beyond what the camera shows. A pass is
    /// hundreds of units long and the target or a bomb often ends the attempt inside it; making it all at once
    /// cost megabytes (and, for the first pass, start-up time), mostly for groups nobody reached.
    /// </summary>
    public const float MAKE_AHEAD_Z = 240f;

    /// <summary>World position just past the last group of the current layout.</summary>
    public Vector3 EndPoint => m_endPoint;

    public SceneObject? EndAttachPoint => m_endAttach;

    /// <summary>World position of the track when its current layout was made.</summary>
    public Vector3 StartPosition => m_startPosition;

    public bool IsRunning => m_isRunning;

    public bool StopsRespawning => m_stopRespawningTracks;

    /// <summary>The groups of the current layout, in placing order (destroyed ones compare as null).</summary>
    public IReadOnlyList<SceneObject> Vegetables => m_vegetables;

    protected override void OnCreate()
    {
        GameplayEvents.GameStarted += GameplayEvents_GameStarted;
        GameplayEvents.AllCubesAteEvent += GameplayEvents_AllCubesAteEvent;
        GameplayEvents.LevelComplete += GameplayEvents_LevelComplete;
    }

    protected override void OnDestroy()
    {
        GameplayEvents.GameStarted -= GameplayEvents_GameStarted;
        GameplayEvents.AllCubesAteEvent -= GameplayEvents_AllCubesAteEvent;
        GameplayEvents.LevelComplete -= GameplayEvents_LevelComplete;
    }

    /// <summary>Places the track: the first at its start offset, the second where its partner's layout ends.</summary>
    public void Initialise(bool firstTrack)
    {
        if (firstTrack)
        {
            Transform.Position = m_startOffset;
            m_laneLeadIn = true;
        }
        // Where the partner's layout ends now: it may have scrolled since it was laid out.
        else if (m_otherTrack != null) Transform.Position = m_otherTrack.m_hasLayout ? PartnerEnd(m_otherTrack) : m_otherTrack.EndPoint;
    }

    public void RegisterAltTrack(VeggieSpawner otherTrack) => m_otherTrack = otherTrack;

    /// <summary>True once the track has laid out its first pass.</summary>
    public bool HasLayout => m_hasLayout;

    /// <summary>
    /// Lays the first pass out now if the track has none yet (its first frame would otherwise do it). Like a
    /// recycled pass, only the groups within <see cref="MAKE_AHEAD_Z"/> are made at once.
    /// </summary>
    public void EnsureLayout()
    {
        if (!m_hasLayout) GenerateVegetables(makeAll: false);
    }

    protected override void OnStart() => EnsureLayout();

    protected override void Update()
    {
        if (!m_isRunning) return;
        float speed = GameManager.Instance.OrNull()?.CurrentMoveSpeed ?? 0f;
        Transform.Position += new Vector3(0f, 0f, -speed * Time.DeltaTime);
        // Once the target is reached the track generates nothing more: groups still ahead stay unmade, as groups
        // not yet shown stay hidden.
        if (m_stopRespawningTracks) return;
        MakeDueGroups(MAKE_AHEAD_Z);
        if (m_otherTrack == null) return;

        float z = Transform.Position.Z;
        float depth = m_endPoint.Z - m_startPosition.Z;
        if (z < -(depth + m_startOffset.Z))
        {
            Transform.Position = RecyclePoint(PartnerEnd(m_otherTrack));
            GenerateVegetables(makeAll: false);
            if (GameManager.Instance.OrNull() is { } gm) gm.SetEndGoalSpawn = m_endPoint;
        }
    }

    /// <summary>
    /// Where a recycled track goes: the partner's end, but never nearer than a fresh game's first track. With short
    /// layouts the partner's end is already behind the hole when this track's end passes the threshold, and a track
    /// sent there would leapfrog behind the player for ever, leaving the lane empty.
    /// </summary>
    private Vector3 RecyclePoint(Vector3 partnerEnd)
    {
        if (partnerEnd.Z < m_startOffset.Z) partnerEnd.Z = m_startOffset.Z;
        return partnerEnd;
    }

    private static Vector3 PartnerEnd(VeggieSpawner other)
    {
        if (other.m_endAttach != null) return other.m_endAttach.Transform.Position;
        // Without an end marker, the partner's end has moved with the partner since its layout.
        return other.m_endPoint + (other.Transform.Position - other.m_startPosition);
    }

    /// <summary>
    /// Replaces the current layout with a fresh one at the track's position. The game makes its groups only as
    /// they come within <see cref="MAKE_AHEAD_Z"/> of the hole (<paramref name="makeAll"/> false); tools and
    /// benches make them all at once.
    /// </summary>
    public void GenerateVegetables(bool makeAll = true)
    {
        ReleaseGroups();
        m_vegetables.Clear();
        m_plan.Clear();
        m_placed = 0;

        var p = Transform.Position;
        m_nextSpawnPoint = new Vector3(p.X, GROUP_HEIGHT, p.Z);
        m_startPosition = p;

        var gm = GameManager.Instance;
        if (gm != null && gm.LevelCount > 0)
        {
            var commands = gm.GetLevelCommandList(gm.CommandLevel);
            for (int i = 0; i < commands.Count; i++)
            {
                if (commands[i] is not SpawnCommand spawn) continue;
                if (spawn.isGood)
                {
                    int count = RunLength(spawn.min, spawn.max);
                    for (int n = 0; n < count; n++) PlaceGroup(GetRandomVegetable(), "a good group");
                }
                else
                {
                    // A kind the parser did not know has both flags off and lays out as a bad group.
                    PlaceGroup(spawn.isBomb ? GetHazard(true) : GetHazard(false), spawn.isBomb ? "the bomb group" : "the bad group");
                }
            }
        }

        m_endPoint = m_nextSpawnPoint;
        m_hasLayout = true;
        if (m_endAttach != null) m_endAttach.Transform.Position = m_endPoint;
        // Only the first pass reaches back: a recycled pass starts at its partner's end, whose strip is there.
        if (Lane != null) Lane.Fit(m_startPosition.Z - (m_laneLeadIn ? LANE_LEAD_IN : 0f), m_endPoint.Z);
        m_laneLeadIn = false;
        MakeDueGroups(makeAll ? float.PositiveInfinity : MAKE_AHEAD_Z);
    }

    /// <summary>Takes every group of the layout off the track, as destroying them would (the pool keeps what it can).</summary>
    public void ReleaseGroups()
    {
        for (int i = 0; i < m_vegetables.Count; i++)
        {
            var group = m_vegetables[i];
            if (group == null) continue;
            if (group.GetComponent<VoxelPrefab>().OrNull() is { } prefab) prefab.Remove();
            else Destroy(group);
        }
    }

    /// <summary>A group that has left: its place in the layout reads as gone, as a destroyed group's does.</summary>
    internal void Forget(SceneObject group)
    {
        int i = m_vegetables.IndexOf(group);
        if (i >= 0) m_vegetables[i] = null!;
    }

    /// <summary>Groups of the layout not made yet because they are still far ahead.</summary>
    public int PlannedGroups => m_plan.Count - m_placed;

    /// <summary>The templates of the whole current layout in placing order, made or still planned.</summary>
    public IEnumerable<SceneObject> LayoutTemplates => m_plan.Select(p => p.Template);

    private void MakeDueGroups(float aheadZ)
    {
        float trackZ = Transform.Position.Z;
        while (m_placed < m_plan.Count && trackZ + m_plan[m_placed].Offset < aheadZ)
        {
            var (template, offset) = m_plan[m_placed++];
            var p = Transform.Position;
            var at = new Vector3(p.X, p.Y + GROUP_HEIGHT - m_startPosition.Y, trackZ + offset);
            var pool = GameManager.Instance.OrNull()?.Groups.OrNull();
            var group = pool != null ? pool.Take(template, at, Transform) : Instantiate(template, at, Quaternion.Identity, Transform);
            if (group.GetComponent<VoxelPrefab>().OrNull() is { } prefab) prefab.m_track = this;
            m_vegetables.Add(group);
        }
    }

    /// <summary>How many groups a GOOD run lays out: min, or a draw from min to max inclusive.</summary>
    public static int RunLength(int min, int max)
    {
        if (min == -1) return 0;
        // A second number below the first reads as a fixed run of the first.
        if (max == -1 || max <= min) return Math.Max(min, 0);
        return Math.Max(GameRandom.Range(min, max + 1), 0);
    }

    /// <summary>One good-group template of the current looped level's piece set, drawn uniformly.</summary>
    public SceneObject? GetRandomVegetable()
    {
        int level = PieceSetIndex(GameManager.Instance.OrNull()?.LoopedLevel ?? 0, Levels.Length);
        if ((uint)level >= (uint)Levels.Length) return null;
        var set = Levels[level]?.m_chunkVegetables;
        if (set == null || set.Count == 0) return null;
        return set[GameRandom.Range(0, set.Count)];
    }

    /// <summary>
    /// The piece set of a looped level. A script longer than the piece sets goes on past the last set the way
    /// the game goes on past the last level: cycling through the last five sets (all of them if fewer).
    /// </summary>
    public static int PieceSetIndex(int loopedLevel, int setCount)
    {
        if (setCount <= 0) return -1;
        if (loopedLevel < 0) return 0;
        if (loopedLevel < setCount) return loopedLevel;
        int loopStart = Math.Max(setCount - 5, 0);
        return loopStart + (loopedLevel - loopStart) % (setCount - loopStart);
    }

    /// <summary>A bomb or bad-group template of the current looped level's set, drawn uniformly; the track's own when the set names none.</summary>
    public SceneObject? GetHazard(bool bomb)
    {
        var fallback = bomb ? m_bombPrefab : m_badPrefab;
        int level = PieceSetIndex(GameManager.Instance.OrNull()?.LoopedLevel ?? 0, Levels.Length);
        if ((uint)level >= (uint)Levels.Length) return fallback;
        var set = bomb ? Levels[level]?.BombGroups : Levels[level]?.BadGroups;
        if (set == null || set.Count == 0) return fallback;
        // One entry needs no draw, so levels without a choice keep the random sequence they always had.
        return set.Count == 1 ? set[0] : set[GameRandom.Range(0, set.Count)];
    }

    private void PlaceGroup(SceneObject? template, string what)
    {
        if (template == null)
        {
            ReportContentError($"The track has no template for {what} (looped level {GameManager.Instance.OrNull()?.LoopedLevel ?? 0}).");
            return;
        }
        m_plan.Add((template, m_nextSpawnPoint.Z - m_startPosition.Z));
        var box = template.GetComponent<BoxCollider>();
        if (box == null) ReportContentError($"The group template '{template.Name}' has no box collider on its root.");
        float depth = box != null ? box.Bounds.Extents.Z * 2f : 0f;
        m_nextSpawnPoint.Z += depth + m_spaceBetween;
    }

    private void ReportContentError(string message)
    {
        // One line per track is enough to find the content fault; a pass repeats it every recycle.
        if (m_reportedContentError) return;
        m_reportedContentError = true;
        GameLog.Error(message);
    }

    public void GameplayEvents_GameStarted() => m_isRunning = true;

    public void GameplayEvents_AllCubesAteEvent() => m_stopRespawningTracks = true;

    public void GameplayEvents_LevelComplete() => SceneObject.SetActive(false);
}
