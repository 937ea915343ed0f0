namespace Platform;

/// <summary>
/// The callbacks of one event, readable from any thread while another subscribes or unsubscribes. A raise reads
/// the current view once and calls what it read, in subscription order, so handlers that subscribe or unsubscribe
/// during a raise take effect from the next one and raises may nest. Each handler is guarded: one that throws is
/// logged and the rest still run. The same callback may be present more than once; removal takes its last presence.
/// </summary>
/// <remarks>
/// A view is an array and a count that never change once published. Writers take a lock: a subscription writes
/// into the array's spare room past every published count and publishes a longer view of the same array (a list
/// that hundreds of pieces join would otherwise be copied whole at each join); a removal or clear publishes a
/// fresh array, so a slot a view has seen is never written again.
/// </remarks>
public sealed class CallbackList<T> where T : Delegate
{
    private sealed class View(T[] items, int count)
    {
        public readonly T[] Items = items;
        public readonly int Count = count;
    }

    private static readonly View s_empty = new(Array.Empty<T>(), 0);

    private readonly string m_what;
    private readonly Lock m_write = new();
    private View m_view = s_empty;

    /// <param name="name">What the log calls this event when a handler throws ("a handler of {name}").</param>
    public CallbackList(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_what = "a handler of " + name;
    }

    /// <summary>The callbacks as they are now, in subscription order; the view never changes after it is taken.</summary>
    public ReadOnlySpan<T> Snapshot
    {
        get
        {
            var view = Volatile.Read(ref m_view);
            return new ReadOnlySpan<T>(view.Items, 0, view.Count);
        }
    }

    public int Count => Volatile.Read(ref m_view).Count;

    /// <summary>Adds each part of a (possibly multicast) callback; null adds nothing.</summary>
    public void Add(T? callback)
    {
        if (callback is null) return;
        if (callback.HasSingleTarget)
        {
            AddOne(callback);
            return;
        }
        var parts = callback.GetInvocationList();
        for (int p = 0; p < parts.Length; p++) AddOne((T)parts[p]);
    }

    /// <summary>Removes each part of a callback, last part first (as removing a multicast delegate does).</summary>
    public void Remove(T? callback)
    {
        if (callback is null) return;
        if (callback.HasSingleTarget)
        {
            RemoveOne(callback);
            return;
        }
        var parts = callback.GetInvocationList();
        for (int p = parts.Length - 1; p >= 0; p--) RemoveOne((T)parts[p]);
    }

    public void Clear()
    {
        lock (m_write) Volatile.Write(ref m_view, s_empty);
    }

    /// <summary>Calls every handler through <paramref name="call"/> (pass a static lambda: nothing is allocated).</summary>
    public void Raise(Action<T> call)
    {
        var view = Volatile.Read(ref m_view);
        var handlers = view.Items;
        for (int i = 0; i < view.Count; i++)
        {
            try
            {
                call(handlers[i]);
            }
            catch (Exception e)
            {
                GameLog.Exception(m_what, e);
            }
        }
    }

    /// <summary>Calls every handler with an argument (a value or a tuple of them) through <paramref name="call"/>.</summary>
    public void Raise<TArg>(TArg arg, Action<T, TArg> call)
    {
        var view = Volatile.Read(ref m_view);
        var handlers = view.Items;
        for (int i = 0; i < view.Count; i++)
        {
            try
            {
                call(handlers[i], arg);
            }
            catch (Exception e)
            {
                GameLog.Exception(m_what, e);
            }
        }
    }

    private void AddOne(T callback)
    {
        lock (m_write)
        {
            var view = m_view;
            var items = view.Items;
            if (view.Count == items.Length)
            {
                // Full (or the shared empty array): a bigger copy; views of the old array keep it.
                items = new T[Math.Max(4, items.Length * 2)];
                Array.Copy(view.Items, items, view.Count);
            }
            // Past every published count of this array, so no view sees the write.
            items[view.Count] = callback;
            Volatile.Write(ref m_view, new View(items, view.Count + 1));
        }
    }

    private void RemoveOne(T callback)
    {
        lock (m_write)
        {
            var view = m_view;
            int index = Array.LastIndexOf(view.Items, callback, view.Count - 1, view.Count); // delegate equality is (target, method): one subscription's identity
            if (index < 0) return;
            if (view.Count == 1)
            {
                Volatile.Write(ref m_view, s_empty);
                return;
            }
            // A fresh array with room to grow: the old one's slots stay as every view of it saw them.
            var items = new T[view.Count - 1 + Math.Max(4, (view.Count - 1) / 4)];
            Array.Copy(view.Items, 0, items, 0, index);
            Array.Copy(view.Items, index + 1, items, index, view.Count - index - 1);
            Volatile.Write(ref m_view, new View(items, view.Count - 1));
        }
    }
}
