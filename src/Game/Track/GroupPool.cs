using System.Collections;
using System.Numerics;
using Platform;
using ZQGameplay;

/// <summary>
/// Groups the tracks are done with, kept to be laid out again instead of cloned anew: a group is one body,
/// collider, renderer and object per cube and a light stand-in for each, and cloning one cost tens of kilobytes
/// in the frame it was made. A group that leaves stays on its track until the end of the frame, as a destroyed
/// one would, then waits inactive here; taking one puts it back as a fresh clone of its template stands.
/// Only groups made of cubes, and cubes on a motion, are kept (every piece of their state is known); bombs are
/// cloned and destroyed as before.
/// </summary>
public sealed class GroupPool : Component
{
    /// <summary>Idle groups kept per template: more than the tracks ever hold of one template at once.</summary>
    public const int MAX_IDLE_PER_TEMPLATE = 64;
    /// <summary>
    /// Idle groups kept in all (the shipped levels settle at about 385 with the moving groups, some 30 MB of managed memory); past it the template laid out
    /// longest ago gives up one.
    /// </summary>
    public const int MAX_IDLE = 400;

    private static readonly HashSet<Type> s_keptTypes = new()
    {
        typeof(VoxelPrefab), typeof(WorldObject), typeof(RigidBody), typeof(BoxCollider), typeof(MeshRenderer),
        // A moving group's motion: its movements and pattern go back to the template's and start again.
        typeof(PatternMovement), typeof(Pattern), typeof(Spline), typeof(StartPhase),
    };

    [NoClone] private SceneObject? m_idleRoot;
    [NoClone] private readonly Dictionary<SceneObject, Shelf> m_idle = new(ReferenceEqualityComparer.Instance);
    [NoClone] private readonly Dictionary<SceneObject, bool> m_keepable = new(ReferenceEqualityComparer.Instance);
    [NoClone] private readonly List<VoxelPrefab> m_leaving = new();
    [NoClone] private readonly WaitEndOfFrame m_endOfFrame = new();
    [NoClone] private bool m_flushing;
    [NoClone] private int m_idleCount;

    // The idle groups of one template, and the frame one was last taken or put away.
    private sealed class Shelf
    {
        public readonly Queue<VoxelPrefab> Groups = new();
        public int LastUsed;
        public bool Moving; // the template carries a motion
    }

    /// <summary>Groups waiting to be laid out again.</summary>
    public int IdleCount => m_idleCount;

    /// <summary>Groups cloned through the pool (each may be laid out many times).</summary>
    public int CreatedCount { get; private set; }

    /// <summary>Times a kept group was laid out again instead of a clone.</summary>
    public int ReusedCount { get; private set; }

    /// <summary>The inactive object the idle groups wait under (its objects are the pool's, not the scene's play).</summary>
    public SceneObject? IdleRoot => m_idleRoot;

    protected override void OnCreate()
    {
        m_idleRoot = new SceneObject("Idle groups", Transform);
        m_idleRoot.SetActive(false);
    }

    protected override void OnEnable() => StartRoutine(FlushAtEndOfFrames());

    protected override void OnDisable()
    {
        // Without the routine nothing would put them away: they go as destroyed groups do.
        for (int i = 0; i < m_leaving.Count; i++)
            if (m_leaving[i] != null) Destroy(m_leaving[i].SceneObject);
        m_leaving.Clear();
        m_flushing = false;
    }

    /// <summary>
    /// A group of <paramref name="template"/> standing at <paramref name="position"/> under <paramref name="parent"/>:
    /// a kept one made fresh again, or a new clone.
    /// </summary>
    public SceneObject Take(SceneObject template, Vector3 position, Transform parent)
    {
        if (m_idle.TryGetValue(template, out var shelf))
        {
            shelf.LastUsed = Time.FrameCount;
            var queue = shelf.Groups;
            while (queue.Count > 0)
            {
                var group = queue.Dequeue();
                m_idleCount--;
                if (group == null) continue; // went with its scene
                group.Rearm();
                if (shelf.Moving) MovingGroups.Rearm(group.SceneObject, template);
                // Posed before it is placed, as a clone is: what it turns on sees where it stands.
                group.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation));
                group.Transform.SetParent(parent, false);
                // A clone's phase comes from where it stands once placed.
                if (shelf.Moving) group.GetComponent<StartPhase>().OrNull()?.Apply();
                ReusedCount++;
                return group.SceneObject;
            }
        }
        var clone = Instantiate(template, position, Quaternion.Identity, parent);
        if (Keepable(template) && clone.GetComponent<VoxelPrefab>().OrNull() is { } made)
        {
            made.m_pool = this;
            made.m_template = template;
            CreatedCount++;
        }
        return clone;
    }

    /// <summary>Takes a group of the pool's back at the end of the frame; false for one it does not keep (destroy it).</summary>
    internal bool Release(VoxelPrefab group)
    {
        if (!m_flushing || group.m_pool != this || group.m_template == null || !IsAlive(group)) return false;
        group.m_track.OrNull()?.Forget(group.SceneObject);
        m_leaving.Add(group);
        return true;
    }

    private IEnumerator FlushAtEndOfFrames()
    {
        m_flushing = true;
        while (true)
        {
            yield return m_endOfFrame;
            if (m_leaving.Count > 0) PutAwayLeaving();
        }
    }

    private void PutAwayLeaving()
    {
        for (int i = 0; i < m_leaving.Count; i++)
        {
            var group = m_leaving[i];
            if (group == null || m_idleRoot == null) continue;
            var template = group.m_template!;
            if (!m_idle.TryGetValue(template, out var shelf)) m_idle[template] = shelf = new Shelf { Moving = template.GetComponent<StartPhase>() != null || template.GetComponent<PatternMovement>() != null };
            shelf.LastUsed = Time.FrameCount;
            if (shelf.Groups.Count >= MAX_IDLE_PER_TEMPLATE || (m_idleCount >= MAX_IDLE && !EvictOne(shelf)))
            {
                Destroy(group.SceneObject);
                continue;
            }
            group.PutAway();
            // Out of play: its bodies and colliders leave physics, it is neither drawn nor updated.
            group.Transform.SetParent(m_idleRoot.Transform, false);
            shelf.Groups.Enqueue(group);
            m_idleCount++;
        }
        m_leaving.Clear();
    }

    // Makes room by destroying an idle group of the template laid out longest ago (another level's, mostly).
    private bool EvictOne(Shelf keep)
    {
        Shelf? oldest = null;
        foreach (var shelf in m_idle.Values)
            if (shelf != keep && shelf.Groups.Count > 0 && (oldest == null || shelf.LastUsed < oldest.LastUsed)) oldest = shelf;
        if (oldest == null) return false;
        var group = oldest.Groups.Dequeue();
        m_idleCount--;
        if (group != null) Destroy(group.SceneObject);
        return true;
    }

    /// <summary>Destroys every idle group now (they are out of play, so nothing waits for the end of the frame).</summary>
    public void Clear()
    {
        foreach (var shelf in m_idle.Values)
            while (shelf.Groups.Count > 0)
                {
                    var group = shelf.Groups.Dequeue();
                    if (group != null) DestroyImmediate(group.SceneObject);
                }
        m_idleCount = 0;
    }

    // A group whose every component the group knows how to put back: cubes, bodies, colliders and renderers.
    private bool Keepable(SceneObject template)
    {
        if (!m_keepable.TryGetValue(template, out bool keep))
        {
            keep = template.GetComponent<VoxelPrefab>() != null && OnlyKeptTypes(template.Transform);
            m_keepable[template] = keep;
        }
        return keep;
    }

    private static bool OnlyKeptTypes(Transform t)
    {
        var so = t.SceneObject;
        for (int i = 0; i < so.ComponentCount; i++)
            if (!s_keptTypes.Contains(so.GetComponentAt(i).GetType())) return false;
        for (int i = 0; i < t.ChildCount; i++)
            if (!OnlyKeptTypes(t.GetChild(i))) return false;
        return true;
    }
}
