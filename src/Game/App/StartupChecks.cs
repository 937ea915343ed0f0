using System.Runtime.ExceptionServices;
using Platform;

/// <summary>
/// What a run checks before anything plays: the content files it reads, the data folder, and the files it
/// will write. Each problem is one <see cref="UsageException"/> line (exit code 2), never a trace.
/// </summary>
public static class StartupChecks
{
    public static string ContentFolder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Starts <see cref="Content"/> on worker threads; <see cref="ContentCheck.Join"/> waits for it and throws what it threw.</summary>
    public static ContentCheck ContentOnWorker() => new();

    /// <summary>
    /// The content check in three parts side by side (the worlds, the string tables, the voxel models), each about
    /// as long as the others: start-up waits for the longest instead of their sum. A failure is thrown in the order
    /// <see cref="Content"/> meets them, so the line a damaged install prints does not depend on which part ran first.
    /// </summary>
    public sealed class ContentCheck
    {
        private readonly Part m_worlds;
        private readonly Part m_strings;
        private readonly Part m_models;

        internal ContentCheck()
        {
            List<GameWorld>? worlds = null;
            m_worlds = new Part("content check", () => worlds = GameScene.LoadWorlds(GameScene.LoadPalettes()));
            m_strings = new Part("string check", Strings.LoadShipped);
            m_models = new Part("model check", () =>
            {
                Models(VoxelLibrary.Default, VoxelLibrary.DefaultFolder);
                // The props are checked against both: only once the worlds are read (a failure there is thrown first).
                if (m_worlds!.Wait()) Props(worlds!, VoxelLibrary.Default, VoxelLibrary.DefaultFolder);
            });
        }

        /// <summary>Waits for the check; safe to call again (it throws the same failure each time).</summary>
        public void Join()
        {
            m_worlds.Join();
            m_strings.Join();
            m_models.Join();
        }

        private sealed class Part
        {
            private readonly Thread m_thread;
            private ExceptionDispatchInfo? m_failure;

            public Part(string name, Action work)
            {
                m_thread = new Thread(() =>
                {
                    // Each problem is the one line of its exception; what the content loaders log on the way is not echoed.
                    using var quiet = GameLog.UnechoedOnThisThread();
                    try
                    {
                        work();
                    }
                    catch (Exception e)
                    {
                        m_failure = ExceptionDispatchInfo.Capture(e);
                    }
                })
                {
                    Name = name,
                    IsBackground = true, // a run stopped by an earlier check does not wait for it
                };
                m_thread.Start();
            }

            /// <summary>Waits for the part; true when it succeeded.</summary>
            public bool Wait()
            {
                m_thread.Join();
                return m_failure is null;
            }

            public void Join()
            {
                m_thread.Join();
                m_failure?.Throw();
            }
        }
    }

    /// <summary>The palettes, string tables and voxel models the scene is built from: missing, unreadable or malformed names the file and line.</summary>
    public static void Content()
    {
        var worlds = GameScene.LoadWorlds(GameScene.LoadPalettes());
        Strings.LoadShipped();
        Models(VoxelLibrary.Default, VoxelLibrary.DefaultFolder);
        Props(worlds, VoxelLibrary.Default, VoxelLibrary.DefaultFolder);
    }

    /// <summary>Every prop a world names is a model of kind prop.</summary>
    public static void Props(IReadOnlyList<GameWorld> worlds, VoxelLibrary library, string folder)
    {
        foreach (var world in worlds)
        {
            foreach (var name in world.Props)
            {
                if (!library.TryGet(name, out var model) || model.Kind != VoxelKind.Prop)
                    throw new UsageException($"voxel model {Path.Combine(folder, name + ".txt")} is missing or not of kind prop; the world {world.Name} needs it");
            }
        }
    }

    /// <summary>
    /// The checks a library of voxel models must pass before the game builds groups from it (the shipped ones at
    /// start, a designer's edit in the live loop): every file loaded, every model a piece set or hazard set names.
    /// </summary>
    public static void Models(VoxelLibrary library, string folder)
    {
        if (library.Problems.Count > 0) throw new UsageException($"voxel model {library.Problems[0]}");
        foreach (var set in PieceSets.Good)
        {
            foreach (var name in set)
            {
                if (!library.TryGet(name, out var model))
                    throw new UsageException($"voxel model {Path.Combine(folder, name + ".txt")} is missing; a level's piece set needs it");
                if (model.Kind != VoxelKind.Good)
                    throw new UsageException($"voxel model {name}.txt is kind {model.Kind.ToString().ToLowerInvariant()}; a level's piece set needs a good model");
            }
        }
        var ofKind = new List<VoxelModel>();
        foreach (var kind in new[] { VoxelKind.Bad, VoxelKind.Bomb })
        {
            library.OfKind(kind, ofKind);
            if (ofKind.Count == 0) throw new UsageException($"voxel models in {folder}: none of kind {kind.ToString().ToLowerInvariant()}, which every level lays out");
        }
        // The hazard sets name their groups by template path; one the models do not make would fail at every lay-out.
        var made = WorldContent.GroupPaths(library);
        foreach (var (path, namedBy) in TrackTemplate.HazardTemplates())
        {
            if (made.Contains(path)) continue;
            string? model = HazardModel(path);
            throw new UsageException(model is null
                ? $"voxel models in {folder}: nothing makes the group '{path}' that {namedBy} names"
                : $"voxel model {Path.Combine(folder, model + ".txt")} is missing or not of kind bad; {namedBy} needs it");
        }
    }

    // The bad model a hazard template is made from; null for a bomb (made from the bomb model, whatever its name).
    private static string? HazardModel(string path)
    {
        if (path.StartsWith(WorldContent.BAD_PREFIX, StringComparison.Ordinal)) return path[WorldContent.BAD_PREFIX.Length..];
        if (!path.StartsWith(MovingGroups.BAD_PREFIX, StringComparison.Ordinal)) return null;
        string rest = path[MovingGroups.BAD_PREFIX.Length..];
        int motion = rest.LastIndexOf('_');
        return motion > 0 ? rest[..motion] : rest;
    }

    /// <summary>Null when the folder can hold the settings (made if missing, and writable); else why not.</summary>
    public static string? DataFolderProblem(string folder)
    {
        try
        {
            string full = Path.GetFullPath(folder);
            if (File.Exists(full)) return "it is a file, not a folder";
            Directory.CreateDirectory(full);
            // Writing is what the folder is for: find out now rather than at the first save.
            string probe = Path.Combine(full, $".write-check-{Environment.ProcessId}-{Guid.NewGuid():N}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// The one check every output passes before the run: refuses a name that would write over something the
    /// run reads or keeps (also under another name: files are compared by identity, not by path), a folder, a
    /// FIFO, a device or a socket, a folder that cannot be written, and a wrong <paramref name="extension"/>.
    /// The file itself is written by <see cref="OutputFile"/>, beside and renamed into place.
    /// </summary>
    public static void OutputPath(string option, string path, string? levelScript, string? dataDir, string? extension = null)
    {
        string full;
        try
        {
            full = Resolve(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new UsageException($"{option} '{path}' is not a usable file name: {e.Message}");
        }
        if (Directory.Exists(full)) throw new UsageException($"{option} '{path}' is a folder; give a file name");
        var status = FileStatus.Of(full);
        string script = Resolve(levelScript ?? LevelScriptFile.DefaultPath);
        if (Same(full, script) || (status is { } s && FileStatus.Of(script) is { } t && s.SameFileAs(t)))
            throw new UsageException($"{option} '{path}' is the level script; the run would overwrite it");
        string content = Resolve(ContentFolder);
        if (Inside(full, content))
            throw new UsageException($"{option} '{path}' is inside the game's content folder; the run would overwrite game files");
        if (SecondNameIn(status, content, recursive: true) is { } game)
            throw new UsageException($"{option} '{path}' is the game file {game} under another name; the run would overwrite it");
        if (dataDir is not null)
        {
            string data = Resolve(dataDir);
            if (Inside(full, data))
                throw new UsageException($"{option} '{path}' is inside the data folder, where the settings live; write it somewhere else");
            if (SecondNameIn(status, data, recursive: false) is { } kept)
                throw new UsageException($"{option} '{path}' is {kept} in the data folder under another name; write it somewhere else");
        }
        if (OutputFile.Problem(Path.GetFullPath(path)) is { } why) throw new UsageException($"{option} '{path}' cannot be written: {why}");
        if (extension is not null && !path.EndsWith(extension, StringComparison.OrdinalIgnoreCase))
            throw new UsageException($"{option} '{path}' needs a file name ending in {extension} (it is written as {extension.TrimStart('.').ToUpperInvariant()})");
    }

    /// <summary>Refuses two outputs that are one file (also through a link or under two names): both would be written over each other.</summary>
    public static void DistinctOutputs(params (string Option, string? Path)[] outputs)
    {
        for (int i = 0; i < outputs.Length; i++)
        {
            if (outputs[i].Path is not { } path) continue;
            string full = Resolve(path);
            var status = FileStatus.Of(full);
            for (int j = 0; j < i; j++)
            {
                if (outputs[j].Path is not { } earlier) continue;
                string other = Resolve(earlier);
                if (Same(full, other) || (status is { } s && FileStatus.Of(other) is { } t && s.SameFileAs(t)))
                    throw new UsageException($"{outputs[i].Option} '{path}' is the same file as {outputs[j].Option} '{earlier}'; give each output its own file");
            }
        }
    }

    // The name, relative to the folder, of the file there that the output already is under another name (a hard link).
    private static string? SecondNameIn(FileStatus? output, string folder, bool recursive)
    {
        // A file with one name has no second one; most outputs are new or have one name, so nothing is listed.
        if (output is not { Links: > 1 } o || !Directory.Exists(folder)) return null;
        var options = new EnumerationOptions { RecurseSubdirectories = recursive, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(folder, "*", options))
            if (FileStatus.Of(file) is { } f && f.SameFileAs(o)) return Path.GetRelativePath(folder, file);
        return null;
    }

    // Full path with symbolic links followed at every level, so a link cannot smuggle a path past the checks.
    private static string Resolve(string path, int depth = 0)
    {
        string full = Path.GetFullPath(path);
        string? parent = Path.GetDirectoryName(full);
        if (parent is null || depth > 40) return full;
        string candidate = Path.Combine(Resolve(parent, depth + 1), Path.GetFileName(full));
        FileSystemInfo info = Directory.Exists(candidate) ? new DirectoryInfo(candidate) : new FileInfo(candidate);
        if (!info.Exists || info.LinkTarget is null) return candidate;
        var target = info.ResolveLinkTarget(returnFinalTarget: true);
        return target is null ? candidate : Resolve(target.FullName, depth + 1);
    }

    private static bool Same(string a, string b) => string.Equals(a.TrimEnd('/'), b.TrimEnd('/'), StringComparison.Ordinal);

    private static bool Inside(string file, string folder)
    {
        string f = folder.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return file.StartsWith(f, StringComparison.Ordinal) || Same(file, folder);
    }
}
