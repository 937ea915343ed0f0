namespace ZQCore.Events;

/// <summary>
/// An immutable list of callbacks swapped in with compare-and-swap. A raise walks the array it
/// read at its start, so handlers that subscribe or unsubscribe during a raise take effect from
/// the next one. The same callback may be present more than once; removal takes the last presence.
/// </summary>
public sealed class CallbackList<T> where T : Delegate
{
    private T[] m_items = Array.Empty<T>();

    /// <summary>The current callbacks, in subscription order. Never modified in place.</summary>
    public T[] Snapshot => Volatile.Read(ref m_items);

    public int Count => Volatile.Read(ref m_items).Length;

    public void Add(T? callback)
    {
        if (callback is null) return;
        var parts = callback.GetInvocationList();
        for (int p = 0; p < parts.Length; p++) AddOne((T)parts[p]);
    }

    public void Remove(T? callback)
    {
        if (callback is null) return;
        var parts = callback.GetInvocationList();
        for (int p = parts.Length - 1; p >= 0; p--) RemoveOne((T)parts[p]);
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
            int index = -1;
            for (int i = old.Length - 1; i >= 0; i--)
            {
                // Delegate equality is (target object, method): exactly one subscription's identity.
                if (old[i].Equals(callback))
                {
                    index = i;
                    break;
                }
            }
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
