/// <summary>Stars for a won run and the word that goes with them: a run earns them by how it was played.</summary>
public static class StarRating
{
    /// <summary>The second star: the combo climbed to this multiplier, with few bad pieces eaten.</summary>
    public const int TWO_STAR_MULTIPLIER = 3, TWO_STAR_MAX_BAD = 2;
    /// <summary>The third star: a high multiplier and not one bad piece.</summary>
    public const int THREE_STAR_MULTIPLIER = 5;

    /// <summary>The words for one to three stars (keys of <see cref="Strings"/>).</summary>
    public static readonly string[] MOODS = { "complete.mood_1", "complete.mood_2", "complete.mood_3" };

    /// <summary>1 to 3 stars: one for winning, more for a combo kept high without bad pieces.</summary>
    public static int Stars(in AttemptPlay run)
    {
        if (run.PeakMultiplier >= THREE_STAR_MULTIPLIER && run.BadPieces == 0) return 3;
        if (run.PeakMultiplier >= TWO_STAR_MULTIPLIER && run.BadPieces <= TWO_STAR_MAX_BAD) return 2;
        return 1;
    }

    public static string Mood(int stars) => MOODS[Math.Clamp(stars, 1, 3) - 1];
}
