/*
 * Exercises the logger and its assert dialog through their static entry points: what reaches the
 * per-channel memory, the console log and the log file, and how a shown assert stops game time.
 * The constructor resets the singletons and the console log, and each test then calls
 * Debugger.Init with the temp folder, or with null for a run without a file. The assert tests also
 * create a HeadlessHost, whose steps stand for frames.
 */
using Platform;
using ZQCore.Debugging;
using ZQCore.Utils;
using static ZQCore.Debugging.SharedSystems;

namespace Framework.Tests.Core;

public sealed class DebuggerTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public DebuggerTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
    }

    public void Dispose()
    {
        // The logger's static state outlives this instance, so it is reset while the folder that
        // holds its file still exists.
        SingletonState.ResetAllForTesting();
        m_folder.Dispose();
    }

    /// <summary>
    /// Closes the logger's stream before reading, so that nothing is left in a buffer. Call it
    /// after the last entry the test logs.
    /// </summary>
    private string[] FileLines()
    {
        Debugger.CloseFileStream();
        return File.ReadAllLines(m_folder.File(Debugger.SAVE_FILE));
    }

    [Fact]
    public void Each_start_keeps_exactly_one_previous_log()
    {
        File.WriteAllText(m_folder.File(Debugger.SAVE_FILE), "last run\n");
        File.WriteAllText(m_folder.File(Debugger.PREVIOUS_SAVE_FILE), "the run before\n");
        // Init puts the last run's log over the older one, so "the run before" is lost, and then
        // starts an empty log.
        Debugger.Init(typeof(Systems), m_folder.Path);
        Assert.Equal("last run\n", File.ReadAllText(m_folder.File(Debugger.PREVIOUS_SAVE_FILE)));
        Assert.Empty(FileLines());
    }

    [Fact]
    public void Channels_and_the_severity_mask_decide_what_reaches_the_file_and_the_console()
    {
        Debugger.Init(typeof(Systems), m_folder.Path);
        int save = (int)Systems.SAVE_DATA, core = (int)Systems.CORE;
        // SAVE_DATA has not been enabled: both entries are kept in memory and the warning still
        // reaches the console, but neither gets into the file.
        Debugger.Log("quiet message", save);
        Debugger.Warning("quiet warning", save);
        Debugger.SetLoggingEnabled(true, core);
        Debugger.Log("loud message", core);
        // Under this mask the file takes CORE's warning but not its message or its error. Memory
        // is not masked, which is why four CORE entries are expected below, and the console still
        // gets the error.
        Debugger.SetLoggingLevel(16);
        Debugger.Log("masked message", core);
        Debugger.Warning("loud warning", core);
        Debugger.Error("masked error", core);

        Assert.Equal(new[] { "quiet message", "quiet warning" }, Debugger.GetSystemLogs(save));
        Assert.Equal(4, Debugger.GetSystemLogs(core).Count);
        Assert.Equal(0, GameLog.Count(LogLevel.Info, "quiet message"));
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "SAVE_DATA :: quiet warning"));
        Assert.Equal(1, GameLog.Count(LogLevel.Info, "CORE :: loud message"));
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "CORE :: masked error"));

        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\d{13} :: MESSAGE :: CORE :: loud message$", lines[0]);
        Assert.Matches(@"^\d{13} :: WARNING :: CORE :: loud warning$", lines[1]);
    }

    [Fact]
    public void The_games_own_warnings_and_errors_share_the_one_log_file()
    {
        // Expected as the file's first line although it comes before Init, so Init has to bring in
        // warnings that the console log already holds.
        GameLog.Warning("said before the logger existed");
        Debugger.Init(typeof(Systems), m_folder.Path);
        GameLog.Error("a level script line is wrong");
        GameLog.Info("chatter stays out");
        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.EndsWith("WARNING :: GAME :: said before the logger existed", lines[0]);
        Assert.EndsWith("ERROR :: GAME :: a level script line is wrong", lines[1]);
    }

    [Theory]
    [InlineData("framework", "first\nsecond", "first\\nsecond")]
    [InlineData("framework", "cr\r\nlf\u001B[2J", "cr\\r\\nlf\\u001B[2J")]
    [InlineData("engine", "first\nsecond", "first\\nsecond")]
    [InlineData("trace", "it broke", "Exception in the test: InvalidOperationException: it broke\\n")]
    public void Every_entry_is_one_line_of_the_file_whatever_breaks_its_message(string from, string message, string written)
    {
        Debugger.Init(typeof(Systems), m_folder.Path);
        int core = (int)Systems.CORE;
        Debugger.SetLoggingEnabled(true, core);
        switch (from)
        {
            case "framework": Debugger.Log(message, core); break;
            case "engine": GameLog.Warning(message); break;
            default:
                // Thrown and caught, not just constructed, because an exception has no stack trace
                // until it is thrown.
                try
                {
                    throw new InvalidOperationException(message);
                }
                catch (InvalidOperationException e)
                {
                    GameLog.Exception("the test", e); // the entry carries its trace on lines of its own
                }
                break;
        }
        // A second entry shows where the first one ends: a raw break in the message would give
        // more than two lines.
        GameLog.Warning("the next entry");

        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        Assert.Contains(" :: " + written, lines[0]);
        Assert.EndsWith(" :: GAME :: the next entry", lines[1]);
    }

    [Fact]
    public void Channel_numbers_follow_the_framework_then_the_game()
    {
        Debugger.Init(typeof(Systems), m_folder.Path);
        Debugger.EnableAllSystems(true);
        // The framework's channels run from 0 (SERVER) to 40 (HAPTICS), and the type given to Init
        // is numbered from 41. The same names come round again here: 41 - 41 = 0 is SERVER, 81 -
        // 41 = 40 is HAPTICS.
        Debugger.Log("a", 0);
        Debugger.Log("b", 40);
        Debugger.Log("c", 41);
        Debugger.Log("d", 81);
        Debugger.Log("e", -1);
        Debugger.Log("f", 500); // past the table: the default channel, no exception
        Debugger.Assert(false, "g");
        // A failed Assert is filed under the default channel too, beside the entries for -1 and
        // for a number past the table.
        Assert.Equal(new[] { "e", "f", "g" }, Debugger.GetSystemLogs(-1));
        Assert.Equal("FF0000FF", Debugger.GetColour(Debugger.Colour.RED));
        Assert.Equal("C0C0C0FF", Debugger.GetColour((Debugger.Colour)99));
        var lines = FileLines();
        Assert.EndsWith("SERVER :: a", lines[0]);
        Assert.EndsWith("HAPTICS :: b", lines[1]);
        Assert.EndsWith("SERVER :: c", lines[2]);
        Assert.EndsWith("HAPTICS :: d", lines[3]);
    }

    [Fact]
    public void A_run_without_a_data_folder_keeps_no_log_file()
    {
        Debugger.Init(typeof(Systems), null);
        Debugger.EnableAllSystems(true);
        Debugger.Log("nowhere to go", 0);
        Assert.Null(Debugger.LogFilePath);
        Assert.Single(Debugger.GetSystemLogs(0));
    }

    [Fact]
    public void Asserts_queue_stop_game_time_and_an_ignored_one_never_returns()
    {
        using var host = new HeadlessHost();
        Debugger.Init(typeof(Systems), null);
        var asserts = Debugger.GetAssertManager()!;
        // Without this the assert would only be logged, and there would be no dialog to press.
        asserts.Interactive = true;
        Time.TimeScale = 0.5f;
        asserts.HandleError("CORE", "first");
        asserts.HandleError("CORE", "second");
        Assert.Equal("CORE\nfirst", asserts.ShowingMessage);
        Assert.True(Time.IsStoppedFor(AssertManager.STOP_REASON));
        Assert.Equal(0.5f, Time.TimeScale); // the game's own pace is kept, not overwritten
        // A frame of 0.1 seconds passes, yet the game sees a delta of zero while the stop holds.
        host.Step(0.1f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal("CORE\nfirst", asserts.Dialog!.Message);
        asserts.Dialog.Press("IGNORE");
        Assert.Equal("CORE\nsecond", asserts.ShowingMessage);
        asserts.HandleError("CORE", "first"); // ignored for the rest of the process
        // The repeated "first" was dropped and not queued, so nothing is left to show and closing
        // "second" lets time go on.
        asserts.Dialog.Press("CLOSE");
        Assert.False(asserts.IsShowing);
        Assert.False(Time.IsStopped);
        Assert.Equal(0.5f, Time.TimeScale);
        Assert.False(asserts.Dialog.SceneObject.ActiveSelf);
        asserts.HandleError("CORE", "second"); // closed, not ignored: shown again
        Assert.True(asserts.IsShowing);
        // The well-known MD5 of "abc", which pins the form of the text: upper-case hex without
        // separators.
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", AssertManager.Md5Hex("abc"));
    }

    [Fact]
    public void A_press_on_the_dialogs_ignore_button_lets_time_go_on()
    {
        using var host = new HeadlessHost();
        Debugger.Init(typeof(Systems), null);
        var asserts = Debugger.GetAssertManager()!;
        asserts.Interactive = true;
        asserts.HandleError("CORE", "pressed away");
        host.Steps(2);
        var size = host.Backend.ScreenSize;
        // The press lands at 0.275 of the width and 1 - 0.1175 = 0.8825 of the height; the
        // subtraction turns a fraction counted from one edge into one counted from the other.
        host.Backend.Press(new System.Numerics.Vector2(size.X * 0.275f, size.Y * (1f - 0.1175f)));
        host.Step();
        host.Backend.Release();
        host.Step();
        Assert.False(asserts.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        // The same assert again stays hidden, which proves that the press hit IGNORE: after CLOSE
        // it would be shown once more.
        asserts.HandleError("CORE", "pressed away");
        Assert.False(asserts.IsShowing);
    }

    [Fact]
    public void Without_a_window_an_assert_is_logged_and_time_goes_on()
    {
        using var host = new HeadlessHost();
        Debugger.Init(typeof(Systems), null);
        Debugger.GetAssertManager()!.HandleError("CORE", "headless");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1, GameLog.Count(LogLevel.Error, "ASSERT CORE headless"));
    }
}
