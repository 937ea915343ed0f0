/*
 * Checks that GameOptions.Parse turns command-line words into settings or throws a UsageException
 * whose message names the faulty option. Most tests call Parse directly. The others run the
 * executable's entry point and look at its exit code, its error lines or a short headless run in a
 * throwaway data folder.
 */
namespace Game.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each message is matched as a substring, so a row may give just the telling part, such as
    /// "leave out --frames". Numbers too large for an int still get a range message that quotes
    /// them, while 'x' gets "needs a whole number". An option's name is not taken as a value:
    /// "--data-dir --headless" reports a missing value.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--frames x", "--frames needs a whole number, not 'x'")]
    [InlineData("--frames 0", "--frames needs a number of at least 1, not 0")]
    [InlineData("--frames 99999999999", "--frames needs a number from 1 to 2147483647, not 99999999999")]
    [InlineData("--levels -99999999999999999999999", "--levels needs a number of at least 1, not -99999999999999999999999")]
    [InlineData("--seed 2147483648", "--seed needs a number from -2147483648 to 2147483647, not 2147483648")]
    [InlineData("--skill 1.5", "--skill needs a number from 0 to 1, not '1.5'")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--data-dir --headless", "--data-dir needs a value")]
    [InlineData("stray", "unexpected argument 'stray'")]
    [InlineData("--runs 3", "unknown option '--runs'")]
    [InlineData("--audio-mono", "--audio-rate and --audio-mono shape the --audio-out file; give --audio-out too")]
    [InlineData("--audio-out a.wav --audio-rate 96000", "--audio-rate needs a rate from 8000 to 44100 Hz, not 96000")]
    [InlineData("--audio-out a.wav --audio-rate 99999999999", "--audio-rate needs a rate from 8000 to 44100 Hz, not 99999999999")]
    [InlineData("simulate --audio-out a.wav", "simulate is the designer's tool")]
    [InlineData("--replay r.txt --seed 3", "--replay plays the recorded run's own player, seed, levels and frames; leave out --seed")]
    [InlineData("--replay r.txt --headless --autoplay", "leave out --autoplay")]
    [InlineData("--replay r.txt --frames 9", "leave out --frames")]
    [InlineData("--replay r.txt --record s.txt", "leave out --record")]
    [InlineData("--msaa 4x", "--msaa needs on, off or auto, not '4x'")]
    [InlineData("--msaa", "--msaa needs a value")]
    [InlineData("--batch --headless", "--batch reads each run's options from standard input; give it alone")]
    [InlineData("--headless --msaa off", "--msaa sets the window's anti-aliasing; leave out --headless")]
    [InlineData("--open shops", "--open takes levels, stats, shop, settings, not 'shops'")]
    [InlineData("--open", "--open needs a value")]
    public void Mistakes_name_the_option(string line, string message)
    {
        // Splitting on single spaces means no value in these rows can itself contain a space.
        var e = Assert.Throws<UsageException>(() => GameOptions.Parse(line.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_bad_anti_aliasing_mode_stops_the_executable_with_one_line()
    {
        var (code, errors) = App.StartupRobustnessTests.RunMain("--msaa", "4x");
        Assert.Equal(Program.EXIT_USAGE, code);
        // Comparing the whole list also proves that nothing else, such as a stack trace, reached
        // the error output.
        Assert.Equal(["gulp-lane: --msaa needs on, off or auto, not '4x'"], errors);
        (code, errors) = App.StartupRobustnessTests.RunMain("--headless", "--open", "setings");
        Assert.Equal(Program.EXIT_USAGE, code);
        Assert.Equal(["gulp-lane: --open takes levels, stats, shop, settings, not 'setings'"], errors);
    }

    [Fact]
    public void Values_are_read()
    {
        // "-4" must be read as the seed's value, although it starts with a dash like an option.
        var o = GameOptions.Parse("--headless --frames 12 --seed -4 --data-dir /tmp/x --skill 0.6".Split(' '));
        Assert.True(o.Headless);
        Assert.Equal(12, o.Frames);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(0.6f, o.Skill);
        Assert.Equal(Platform.AntiAliasing.Auto, o.Msaa);
        Assert.Equal(Platform.AntiAliasing.Off, GameOptions.Parse(["--msaa", "off"]).Msaa);
        Assert.Equal(Platform.AntiAliasing.On, GameOptions.Parse(["--msaa", "on"]).Msaa);
        Assert.False(o.MsaaGiven); // the player's stored choice decides
        // An explicit "auto" gives the same Msaa value as leaving the option out, so MsaaGiven is
        // what tells the two apart.
        Assert.True(GameOptions.Parse(["--msaa", "auto"]).MsaaGiven);
        foreach (var word in new[] { "settings", "levels", "stats", "shop" })
            Assert.Equal(word, GameOptions.Parse(["--open", word]).Open);
    }

    [Fact]
    public void A_headless_run_steps_frames_and_exits_cleanly()
    {
        // A fresh folder keeps the run away from real saves and from other test runs.
        var dir = Path.Combine(Path.GetTempPath(), "gulp-cli-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Main(new[] { "--headless", "--frames", "30", "--data-dir", dir }));
            // The second run starts on whatever the first left in the folder, so it also covers a
            // start with existing data.
            Assert.Equal(0, Program.Main(new[] { "--autoplay", "--headless", "--frames", "30", "--data-dir", dir }));
        }
        finally
        {
            // Without the check, a run that failed before creating the folder would make Delete
            // throw and hide the real failure.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
