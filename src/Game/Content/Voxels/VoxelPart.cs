using System.Numerics;

/// <summary>A named section of a voxel model that becomes its own body (a ragdoll limb of a crowd figure).</summary>
public sealed class VoxelPart
{
    public VoxelPart(string name, (int X, int Y, int Z) offset, (int X, int Y, int Z) size, IReadOnlyList<VoxelCell> cells)
    {
        Name = name;
        Offset = offset;
        Size = size;
        Cells = cells;
    }

    public string Name { get; }

    /// <summary>Grid cell of the part's left, bottom, front corner inside the model.</summary>
    public (int X, int Y, int Z) Offset { get; }

    /// <summary>Width, height and depth of the part's own grid, in cells.</summary>
    public (int X, int Y, int Z) Size { get; }

    /// <summary>The part's cubes, in the model's grid coordinates.</summary>
    public IReadOnlyList<VoxelCell> Cells { get; }

    /// <summary>Centre of the part's box in the model's grid coordinates (cells); a body's natural pivot.</summary>
    public Vector3 Centre => new(Offset.X + Size.X * 0.5f, Offset.Y + Size.Y * 0.5f, Offset.Z + Size.Z * 0.5f);
}
