using Platform;

namespace ZQGameplay;

/// <summary>Small list helpers.</summary>
public static class UtilHelper
{
    /// <summary>
    /// Shuffles in place into a single cycle: every element leaves its place (j is drawn below i, never i).
    /// Reseeds the shared generator from the clock's millisecond first.
    /// </summary>
    public static void Shuffle<T>(IList<T> list)
    {
        if (list.Count == 0) return;
#pragma warning disable RS0030 // the shuffle reseeds from the clock's millisecond by design; callers that must repeat save GameRandom.State
        GameRandom.InitState(DateTime.Now.Millisecond);
#pragma warning restore RS0030
        for (int i = list.Count - 1; i >= 1; i--)
        {
            int j = GameRandom.Range(0, i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
