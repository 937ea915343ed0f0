using Platform;

/// <summary>One cube of a voxel model: its grid cell (x right, y up, z forward), colour and palette key.</summary>
public readonly record struct VoxelCell(int X, int Y, int Z, Color Color, char Key);
