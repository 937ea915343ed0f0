/// <summary>One parsed line of the level script.</summary>
public class Command
{
    /// <summary>The keyword as it stood in the script, upper-cased: "TARGET", "BONUS" or "SPAWN".</summary>
    public string type = "";
}

/// <summary>How many target cubes a level asks for.</summary>
public class TargetCommand : Command
{
    public int targetCubes;
}

/// <summary>Marks a bonus level (only when it directly follows the level's TARGET line).</summary>
public class LevelCommand : Command
{
    public bool isBonus;
}

/// <summary>A run of good groups, or one bad group, or one bomb group.</summary>
public class SpawnCommand : Command
{
    public bool isGood;
    public bool isBomb;
    public int min = -1;
    public int max = -1;
}
