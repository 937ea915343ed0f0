namespace Platform;

/// <summary>How an engine is set up: where data lives, the random seed, the frame limit.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for settings and logs; null means the user's data folder. Use <see cref="InMemory"/> to write nothing.</summary>
    public string? DataDir { get; set; }

    /// <summary>Keep settings in memory only (tests that do not care about files).</summary>
    public bool InMemory { get; set; }

    /// <summary>Seed of the shared random generator; null leaves it as it is.</summary>
    public int? Seed { get; set; }

    /// <summary>Target frame rate for hosts that cap it; 0 for no cap.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The user's data folder for this game (XDG data home on Linux).</summary>
    public static string DefaultDataDir()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "gulp-lane");
    }

    public string ResolveDataDir() => Path.GetFullPath(DataDir ?? DefaultDataDir());
}
