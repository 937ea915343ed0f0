using System.Diagnostics;

/// <summary>How to start the game as a child process: the executable, plus the game's dll when it runs under the dotnet host.</summary>
public sealed record ChildCommand(string FileName, IReadOnlyList<string> Prefix)
{
    /// <summary>The game's dll next to a given folder, run through the dotnet host that runs this process (tests).</summary>
    public static ChildCommand ForDll(string dllPath)
    {
        string host = Environment.ProcessPath is { } p && string.Equals(Path.GetFileNameWithoutExtension(p), "dotnet", StringComparison.OrdinalIgnoreCase)
            ? p
            : "dotnet";
        return new ChildCommand(host, new[] { dllPath });
    }

    public ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(FileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var a in Prefix) info.ArgumentList.Add(a);
        foreach (var a in args) info.ArgumentList.Add(a);
        return info;
    }
}
