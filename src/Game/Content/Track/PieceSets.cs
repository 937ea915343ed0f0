/// <summary>
/// The piece set of every scripted level, by voxel model name: each later set brings in new shapes, and the
/// bonus levels (every fifth) put the bonus characters among the fruit. Edit here to change what a level shows.
/// </summary>
public static class PieceSets
{
    /// <summary>Good-group model names per level.</summary>
    public static readonly string[][] Good =
    {
        new[] { "apple", "orange", "tomato" },
        new[] { "apple", "orange", "tomato", "banana" },
        new[] { "banana", "lemon", "pear", "apple" },
        new[] { "pear", "carrot", "strawberry", "orange" },
        new[] { "strawberry", "carrot" },
        new[] { "carrot", "corn", "broccoli", "pepper" },
        new[] { "cherries", "grapes", "strawberry", "tomato" },
        new[] { "corn", "pumpkin", "pepper", "carrot" },
        new[] { "watermelon", "grapes", "lemon", "pear" },
        new[] { "pumpkin", "watermelon" },
        new[] { "broccoli", "pumpkin", "watermelon", "banana" },
        new[] { "cherries", "corn", "grapes", "pepper", "orange" },
        new[] { "strawberry", "pumpkin", "lemon", "broccoli", "apple" },
        new[] { "watermelon", "carrot", "cherries", "pear", "tomato" },
        new[] { "grapes", "cherries" },
        new[] { "apple", "banana", "broccoli", "corn", "pepper", "watermelon" },
    };

    /// <summary>Levels whose set also holds every bonus group (0-based; the script marks them BONUS).</summary>
    public static bool IsBonusLevel(int level) => level % 5 == 4;
}
