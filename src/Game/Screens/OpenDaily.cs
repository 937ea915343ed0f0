using Platform;
using ZQCore.Utils;

/// <summary>The start screen's DAILY button: today's daily challenge, from a fresh start screen once it is composed.</summary>
public sealed class OpenDaily : Component
{
    public void Open() => GameManager.Instance.OrNull()?.PlayDaily(DailyChallenge.Today);
}
