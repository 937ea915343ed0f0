using System.Text;
using Platform;

/// <summary>
/// Short fingerprints of what a run plays: the level script, the palettes and the voxel models. A replay carries
/// them, so it is never played on content it was not recorded with (it would go another way at once).
/// </summary>
public readonly record struct ContentHash(string Levels, string Palettes, string Models)
{
    private const int MAX_MODEL_BYTES = 4 * 1024 * 1024;

    /// <summary>The content this build plays with <paramref name="levelScript"/>, the text of the script it loaded.</summary>
    public static ContentHash Of(string levelScript) =>
        new(Hash(Encoding.UTF8.GetBytes(levelScript)), HashFile(GameScene.PalettePath), HashFolder(VoxelLibrary.DefaultFolder));

    private static string HashFile(string path)
    {
        var sha = new Sha256();
        Add(sha, path);
        return Short(sha);
    }

    // Every model file by name, in a fixed order: a renamed, added or removed model changes the hash too.
    private static string HashFolder(string folder)
    {
        var sha = new Sha256();
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.txt") : Array.Empty<string>();
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            sha.Append(Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\0"));
            Add(sha, file);
        }
        return Short(sha);
    }

    private static void Add(Sha256 sha, string path)
    {
        try
        {
            byte[] bytes = RegularFile.ReadAllBytes(path, MAX_MODEL_BYTES, out _);
            sha.Append(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The start-up checks have read these files already; one gone since hashes as missing.
            sha.Append("\0missing\0"u8);
        }
    }

    private static string Hash(byte[] bytes) => Convert.ToHexStringLower(Sha256.HashData(bytes))[..16];

    private static string Short(Sha256 sha) => Convert.ToHexStringLower(sha.GetHashAndReset())[..16];
}
