using Platform;

/// <summary>
/// The voxel models of a folder, by name. A file that cannot be read logs one error and is left out;
/// the others still load, so one broken model never takes the game down.
/// </summary>
public sealed class VoxelLibrary
{
    private const string EXTENSION = "*.txt";
    private static readonly Lazy<VoxelLibrary> s_default = new(() => LoadFolder(DefaultFolder));

    private readonly List<VoxelModel> m_models = new();
    private readonly Dictionary<string, VoxelModel> m_byName = new(StringComparer.Ordinal);
    private readonly List<string> m_problems = new();
    private bool m_log = true;

    private VoxelLibrary()
    {
    }

    /// <summary>Where the shipped models are copied next to the executable.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "Content", "Voxels");

    /// <summary>The shipped models, loaded on first use.</summary>
    public static VoxelLibrary Default => s_default.Value;

    /// <summary>What went wrong while loading, one line each naming the file (and line): empty when every file loaded.</summary>
    public IReadOnlyList<string> Problems => m_problems;

    /// <summary>Every loaded model, in the order of their file names.</summary>
    public IReadOnlyList<VoxelModel> Models => m_models;

    /// <summary>Loads every model file (*.txt) of a folder, sorted by file name.</summary>
    public static VoxelLibrary LoadFolder(string path) => LoadFolder(path, logProblems: true);

    /// <summary>As <see cref="LoadFolder(string)"/>; without <paramref name="logProblems"/> the problems are only kept (a live reload shows them itself).</summary>
    public static VoxelLibrary LoadFolder(string path, bool logProblems)
    {
        var library = new VoxelLibrary { m_log = logProblems };
        string[] files;
        try
        {
            files = Directory.GetFiles(path, EXTENSION);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            library.m_problems.Add($"folder {path} cannot be listed ({e.Message})");
            if (logProblems) GameLog.Error($"voxel models: cannot list folder '{path}' ({e.Message})");
            return library;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
            library.LoadFile(file);
        return library;
    }

    private void Problem(string line)
    {
        m_problems.Add(line);
        if (m_log) GameLog.Error("voxel model " + line);
    }

    public bool TryGet(string name, out VoxelModel model)
    {
        if (m_byName.TryGetValue(name, out var found))
        {
            model = found;
            return true;
        }
        model = null!;
        return false;
    }

    /// <summary>The model of that name; throws <see cref="KeyNotFoundException"/> naming it when there is none.</summary>
    public VoxelModel Get(string name) =>
        m_byName.TryGetValue(name, out var model) ? model : throw new KeyNotFoundException($"no voxel model named '{name}'");

    /// <summary>Fills <paramref name="into"/> (cleared first) with the models of one kind, in file order.</summary>
    public void OfKind(VoxelKind kind, List<VoxelModel> into)
    {
        into.Clear();
        foreach (var model in m_models)
            if (model.Kind == kind) into.Add(model);
    }

    private void LoadFile(string file)
    {
        string fileName = Path.GetFileName(file);
        VoxelModel model;
        string text;
        try
        {
            text = Utf8File.ReadAllText(file);
            model = VoxelModel.Parse(text, fileName);
        }
        catch (VoxelFormatException e)
        {
            Problem(Path.Combine(Path.GetDirectoryName(file) ?? "", e.Message));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            Problem($"{file}: cannot read ({e.Message})");
            return;
        }
        // Levels and piece sets find a model by its file name: a model named otherwise would load and never be found.
        string stem = Path.GetFileNameWithoutExtension(fileName);
        if (model.Name != stem)
        {
            Problem($"{file} line {NameLine(text)}: the model is named '{model.Name}' but its file is {fileName}; name it '{stem}' or rename the file");
            return;
        }
        if (!m_byName.TryAdd(model.Name, model))
        {
            Problem($"{file}: the name '{model.Name}' is already taken by another file; left out");
            return;
        }
        m_models.Add(model);
    }

    // The parser takes the name from the first line that is neither blank nor a comment.
    private static int NameLine(string text)
    {
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length > 0 && line[0] != '#') return i + 1;
        }
        return 1;
    }
}
