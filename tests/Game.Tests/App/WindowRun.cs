using System.Diagnostics;
using System.Globalization;
using Platform;

namespace Game.Tests.App;

/// <summary>The built game in a window under a virtual display, for the tests of how a window run fails.</summary>
internal static class WindowRun
{
    /// <summary>
    /// Runs <paramref name="dll"/> with <paramref name="args"/> under xvfb-run and returns the game's own exit code
    /// (said by a shell inside the display: xvfb-run's can be its own cleanup's) and its error lines, xvfb-run's left out.
    /// </summary>
    public static (int Code, string[] Lines) Run(string dll, IReadOnlyList<string> args)
    {
        var info = ChildCommand.ForDll(dll).StartInfo(args);
        info.ArgumentList.Insert(0, info.FileName);
        info.ArgumentList.Insert(0, "\"$0\" \"$@\"; echo \"game exit $?\" >&2");
        info.ArgumentList.Insert(0, "-c");
        info.ArgumentList.Insert(0, "sh");
        info.ArgumentList.Insert(0, "-a");
        info.FileName = "xvfb-run";
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        var all = err.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        string exit = Assert.Single(all, l => l.StartsWith("game exit ", StringComparison.Ordinal));
        return (int.Parse(exit["game exit ".Length..], CultureInfo.InvariantCulture),
            all.Where(l => !l.StartsWith("xvfb-run:", StringComparison.Ordinal) && !l.StartsWith("game exit ", StringComparison.Ordinal)).ToArray());
    }
}
