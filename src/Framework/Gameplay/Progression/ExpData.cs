namespace ZQGameplay;

/// <summary>One experience level: the threshold that ends it.</summary>
public struct LevelData
{
    public int nextLevelXP;

    public LevelData(int next) => nextLevelXP = next;
}

/// <summary>A table of experience thresholds; entry i ends level i, and the entry count is the number of levels.</summary>
[Platform.ShareOnClone]
public sealed class ExpData
{
    public LevelData[] levelData = Array.Empty<LevelData>();

    public ExpData()
    {
    }

    public ExpData(params int[] thresholds)
    {
        levelData = new LevelData[thresholds.Length];
        for (int i = 0; i < thresholds.Length; i++) levelData[i] = new LevelData(thresholds[i]);
    }

    /// <summary>Running totals that grow a little faster each level: 100, 250, 450, 700 ... for <paramref name="levels"/> levels.</summary>
    public static ExpData Accumulative(int levels, int first = 100, int growth = 50)
    {
        var t = new int[levels];
        long total = 0;
        for (int i = 0; i < levels; i++)
        {
            total += first + (long)growth * i;
            t[i] = (int)Math.Min(total, int.MaxValue);
        }
        return new ExpData(t);
    }
}
