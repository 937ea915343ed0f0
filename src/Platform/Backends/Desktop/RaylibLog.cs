using Raylib_cs;

namespace Platform;

/// <summary>
/// raylib's log level is the process's. Work that expects raylib's warnings (and says what matters itself)
/// holds a quiet scope; the level goes back up only when the last scope held side by side ends.
/// </summary>
internal static class RaylibLog
{
    private static readonly object s_lock = new();
    private static int s_quiet;

    public static Scope Quiet()
    {
        lock (s_lock)
            if (s_quiet++ == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return new Scope();
    }

    public readonly struct Scope : IDisposable
    {
        public void Dispose()
        {
            lock (s_lock)
                if (--s_quiet == 0) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }
}
