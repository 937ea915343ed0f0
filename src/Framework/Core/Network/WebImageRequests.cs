namespace ZQCore.Network;

/// <summary>Cancel keys of web-image downloads in flight; a component cancels its own when it goes away.</summary>
public static class WebImageRequests
{
    private static readonly Dictionary<string, CancellationTokenSource> s_pending = new(StringComparer.Ordinal);

    /// <summary>Registers a download under a key and returns the token it should observe.</summary>
    public static CancellationToken Begin(string key)
    {
        lock (s_pending)
        {
            if (s_pending.Remove(key, out var old)) old.Cancel();
            var cts = new CancellationTokenSource();
            s_pending[key] = cts;
            return cts.Token;
        }
    }

    /// <summary>Marks a download as finished.</summary>
    public static void End(string key)
    {
        lock (s_pending)
        {
            if (s_pending.Remove(key, out var cts)) cts.Dispose();
        }
    }

    /// <summary>Cancels a download if it is still running; unknown keys are ignored.</summary>
    public static void Cancel(string key)
    {
        lock (s_pending)
        {
            if (s_pending.Remove(key, out var cts))
            {
                cts.Cancel();
                cts.Dispose();
            }
        }
    }

    public static int PendingCount
    {
        get { lock (s_pending) return s_pending.Count; }
    }
}
