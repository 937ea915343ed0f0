using Platform;

/// <summary>A tile of the level map: a tap plays its level (a won one again, or the one reached).</summary>
public sealed class LevelTile : Component
{
    public LevelSelectScreen? Screen { get; set; }
    public int Index { get; set; }

    public void Tap() => Screen.OrNull()?.PlayTile(Index);
}
