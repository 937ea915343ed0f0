namespace Platform;

/// <summary>The engine's lists of running components that take fixed, frame and late updates.</summary>
internal sealed class ComponentRegistry
{
    private readonly UpdateList m_update = new(UpdateKind.Frame);
    private readonly UpdateList m_fixed = new(UpdateKind.Fixed);
    private readonly UpdateList m_late = new(UpdateKind.Late);
    private List<Component> m_pendingStart = new();
    private List<Component> m_startSwap = new();

    public int UpdateCount => m_update.Count;

    public void Register(Component c)
    {
        var hooks = c.m_hooks;
        if (hooks.HasUpdate) m_update.Add(c);
        if (hooks.HasFixedUpdate) m_fixed.Add(c);
        if (hooks.HasLateUpdate) m_late.Add(c);
        if (!c.m_started && !c.m_pendingStart && !hooks.HasStart && !hooks.HasUpdate && !hooks.HasFixedUpdate && !hooks.HasLateUpdate)
        {
            c.m_started = true; // nothing to call before a first frame it never takes part in
        }
        else if (!c.m_started && !c.m_pendingStart)
        {
            c.m_pendingStart = true;
            m_pendingStart.Add(c);
        }
    }

    public void Unregister(Component c)
    {
        m_update.Remove(c);
        m_fixed.Remove(c);
        m_late.Remove(c);
    }

    /// <summary>Runs the before-first-frame hook of components enabled since the last call.</summary>
    public void RunPendingStarts()
    {
        while (m_pendingStart.Count > 0)
        {
            (m_pendingStart, m_startSwap) = (m_startSwap, m_pendingStart);
            var list = m_startSwap;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                c.m_pendingStart = false;
                // A component disabled before its first frame waits for its next enable.
                if (c.m_started || !c.m_running || c.m_destroyed) continue;
                c.m_started = true;
                if (c.m_hooks.HasStart) Safe.Call(c, static x => x.OnStart(), "start");
            }
            list.Clear();
        }
    }

    public void RunFixedUpdate() => m_fixed.Run();
    public void RunUpdate() => m_update.Run();
    public void RunLateUpdate() => m_late.Run();
}

internal enum UpdateKind
{
    Frame,
    Fixed,
    Late,
}

/// <summary>
/// A list of components called once per pass. Removal leaves a hole that the next pass closes,
/// so components may enable and disable others from inside their updates.
/// </summary>
internal sealed class UpdateList
{
    private readonly UpdateKind m_kind;
    private Component?[] m_items = new Component?[64];
    private int m_count;
    private int m_holes;
    private bool m_running;

    public UpdateList(UpdateKind kind) => m_kind = kind;

    public int Count => m_count - m_holes;

    private ref int IndexOf(Component c)
    {
        switch (m_kind)
        {
            case UpdateKind.Frame: return ref c.m_updateIndex;
            case UpdateKind.Fixed: return ref c.m_fixedIndex;
            default: return ref c.m_lateIndex;
        }
    }

    public void Add(Component c)
    {
        ref int index = ref IndexOf(c);
        if (index >= 0) return;
        if (m_count == m_items.Length) Array.Resize(ref m_items, m_items.Length * 2);
        index = m_count;
        m_items[m_count++] = c;
    }

    public void Remove(Component c)
    {
        ref int index = ref IndexOf(c);
        if (index < 0) return;
        m_items[index] = null;
        index = -1;
        m_holes++;
        if (!m_running && m_holes > 32 && m_holes > m_count / 4) Compact();
    }

    public void Run()
    {
        if (m_holes > 0) Compact();
        m_running = true;
        try
        {
            int count = m_count; // components added during the pass wait for the next one
            var items = m_items;
            for (int i = 0; i < count; i++)
            {
                var c = items[i];
                if (c is null || !c.m_started || !c.m_running) continue;
                try
                {
                    switch (m_kind)
                    {
                        case UpdateKind.Frame: c.Update(); break;
                        case UpdateKind.Fixed: c.FixedUpdate(); break;
                        default: c.LateUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    Safe.Report(c, m_kind == UpdateKind.Frame ? "frame update" : m_kind == UpdateKind.Fixed ? "fixed update" : "late update", e);
                }
                // The array may have grown while calling out.
                items = m_items;
            }
        }
        finally
        {
            m_running = false;
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_count; read++)
        {
            var c = m_items[read];
            if (c is null) continue;
            m_items[write] = c;
            IndexOf(c) = write;
            write++;
        }
        Array.Clear(m_items, write, m_count - write);
        m_count = write;
        m_holes = 0;
    }
}
