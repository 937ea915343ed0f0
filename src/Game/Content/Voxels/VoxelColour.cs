using Platform;

/// <summary>One palette entry of a voxel model: the key used in its rows, the colour and the colour's name.</summary>
public readonly record struct VoxelColour(char Key, Color Color, string Name);
