using System.Numerics;

/// <summary>
/// A model built of cubes, read from a small text file (format: README.md next to this file).
/// Grid coordinates are in cells: x right, y up, z forward (away from the camera); cell (0,0,0) is the
/// left, bottom, front corner. <see cref="ToLocal"/> turns them into positions around the bottom-centre pivot.
/// </summary>
public sealed class VoxelModel
{
    /// <summary>Point of a bomb where the fizz sits.</summary>
    public const string FUSE_TIP = "fuse_tip";

    /// <summary>The body parts every crowd figure carries, one rigid body each.</summary>
    public static IReadOnlyList<string> FigureParts { get; } = ["head", "torso", "arm_l", "arm_r", "leg_l", "leg_r"];

    internal VoxelModel(
        string name,
        VoxelKind kind,
        (int X, int Y, int Z) size,
        IReadOnlyList<VoxelCell> cells,
        IReadOnlyDictionary<char, VoxelColour> palette,
        IReadOnlyDictionary<string, VoxelPart> parts,
        IReadOnlyDictionary<string, Vector3> points)
    {
        Name = name;
        Kind = kind;
        Size = size;
        Cells = cells;
        Palette = palette;
        Parts = parts;
        Points = points;
    }

    public string Name { get; }

    public VoxelKind Kind { get; }

    /// <summary>Width (x), height (y) and depth (z) of the grid, in cells.</summary>
    public (int X, int Y, int Z) Size { get; }

    /// <summary>Every cube of the model (of all parts), in grid coordinates.</summary>
    public IReadOnlyList<VoxelCell> Cells { get; }

    /// <summary>The palette by key.</summary>
    public IReadOnlyDictionary<char, VoxelColour> Palette { get; }

    /// <summary>Named parts; empty for a model without parts.</summary>
    public IReadOnlyDictionary<string, VoxelPart> Parts { get; }

    /// <summary>Named points in grid coordinates (the centre of the cells that mark them).</summary>
    public IReadOnlyDictionary<string, Vector3> Points { get; }

    /// <summary>Bottom centre of the grid, in grid coordinates: where the model stands.</summary>
    public Vector3 Pivot => new(Size.X * 0.5f, 0f, Size.Z * 0.5f);

    /// <summary>A point in grid coordinates as a local position around the pivot, for cubes of the given size.</summary>
    public Vector3 ToLocal(Vector3 gridPoint, float cubeSize) => (gridPoint - Pivot) * cubeSize;

    /// <summary>Local position of a cube's centre around the pivot.</summary>
    public Vector3 CellPosition(in VoxelCell cell, float cubeSize) =>
        ToLocal(new Vector3(cell.X + 0.5f, cell.Y + 0.5f, cell.Z + 0.5f), cubeSize);

    /// <summary>Reads a model; throws <see cref="VoxelFormatException"/> naming <paramref name="sourceName"/> and the line.</summary>
    public static VoxelModel Parse(string text, string sourceName) => VoxelParser.Parse(text, sourceName);

    public override string ToString() => $"{Name} ({Kind}, {Cells.Count} cubes)";
}
