/*
 * Turns a session's attempt reports and start-screen checks into text lines that begin with
 * "soak:" and end in a newline. Format sums the reports into speed and allocation rates, then
 * turns to the checks. If the session collected at every check, AppendEveryCheck compares them
 * all; otherwise the first check is set against a collection made during the call, so Format
 * belongs after the last attempt. The last lines compare object and subscriber counts across the
 * checks, with VARY marking a difference.
 */
using System.Globalization;
using System.Text;

/// <summary>The closing lines of a headless run: how fast it played, what it allocated, and whether anything leaked between start screens.</summary>
public static class RunSummary
{
    public static string Format(PlaySession session, double wallSeconds, double simulatedSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        var reports = session.Recorder.Reports;
        int bombs = 0, restarts = 0;
        long bytes = 0;
        long frames = 0;
        long collections = 0;
        double playSeconds = 0;
        foreach (var r in reports)
        {
            if (r.Bombed) bombs++;
            if (r.Restarted) restarts++;
            bytes += r.BytesAllocated;
            frames += r.Frames;
            collections += r.Collections;
            playSeconds += r.Seconds;
        }
        // A zero wall time gives speed 0 instead of a division by zero. For example, 600 simulated
        // seconds in 2 wall seconds read as 300x and 3.33 wall ms per simulated second.
        double speed = wallSeconds > 0 ? simulatedSeconds / wallSeconds : 0;
        sb.Append(c, $"soak: {session.LevelsWon} levels won in {reports.Count} attempts ({bombs} bombs, {restarts} restarts); ");
        sb.Append(c, $"{simulatedSeconds:0.0} simulated s in {wallSeconds:0.00} wall s: {1000 * wallSeconds / Math.Max(simulatedSeconds, 1e-9):0.00} wall ms per simulated s, {speed:0}x real time\n");
        // The cast keeps the fraction that dividing two longs would drop. Collections are scaled
        // to minutes of play: 3 in 90 seconds give 2.00. With no frames or no play time the rate
        // reads 0.
        sb.Append(c, $"soak: in play {(frames > 0 ? (double)bytes / frames : 0):0} bytes allocated per frame, {(playSeconds > 0 ? collections / (playSeconds / 60) : 0):0.00} collections per minute\n");

        var checks = session.Checks;
        // Everything below needs at least one check: the first is indexed, and Min and Max throw
        // on an empty list.
        if (checks.Count == 0)
        {
            sb.Append("soak: no start screen was checked\n");
            return sb.ToString();
        }
        var first = checks[0];
        if (session.CollectsAtEveryCheck)
        {
            AppendEveryCheck(sb, checks);
        }
        else
        {
            // The start screens between were not collected (that would skew the count above): the two ends compare.
            long end = PlaySession.CollectedManagedBytes();
            double grown = first.ManagedBytes > 0 ? 100.0 * (end - first.ManagedBytes) / first.ManagedBytes : 0;
            sb.Append(c, $"soak: managed memory after a full collection at the first start screen {first.ManagedBytes / 1048576.0:0.00} MB, after the last attempt {end / 1048576.0:0.00} MB ({grown:+0.0;-0.0}%)\n");
        }
        int minObjects = checks.Min(k => k.ObjectsOutsideTracks);
        int maxObjects = checks.Max(k => k.ObjectsOutsideTracks);
        sb.Append(minObjects == maxObjects
            ? string.Create(c, $"soak: {minObjects} objects outside the tracks at all {checks.Count} start screens\n")
            : string.Create(c, $"soak: objects outside the tracks VARY across {checks.Count} start screens: {minObjects} to {maxObjects}\n"));
        // SubscriberLine sorts its keys, so two checks with equal counts give the same string
        // whatever order their dictionaries have.
        int lines = checks.Select(k => k.SubscriberLine).Distinct().Count();
        sb.Append(lines == 1
            ? string.Create(c, $"soak: event subscribers the same at all {checks.Count} start screens ({first.SubscriberLine})\n")
            : string.Create(c, $"soak: event subscribers VARY across {checks.Count} start screens ({lines} different sets)\n"));
        return sb.ToString();
    }

    // Each start screen's memory was taken after a full collection, so all of them compare.
    private static void AppendEveryCheck(StringBuilder sb, IReadOnlyList<StartScreenCheck> checks)
    {
        var c = CultureInfo.InvariantCulture;
        var first = checks[0];
        var last = checks[^1];
        double growth = first.ManagedBytes > 0 ? 100.0 * (last.ManagedBytes - first.ManagedBytes) / first.ManagedBytes : 0;
        sb.Append(c, $"soak: managed memory at the first start screen {first.ManagedBytes / 1048576.0:0.00} MB, at the last {last.ManagedBytes / 1048576.0:0.00} MB ({growth:+0.0;-0.0}%)\n");
        long low = checks.Min(k => k.ManagedBytes);
        long high = checks.Max(k => k.ManagedBytes);
        sb.Append(c, $"soak: managed memory over all {checks.Count} start screens from {low / 1048576.0:0.00} to {high / 1048576.0:0.00} MB\n");
        // Whole-number division drops the remainder, so 10 checks compare the first 2 with the
        // last 2. Below 4 checks it would give 0, and Average throws on an empty sequence, hence
        // the minimum of 1; a single check is then compared with itself.
        int quarter = Math.Max(checks.Count / 4, 1);
        double early = checks.Take(quarter).Average(k => k.ManagedBytes) / 1048576.0;
        double late = checks.Skip(checks.Count - quarter).Average(k => k.ManagedBytes) / 1048576.0;
        sb.Append(c, $"soak: managed memory averaged over the first quarter of start screens {early:0.00} MB, over the last quarter {late:0.00} MB\n");
    }
}
