/// <summary>What a voxel model is for; decides which rules the loader checks on it.</summary>
public enum VoxelKind
{
    /// <summary>Fruit or vegetable: its cubes score.</summary>
    Good,

    /// <summary>Freezes the hole: dark and spiky, unlike any fruit.</summary>
    Bad,

    /// <summary>Restarts the level; carries the point <see cref="VoxelModel.FUSE_TIP"/>.</summary>
    Bomb,

    /// <summary>Crowd figure of the finish; carries the six body parts of a ragdoll.</summary>
    Figure,

    /// <summary>Little creature shown on bonus groups.</summary>
    Bonus,

    /// <summary>Scenery beside the lane that gives a world its look; never eaten.</summary>
    Prop,
}
