/*
 * Feeds short level scripts to ComandParser.Parse and compares the command lists it returns, one
 * list per level. The worked example follows a whole two-level script, and the theories isolate
 * level cuts, spawn numbers and line counting. Bad input takes two roads: unknown words are logged
 * to GameLog and parsing goes on, while malformed numbers throw LevelScriptFormatException and
 * yield no levels.
 */
using Platform;

namespace Game.Tests;

public class LevelScriptTests
{
    /// <summary>
    /// The nested Single calls demand one level holding one command, so a stray extra list or
    /// command fails here before its fields are compared.
    /// </summary>
    private static SpawnCommand OnlySpawn(string line) => Assert.IsType<SpawnCommand>(Assert.Single(Assert.Single(ComandParser.Parse(line))));

    [Fact]
    public void The_worked_example_parses_into_two_levels()
    {
        var levels = ComandParser.Parse("LEVEL 1\nTARGET 40\nSPAWN GOOD 5 8\nSPAWN BAD\nSPAWN GOOD 10\nLEVEL 2\nTARGET 60\nBONUS\nspawn good 20 30\nSPAWN BOMB");
        Assert.Equal(2, levels.Count);
        Assert.Equal(40, Assert.IsType<TargetCommand>(levels[0][0]).targetCubes);
        var run = Assert.IsType<SpawnCommand>(levels[0][1]);
        Assert.Equal((true, false, 5, 8), (run.isGood, run.isBomb, run.min, run.max));
        var bad = Assert.IsType<SpawnCommand>(levels[0][2]);
        // A number left out reads as -1, so SPAWN GOOD 10 below has min 10 and max -1.
        Assert.Equal((false, false, -1, -1), (bad.isGood, bad.isBomb, bad.min, bad.max));
        Assert.Equal((true, 10, -1), (((SpawnCommand)levels[0][3]).isGood, ((SpawnCommand)levels[0][3]).min, ((SpawnCommand)levels[0][3]).max));
        var bonus = Assert.IsType<LevelCommand>(levels[1][1]);
        Assert.Equal(("BONUS", true), (bonus.type, bonus.isBonus));
        Assert.Equal("SPAWN", levels[1][2].type);
        Assert.True(((SpawnCommand)levels[1][3]).isBomb);
    }

    /// <summary>
    /// The first LEVEL line cuts nothing: TARGET 1, LEVEL, SPAWN BAD stay one level of two
    /// commands. Later LEVEL lines open a new list even when the previous one is empty.
    /// </summary>
    [Theory]
    [InlineData("", new[] { 0 })]
    [InlineData("TARGET 1\nSPAWN BAD", new[] { 2 })]
    [InlineData("TARGET 1\nLEVEL\nSPAWN BAD", new[] { 2 })]
    [InlineData("LEVEL\nLEVEL\nTARGET 1", new[] { 0, 1 })]
    [InlineData("LEVEL\r\nTARGET 1\r\nLEVEL\r\nTARGET 2\r\n", new[] { 1, 1 })]
    [InlineData(" TARGET 5\nLEVEL", new[] { 0 })]
    [InlineData("\uFEFFTARGET 1\nLEVEL", new[] { 1 })]
    public void Levels_are_cut_by_LEVEL_lines(string script, int[] commandsPerLevel)
    {
        Assert.Equal(commandsPerLevel, ComandParser.Parse(script).Select(l => l.Count).ToArray());
    }

    /// <summary>
    /// Two spaces in a row enclose an empty field, which reads as -1, so the 5 in the second case
    /// lands in max.
    /// </summary>
    [Theory]
    [InlineData("SPAWN GOOD 3 ", true, false, 3, -1)]
    [InlineData("SPAWN GOOD  5", true, false, -1, 5)]
    [InlineData("SPAWN GOOD -1 4", true, false, -1, 4)]
    [InlineData("spawn bomb", false, true, -1, -1)]
    [InlineData("SPAWN GOOD +7\t", true, false, 7, -1)]
    public void Spawn_lines_read_kind_and_numbers(string line, bool good, bool bomb, int min, int max)
    {
        var s = OnlySpawn(line);
        Assert.Equal(("SPAWN", good, bomb, min, max), (s.type, s.isGood, s.isBomb, s.min, s.max));
    }

    [Fact]
    public void Unknown_keywords_and_kinds_are_logged()
    {
        GameLog.Clear();
        var levels = ComandParser.Parse("JUMP 3\nSPAWN RED 2");
        var s = Assert.IsType<SpawnCommand>(Assert.Single(levels[0]));
        Assert.Equal((false, false, 2), (s.isGood, s.isBomb, s.min));
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "UNKNOWN COMMAND JUMP"));
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "UNKOWN TYPE RED"));
    }

    /// <summary>
    /// Lines count from 1, and CR LF is one break. An empty number field is an error for TARGET,
    /// though SPAWN accepts it.
    /// </summary>
    [Theory]
    [InlineData("TARGET", 1)]
    [InlineData("LEVEL\nTARGET x", 2)]
    [InlineData("TARGET  40", 1)]
    [InlineData("TARGET 1\nSPAWN", 2)]
    [InlineData("TARGET 1\nSPAWN GOOD 99999999999", 2)]
    [InlineData("TARGET 1\nSPAWN GOOD 3 z", 2)]
    [InlineData("LEVEL\r\nTARGET 1\r\nSPAWN GOOD x", 3)]
    // An old Mac break, a lone CR, and LF CR (two breaks): each counts as the line break it is.
    [InlineData("LEVEL\rTARGET 1\rSPAWN GOOD x", 3)]
    [InlineData("LEVEL\r\n\rTARGET 1\nSPAWN GOOD x", 4)]
    [InlineData("LEVEL\n\rTARGET 1\r\n\r\nSPAWN GOOD x", 5)]
    public void Malformed_numbers_fail_the_whole_parse_and_name_the_line(string script, int line)
    {
        var e = Assert.Throws<LevelScriptFormatException>(() => ComandParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"line {line}: ", e.Message);
    }
}
