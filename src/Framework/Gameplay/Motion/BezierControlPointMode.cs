namespace ZQGameplay;

/// <summary>How the two handles of a spline joint are held relative to each other.</summary>
public enum BezierControlPointMode
{
    /// <summary>No constraint.</summary>
    Free = 0,

    /// <summary>The opposite handle stays on the line through the joint, keeping its own length.</summary>
    Aligned = 1,

    /// <summary>The opposite handle is the mirror image of the edited one through the joint.</summary>
    Mirrored = 2,
}
