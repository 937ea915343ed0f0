using M = MovingGroups.Motion;

/// <summary>
/// The bad groups and bombs of every scripted level, beside its piece set. From level 6 some of them move:
/// they sway across the lane, hop, or circle, a few more each level. A level with no entry lays out the
/// track's standing spike rock and bomb (the bonus levels lay out neither). Edit here to change what a level
/// throws at the player.
/// </summary>
public static class HazardSets
{
    private const string ROCK = TrackTemplate.BAD_MODEL;
    private const string SKULL = "rotten_skull";
    private const string THORNS = "thorn_ball";

    /// <summary>Bad-group template paths per level (0-based); each bad group of the level is drawn from its list.</summary>
    public static readonly string[][] Bad =
    {
        new string[0],
        new string[0],
        new string[0],
        new string[0],
        new string[0],
        new[] { Still(ROCK), Still(ROCK), Still(THORNS), Moving(ROCK, M.Hop) },
        new[] { Still(ROCK), Still(THORNS), Moving(ROCK, M.Sway), Moving(THORNS, M.Hop) },
        new[] { Still(ROCK), Moving(ROCK, M.Sway), Moving(THORNS, M.Hop), Moving(SKULL, M.Sway) },
        new[] { Still(SKULL), Moving(ROCK, M.Sway), Moving(THORNS, M.Hop), Moving(ROCK, M.Circle) },
        new[] { Still(ROCK), Still(SKULL), Moving(ROCK, M.Sway) },
        new[] { Moving(ROCK, M.Sway), Moving(SKULL, M.Hop), Moving(THORNS, M.Circle), Still(ROCK) },
        new[] { Moving(ROCK, M.Sway), Moving(THORNS, M.Hop), Moving(SKULL, M.Circle), Moving(ROCK, M.Circle) },
        new[] { Moving(SKULL, M.Sway), Moving(ROCK, M.Hop), Moving(THORNS, M.Circle), Still(THORNS) },
        new[] { Moving(ROCK, M.Sway), Moving(SKULL, M.Hop), Moving(THORNS, M.Circle), Moving(ROCK, M.Circle) },
        new[] { Still(ROCK), Moving(THORNS, M.Sway), Moving(SKULL, M.Hop) },
        new[] { Moving(ROCK, M.Sway), Moving(THORNS, M.Hop), Moving(SKULL, M.Circle), Moving(ROCK, M.Circle), Moving(THORNS, M.Sway) },
    };

    /// <summary>
    /// Bomb template paths per level (0-based). Bombs sway or circle but never hop: a bomb in the air passes over
    /// the open hole untouched, and one swaying at the edge of a closing hole slips past it, which would make the
    /// later levels easier rather than harder; a circling bomb reaches the hole earlier than it seems to.
    /// </summary>
    public static readonly string[][] Bombs =
    {
        new string[0],
        new string[0],
        new string[0],
        new string[0],
        new string[0],
        new string[0],
        new[] { StillBomb, StillBomb, MovingBomb(M.Sway) },
        new[] { StillBomb, MovingBomb(M.Circle) },
        new[] { StillBomb, MovingBomb(M.Sway), MovingBomb(M.Circle) },
        new[] { StillBomb },
        new[] { StillBomb, MovingBomb(M.Circle), MovingBomb(M.Circle) },
        new[] { MovingBomb(M.Sway), MovingBomb(M.Circle), MovingBomb(M.Circle) },
        new[] { StillBomb, MovingBomb(M.Circle), MovingBomb(M.Circle) },
        new[] { MovingBomb(M.Sway), MovingBomb(M.Circle), MovingBomb(M.Circle) },
        new[] { StillBomb, MovingBomb(M.Sway) },
        new[] { MovingBomb(M.Sway), MovingBomb(M.Circle), MovingBomb(M.Circle) },
    };

    private static string StillBomb => WorldContent.BOMB_PATH;

    private static string Still(string model) => WorldContent.BAD_PREFIX + model;

    private static string Moving(string model, M motion) => MovingGroups.BadPath(model, motion);

    private static string MovingBomb(M motion) => MovingGroups.BombPath(motion);
}
