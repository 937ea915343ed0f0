using Platform;

/// <summary>A bad or bomb group ahead of the hole.</summary>
/// <summary>A bad or bomb group ahead; <see cref="Life"/> tells a group the pool laid out again from what it was before.</summary>
public readonly record struct Hazard(SceneObject Group, bool IsBomb, float NearZ, float FarZ, int Life = 0);

/// <summary>
/// What the built-in player sees of the tracks: the live piece groups, their extent along z and whether
/// they are bad or hold a bomb. Reads the scene as it is; changes nothing.
/// </summary>
public sealed class TrackLookout
{
    // Searching the scene allocates; while no track is up, look again only every so many frames.
    private const int SEARCH_EVERY = 30;

    private readonly List<VeggieSpawner> m_tracks = new(4);
    private int m_searchWait;

    /// <summary>Fills <paramref name="into"/> with every bad or bomb group whose extent along z overlaps [from, to].</summary>
    public void FindHazards(float from, float to, List<Hazard> into)
    {
        into.Clear();
        Refresh();
        for (int t = 0; t < m_tracks.Count; t++)
        {
            var track = m_tracks[t];
            if (track == null) continue;
            var groups = track.Vegetables;
            for (int i = 0; i < groups.Count; i++)
            {
                var group = groups[i];
                if (group == null || !group.ActiveInHierarchy) continue;
                var box = group.GetComponent<BoxCollider>();
                if (box == null) continue;
                var bounds = box.Bounds;
                float near = bounds.Min.Z;
                float far = bounds.Max.Z;
                // Groups are laid out in rising z: the rest of this track is further away still.
                if (near > to) break;
                if (far < from) continue;
                var prefab = group.GetComponent<VoxelPrefab>();
                if (prefab == null) continue;
                bool bomb = prefab.IsBomb;
                if (bomb || IsBad(prefab)) into.Add(new Hazard(group, bomb, near, far, prefab.Life));
            }
        }
    }

    private static bool IsBad(VoxelPrefab prefab)
    {
        var pieces = prefab.Pieces;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i] != null) return pieces[i].m_canDamage;
        return false;
    }

    /// <summary>Drops the tracks it knows; the next look searches the scene again.</summary>
    public void Forget()
    {
        m_tracks.Clear();
        m_searchWait = 0;
    }

    // The tracks change only when an attempt is rebuilt; search the scene only then.
    private void Refresh()
    {
        bool stale = m_tracks.Count < 2;
        for (int i = 0; i < m_tracks.Count && !stale; i++) stale = m_tracks[i] == null;
        if (!stale) return;
        if (m_searchWait-- > 0) return;
        m_searchWait = SEARCH_EVERY;
        m_tracks.Clear();
        Engine.CurrentOrNull?.Scenes.FindActiveComponents(m_tracks);
    }
}
