namespace Platform;

/// <summary>
/// The callbacks of one event: an immutable array swapped in with compare-and-swap, so any thread may
/// subscribe or unsubscribe while others raise. A raise reads the array once and calls what it read, in
/// subscription order, so handlers that subscribe or unsubscribe during a raise take effect from the next
/// one and raises may nest. Each handler is guarded: one that throws is logged and the rest still run.
/// The same callback may be present more than once; removal takes its last presence.
/// </summary>
public sealed class CallbackList<T> where T : Delegate
{
    private readonly string m_what;
    private T[] m_items = Array.Empty<T>();

    /// <param name="name">What the log calls this event when a handler throws ("a handler of {name}").</param>
    public CallbackList(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        m_what = "a handler of " + name;
    }

    /// <summary>The callbacks as they are now, in subscription order; the view never changes after it is taken.</summary>
    public ReadOnlySpan<T> Snapshot => Volatile.Read(ref m_items);

    public int Count => Volatile.Read(ref m_items).Length;

    /// <summary>Adds each part of a (possibly multicast) callback; null adds nothing.</summary>
    public void Add(T? callback)
    {
        if (callback is null) return;
        var parts = callback.GetInvocationList();
        for (int p = 0; p < parts.Length; p++) AddOne((T)parts[p]);
    }

    /// <summary>Removes each part of a callback, last part first (as removing a multicast delegate does).</summary>
    public void Remove(T? callback)
    {
        if (callback is null) return;
        var parts = callback.GetInvocationList();
        for (int p = parts.Length - 1; p >= 0; p--) RemoveOne((T)parts[p]);
    }

    public void Clear() => Volatile.Write(ref m_items, Array.Empty<T>());

    /// <summary>Calls every handler through <paramref name="call"/> (pass a static lambda: nothing is allocated).</summary>
    public void Raise(Action<T> call)
    {
        var handlers = Volatile.Read(ref m_items);
        for (int i = 0; i < handlers.Length; i++)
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
        var handlers = Volatile.Read(ref m_items);
        for (int i = 0; i < handlers.Length; i++)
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
        while (true)
        {
            var old = Volatile.Read(ref m_items);
            var next = new T[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[old.Length] = callback;
            if (ReferenceEquals(Interlocked.CompareExchange(ref m_items, next, old), old)) return;
        }
    }

    private void RemoveOne(T callback)
    {
        while (true)
        {
            var old = Volatile.Read(ref m_items);
            int index = Array.LastIndexOf(old, callback); // delegate equality is (target, method): one subscription's identity
            if (index < 0) return;
            T[] next;
            if (old.Length == 1)
            {
                next = Array.Empty<T>();
            }
            else
            {
                next = new T[old.Length - 1];
                Array.Copy(old, 0, next, 0, index);
                Array.Copy(old, index + 1, next, index, old.Length - index - 1);
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref m_items, next, old), old)) return;
        }
    }
}
