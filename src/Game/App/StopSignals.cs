using System.Runtime.InteropServices;

/// <summary>
/// Turns a request to stop from outside (SIGTERM at logout, shutdown or <c>kill</c>; SIGINT from Ctrl+C; SIGHUP
/// when the terminal goes) into an ordinary end of the run: the signal only raises a flag, and the frame loop,
/// on the main thread between two frames, ends the run through the quit save point. A second Ctrl+C is left
/// to the system's default, so a stuck game can still be stopped from its terminal.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private int m_signal;

    private StopSignals()
    {
    }

    /// <summary>Starts listening; the signals act as usual again once disposed.</summary>
    public static StopSignals Listen()
    {
        var listener = new StopSignals();
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                listener.m_registrations.Add(PosixSignalRegistration.Create(signal, listener.Handle));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException)
            {
                // A system without that signal keeps its default.
            }
        }
        return listener;
    }

    /// <summary>A stop was asked for; the run ends at the next frame boundary.</summary>
    public bool Requested => Volatile.Read(ref m_signal) != 0;

    /// <summary>The signal's name, such as "SIGTERM"; null before one came.</summary>
    public string? Name => Volatile.Read(ref m_signal) switch
    {
        SIGHUP => "SIGHUP",
        SIGINT => "SIGINT",
        SIGTERM => "SIGTERM",
        _ => null,
    };

    /// <summary>The exit code a process ended by the signal gives: 128 plus its number.</summary>
    public int ExitCode => 128 + Volatile.Read(ref m_signal);

    // The numbers every POSIX system gives these three.
    private const int SIGHUP = 1;
    private const int SIGINT = 2;
    private const int SIGTERM = 15;

    private void Handle(PosixSignalContext context)
    {
        int number = context.Signal switch
        {
            PosixSignal.SIGHUP => SIGHUP,
            PosixSignal.SIGINT => SIGINT,
            _ => SIGTERM,
        };
        bool first = Interlocked.CompareExchange(ref m_signal, number, 0) == 0;
        // A second Ctrl+C is a person who will not wait: the default way out. Anything else that follows (a logout
        // sends SIGHUP and SIGTERM together) waits for the save the first one started; SIGKILL still ends it.
        context.Cancel = first || context.Signal != PosixSignal.SIGINT;
    }

    public void Dispose()
    {
        foreach (var r in m_registrations) r.Dispose();
        m_registrations.Clear();
    }
}
