using System.Numerics;

namespace Platform;

/// <summary>Which way up the game's view stands.</summary>
public enum ScreenOrientation
{
    /// <summary>Taller than wide.</summary>
    Portrait,
    /// <summary>Wider than tall.</summary>
    Landscape,
}

/// <summary>
/// How an engine is set up: the game's name and data folder, its view, the random seed, the frame limit.
/// A game names itself: an engine that keeps files needs <see cref="DataFolderName"/> or a <see cref="Title"/>
/// (or a <see cref="DataDir"/> of its own), so two games never share one settings file.
/// </summary>
public sealed class EngineOptions
{
    /// <summary>The view's size when a game gives none: 540 x 960.</summary>
    public static readonly Vector2 DEFAULT_REFERENCE_RESOLUTION = new(540, 960);

    /// <summary>The game's name, shown as the window's title; the data folder is named after it when <see cref="DataFolderName"/> is not set.</summary>
    public string? Title { get; set; }

    /// <summary>The folder under the user's data folder that holds this game's settings and logs, such as "my-game".</summary>
    public string? DataFolderName { get; set; }

    /// <summary>Folder for settings and logs; null means <see cref="DataFolderName"/> in the user's data folder. Use <see cref="InMemory"/> to write nothing.</summary>
    public string? DataDir { get; set; }

    /// <summary>Keep settings in memory only (tests that do not care about files).</summary>
    public bool InMemory { get; set; }

    /// <summary>Seed of the shared random generator; null leaves it as it is.</summary>
    public int? Seed { get; set; }

    /// <summary>Target frame rate for hosts that cap it; 0 for no cap.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The view's design size in pixels, its two sides in either order: <see cref="Orientation"/> stands it up.</summary>
    public Vector2 ReferenceResolution { get; set; } = DEFAULT_REFERENCE_RESOLUTION;

    /// <summary>Which way the view stands: the reference resolution's long side up (portrait) or across (landscape).</summary>
    public ScreenOrientation Orientation { get; set; } = ScreenOrientation.Portrait;

    /// <summary>The view the game is laid out for: the reference resolution with its long side up for portrait, across for landscape.</summary>
    public Vector2 ViewSize
    {
        get
        {
            var r = ReferenceResolution;
            if (!(r.X >= 1 && r.Y >= 1) || float.IsInfinity(r.X) || float.IsInfinity(r.Y))
                throw new InvalidOperationException($"The reference resolution must be at least 1 x 1 pixels, not {r.X} x {r.Y}.");
            float small = MathF.Min(r.X, r.Y), large = MathF.Max(r.X, r.Y);
            return Orientation == ScreenOrientation.Portrait ? new Vector2(small, large) : new Vector2(large, small);
        }
    }

    /// <summary>The folder's name under the user's data folder: <see cref="DataFolderName"/>, else one made from the title.</summary>
    public string? ResolveDataFolderName()
    {
        if (!string.IsNullOrWhiteSpace(DataFolderName))
        {
            string name = DataFolderName.Trim();
            if (name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains('/') || name.Contains('\\'))
                throw new InvalidOperationException($"The data folder name '{LogText.Printable(name)}' is not a plain folder name.");
            return name;
        }
        if (string.IsNullOrWhiteSpace(Title)) return null;
        // "Gulp Lane" -> "gulp-lane": letters and digits, words joined by hyphens.
        var words = new List<string>();
        var word = new System.Text.StringBuilder();
        foreach (char c in Title.Trim())
        {
            if (char.IsLetterOrDigit(c)) word.Append(char.ToLowerInvariant(c));
            else if (word.Length > 0)
            {
                words.Add(word.ToString());
                word.Clear();
            }
        }
        if (word.Length > 0) words.Add(word.ToString());
        return words.Count > 0 ? string.Join('-', words) : null;
    }

    /// <summary>A named folder in the user's data folder (XDG data home on Linux).</summary>
    public static string DefaultDataDir(string folderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folderName);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, folderName);
    }

    /// <summary>The folder for settings and logs; throws when the game has said neither where nor what it is called.</summary>
    public string ResolveDataDir()
    {
        if (DataDir is not null) return Path.GetFullPath(DataDir);
        string name = ResolveDataFolderName() ?? throw new InvalidOperationException(
            "The engine does not know which game it runs, so it has no data folder: set EngineOptions.DataFolderName " +
            "(or a Title to name it after), a DataDir, or InMemory to keep nothing.");
        return Path.GetFullPath(DefaultDataDir(name));
    }
}
