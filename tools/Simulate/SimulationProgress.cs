using System.Diagnostics;
using System.Globalization;

/// <summary>
/// The simulate command's progress: runs done of all and the time left, as a bar redrawn in place on a terminal,
/// or a plain line at every tenth of the runs when the stream goes to a file or another program.
/// </summary>
public sealed class SimulationProgress
{
    private const int BAR = 30;
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;
    private static readonly TimeSpan s_redraw = TimeSpan.FromMilliseconds(100);

    private readonly TextWriter m_out;
    private readonly bool m_terminal;
    private readonly int m_total;
#pragma warning disable RS0030 // measuring: the progress line's elapsed time and its redraw pace
    private readonly Stopwatch m_watch = Stopwatch.StartNew();
#pragma warning restore RS0030
    private readonly object m_lock = new();
    private int m_done;
    private int m_lastTenth;
    private TimeSpan m_lastDraw;
    private bool m_drawn;

    public SimulationProgress(TextWriter output, int total, bool terminal)
    {
        m_out = output;
        m_total = total;
        m_terminal = terminal;
    }

    /// <summary>One run finished (thread-safe).</summary>
    public void RunDone()
    {
        lock (m_lock)
        {
            m_done++;
#pragma warning disable RS0030 // measuring
            var now = m_watch.Elapsed;
#pragma warning restore RS0030
            if (m_terminal)
            {
                if (m_done < m_total && m_drawn && now - m_lastDraw < s_redraw) return;
                m_lastDraw = now;
                m_out.Write("\r" + Line(m_done, m_total, now));
                m_out.Flush();
                m_drawn = true;
                return;
            }
            int tenth = m_done * 10 / m_total;
            if (tenth == m_lastTenth) return;
            m_lastTenth = tenth;
            m_out.WriteLine(Line(m_done, m_total, now));
        }
    }

    /// <summary>Ends the bar's line, so what follows starts on a line of its own.</summary>
    public void Finish()
    {
        lock (m_lock)
        {
            if (m_terminal && m_drawn) m_out.WriteLine();
            m_drawn = false;
        }
    }

    /// <summary>"[#########.....]  12/40 runs, 0:31 left"; the time left from the pace so far.</summary>
    public static string Line(int done, int total, TimeSpan elapsed)
    {
        int filled = total > 0 ? done * BAR / total : BAR;
        string bar = new string('#', filled) + new string('.', BAR - filled);
        string counts = $"{done.ToString(s_c).PadLeft(total.ToString(s_c).Length)}/{total.ToString(s_c)} runs";
        if (done >= total) return $"[{bar}] {counts}, done in {Clock(elapsed)}";
        if (done == 0) return $"[{bar}] {counts}";
        var left = TimeSpan.FromTicks(elapsed.Ticks / done * (total - done));
        return $"[{bar}] {counts}, {Clock(left)} left";
    }

    private static string Clock(TimeSpan t) =>
        t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss", s_c) : t.ToString(@"m\:ss", s_c);
}
