/// <summary>
/// What the game holds each time it is back at the start screen. The tracks of the new attempt are laid out at
/// random, so their objects and their groups' subscriptions are counted apart; everything else must be the same every time.
/// </summary>
public sealed record StartScreenCheck(
    int LevelsWon,
    int Attempts,
    int ObjectsOutsideTracks,
    IReadOnlyDictionary<string, int> Subscribers,
    long ManagedBytes,
    int StoredLevel,
    int StoredDisplayLevel,
    int StoredLoopedLevel)
{
    /// <summary>The subscriber counts as one comparable line.</summary>
    public string SubscriberLine => string.Join(", ", Subscribers.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));
}
