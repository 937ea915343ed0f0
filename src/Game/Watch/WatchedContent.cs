/// <summary>The content files the live loop watches: the level script, the palette file and the voxel model folder.</summary>
public sealed record WatchedContent(string LevelScript, string Palettes, string VoxelFolder)
{
    /// <summary>The shipped content beside the executable, with the designer's own level script if one is given.</summary>
    public static WatchedContent Shipped(string? levelScript) =>
        new(levelScript ?? LevelScriptFile.DefaultPath, GameScene.PalettePath, VoxelLibrary.DefaultFolder);

    /// <summary>The stamps of the three now, in the order level script, palettes, models (see <see cref="FileStamp"/>).</summary>
    public long[] Look() => [FileStamp.OfFile(LevelScript), FileStamp.OfFile(Palettes), FileStamp.OfFolder(VoxelFolder)];
}
