namespace Platform;

/// <summary>
/// Advances every enabled animator once per frame, after the frame updates and routines, with
/// scaled or unscaled time as each animator asks. One failing animator is logged and skipped.
/// </summary>
public sealed class AnimatorModule : IEngineModule
{
    private Animator?[] m_items = new Animator?[64];
    private int m_count;
    private int m_holes;
    private bool m_running;

    /// <summary>The engine's animator module, added on first use.</summary>
    public static AnimatorModule Of(Engine engine)
    {
        var m = engine.GetModule<AnimatorModule>();
        if (m is null)
        {
            m = new AnimatorModule();
            engine.AddModule(m);
        }
        return m;
    }

    /// <summary>Animators advanced each frame.</summary>
    public int Count => m_count - m_holes;

    internal void Add(Animator a)
    {
        if (a.m_moduleIndex >= 0) return;
        if (m_count == m_items.Length) Array.Resize(ref m_items, m_items.Length * 2);
        a.m_moduleIndex = m_count;
        m_items[m_count++] = a;
    }

    internal void Remove(Animator a)
    {
        int i = a.m_moduleIndex;
        if (i < 0 || i >= m_count || !ReferenceEquals(m_items[i], a)) return;
        a.m_moduleIndex = -1;
        if (!m_running && i == m_count - 1)
        {
            m_items[--m_count] = null;
            return;
        }
        m_items[i] = null;
        m_holes++;
        if (!m_running) Compact();
    }

    public void OnAfterUpdate(float dt, float unscaledDt)
    {
        m_running = true;
        try
        {
            // Animators enabled by an event during this pass wait for the next frame.
            int count = m_count;
            for (int i = 0; i < count; i++)
            {
                var a = m_items[i];
                if (a is null) continue;
                try
                {
                    a.Advance(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDt : dt);
                }
                catch (Exception e)
                {
                    GameLog.Exception($"animator of {a}", e);
                }
            }
        }
        finally
        {
            m_running = false;
        }
        if (m_holes > 0) Compact();
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < m_count; r++)
        {
            var a = m_items[r];
            if (a is null) continue;
            a.m_moduleIndex = w;
            m_items[w++] = a;
        }
        for (int i = w; i < m_count; i++) m_items[i] = null;
        m_count = w;
        m_holes = 0;
    }
}
