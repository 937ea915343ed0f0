using System.Globalization;
using Platform;

/// <summary>
/// The best stars and points of each won level, by the level number the player sees, kept in the settings
/// store beside the level counters (written in the frame the win is counted, so a save keeps both or neither).
/// </summary>
public static class LevelBests
{
    public const string STARS_PREFIX = "LevelStars_", POINTS_PREFIX = "LevelPoints_";

    public static string StarsKey(int level) => STARS_PREFIX + level.ToString(CultureInfo.InvariantCulture);

    public static string PointsKey(int level) => POINTS_PREFIX + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Best stars of a level, 0 (never won) to 3; a stored value outside that range reads as the nearest.</summary>
    public static int Stars(SettingsStore settings, int level) => Math.Clamp(settings.GetInt(StarsKey(level), 0), 0, 3);

    /// <summary>Best points of a won level, 0 when never won.</summary>
    public static int Points(SettingsStore settings, int level) => Math.Max(settings.GetInt(PointsKey(level), 0), 0);

    /// <summary>A win of the level: each best is replaced only by more.</summary>
    public static void Record(SettingsStore settings, int level, int stars, int points)
    {
        if (level < 1) return;
        if (stars > Stars(settings, level)) settings.SetInt(StarsKey(level), Math.Clamp(stars, 0, 3));
        if (points > Points(settings, level)) settings.SetInt(PointsKey(level), points);
    }
}
