using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>One finished attempt, as one line of a run's report.</summary>
public sealed record AttemptReport
{
    public const string WON = "won";
    public const string BOMB = "bomb";
    /// <summary>The player restarted the level from the pause menu.</summary>
    public const string RESTART = "restart";

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>The level number the player sees (1 and up).</summary>
    public int DisplayLevel { get; init; }
    /// <summary>The 0-based level index that picks the script's level.</summary>
    public int Level { get; init; }
    /// <summary>The 0-based level that picks the piece set (it loops once the script has been played through).</summary>
    public int LoopedLevel { get; init; }
    /// <summary>The date of the daily challenge played (yyyy-MM-dd); left out of a line of the script's levels.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Daily { get; init; }
    /// <summary>"won", "bomb" or "restart".</summary>
    public string Result { get; init; } = "";
    public int Score { get; init; }
    public int GoodPieces { get; init; }
    public int BadPieces { get; init; }
    public int MaxMultiplier { get; init; }
    public double Seconds { get; init; }
    /// <summary>Simulated seconds from the start tap to the target being reached; -1 when it was not.</summary>
    public double TargetSeconds { get; init; } = -1;
    public int Frames { get; init; }
    public double WallMs { get; init; }
    public double FrameMsMedian { get; init; }
    public double FrameMsP99 { get; init; }
    public long BytesAllocated { get; init; }
    public int Collections { get; init; }

    [JsonIgnore]
    public bool Won => Result == WON;

    [JsonIgnore]
    public bool Bombed => Result == BOMB;

    [JsonIgnore]
    public bool Restarted => Result == RESTART;

    /// <summary>When the target was reached, as a share of the attempt's time (NaN when it was not).</summary>
    [JsonIgnore]
    public double TargetShare => TargetSeconds >= 0 && Seconds > 0 ? TargetSeconds / Seconds : double.NaN;

    public string ToJsonLine() => JsonSerializer.Serialize(this, s_json);

    /// <summary>Reads one report line; null for a line that is not a report.</summary>
    public static AttemptReport? Parse(string line)
    {
        if (string.IsNullOrWhiteSpace(line)) return null;
        try
        {
            return JsonSerializer.Deserialize<AttemptReport>(line, s_json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The same attempt as far as the game is concerned: everything but wall-clock and allocation figures.</summary>
    public bool SamePlay(AttemptReport other) =>
        DisplayLevel == other.DisplayLevel && Level == other.Level && LoopedLevel == other.LoopedLevel && Daily == other.Daily &&
        Result == other.Result && Score == other.Score && GoodPieces == other.GoodPieces && BadPieces == other.BadPieces &&
        MaxMultiplier == other.MaxMultiplier && Seconds == other.Seconds && TargetSeconds == other.TargetSeconds && Frames == other.Frames;
}
