namespace Platform;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: stops when the time scale is 0.</summary>
    Normal,

    /// <summary>Unscaled frame time: menus that animate while the game is paused.</summary>
    UnscaledTime,
}
