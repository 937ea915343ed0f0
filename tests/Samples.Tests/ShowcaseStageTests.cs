/*
 * Drives the showcase window headless: it switches scenes by pressing their tabs, repeats a
 * progression run to compare the two, and feeds the program bad arguments. Open builds the stage
 * on a host with a fixed seed, and the small query helpers read the active components back as
 * lists that can be compared. Singletons, the log, the ranking and the audio service are shared by
 * the process, so a test starts from a reset and a repeated run resets again in between.
 */
using Platform;
using Showcase;
using ZQCore.Utils;
using ZQGameplay;

namespace Samples.Tests;

/// <summary>The showcase run headless: every scene in one window by its tab, and a progression run that repeats.</summary>
public sealed class ShowcaseStageTests : IDisposable
{
    public ShowcaseStageTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
    }

    public void Dispose()
    {
        // The chunk settings and the audio service are static, so they are put back here;
        // otherwise a scene's leftovers would reach the next test in this process.
        Chunks.ResetToDefaults();
        GameplayAudio.Service = null;
        SingletonState.ResetAllForTesting();
    }

    private static HeadlessHost Open(string first)
    {
        var host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = ShowcaseStage.SEED });
        ShowcaseStage.Open(host.Engine, Program.InTabOrder(Program.FindScenes()), first);
        return host;
    }

    private static List<T> All<T>(Engine engine) where T : class
    {
        var found = new List<T>();
        engine.Scenes.FindActiveComponents(found);
        return found;
    }

    /// <summary>
    /// Joining the object's name and its value lets one list comparison cover both, and lets a test
    /// find a text by its \"Name=\" prefix.
    /// </summary>
    private static List<string> Texts(Engine engine)
    {
        var texts = new List<Text>();
        engine.Scenes.FindActiveComponents(texts);
        return texts.Select(t => t.SceneObject.Name + "=" + t.Value).ToList();
    }

    [Fact]
    public void Each_tab_opens_its_scene_in_the_same_window_and_the_last_one_leaves_nothing_behind()
    {
        using var host = Open("render");
        var order = Program.InTabOrder(Program.FindScenes()).Select(s => s.Name).ToList();
        Assert.Equal(new[] { "render", "motion", "chunks", "progression", "audio", "core" }, order);
        // The first scene is already open, so its tab is skipped; chunks and render are appended
        // to come back to scenes that were left earlier. That makes seven presses: motion, chunks,
        // progression, audio, core, chunks, render.
        foreach (var name in order.Skip(1).Append("chunks").Append("render"))
        {
            var tab = All<Button>(host.Engine).First(b => b.SceneObject.Name == "Tab " + name);
            tab.Press();
            ShowcaseRun.Frames(host.Engine, 700, fixedStep: true); // the core scene's round reaches its assertion
            Assert.Equal(name, host.Engine.Scenes.ActiveScene.Name);
            var caption = Texts(host.Engine).Single(t => t.StartsWith("Scene caption=", StringComparison.Ordinal));
            Assert.Equal("Scene caption=" + Program.FindScenes()[name].Caption, caption);
        }
        // Headless, the assertion is logged rather than shown; nothing else went wrong on the way.
        Assert.True(GameLog.ErrorCount == GameLog.Count(LogLevel.Error, "ASSERT CORE"), string.Join("\n", GameLog.Recent().Select(l => l.ToString())));
        // The last scene is render, so stopped time, ranked players or playing music found here
        // would have leaked from a scene visited before it.
        Assert.False(Time.IsStopped);
        Assert.Empty(Ranking.RankedPlayers); // the progression scene's players went with it
        Assert.False(ZQAudio.AudioManager.Current!.GetAudioSourceForChannel(ZQAudio.AudioManager.CHANNEL_MUSIC)!.IsPlaying); // nor the audio scene's music
    }

    private static (List<string> Texts, List<string> Board) Progression(int frames)
    {
        // The reset belongs here and not only in the constructor, because one test calls this
        // twice and the second run must not see the first one's state.
        SingletonState.ResetAllForTesting();
        using var host = Open("progression");
        ShowcaseRun.Frames(host.Engine, frames, fixedStep: true);
        return (Texts(host.Engine), Ranking.RankedPlayers.Select(p => p.Name).ToList());
    }

    [Fact]
    public void A_progression_run_repeats_frame_for_frame_and_its_footer_names_the_boards_leaders()
    {
        var first = Progression(400);
        Thread.Sleep(7); // another millisecond of the clock the name shuffle reads
        var second = Progression(400);
        Assert.Equal(first.Texts, second.Texts);
        Assert.Contains("Footer=Leading: " + string.Join(" · ", first.Board.Take(3)), first.Texts);
    }

    [Fact]
    public void A_finished_run_shows_its_record_badge_and_the_whole_board()
    {
        SingletonState.ResetAllForTesting();
        using var host = Open("progression");
        // One second past the end of the run, at 60 frames a second, so that the closing board has
        // been built.
        ShowcaseRun.Frames(host.Engine, (int)((ProgressionScene.RUN_SECONDS + 1f) * 60f), fixedStep: true);
        Assert.Equal(Ranking.RankedPlayers.Count, All<RankingCell>(host.Engine).Count);
        Assert.Contains(All<Image>(host.Engine), i => i.SceneObject.Name == "NewBest");
    }

    [Theory]
    [InlineData(new[] { "nosuch" }, "error: no scene 'nosuch'; scenes: ")]
    [InlineData(new[] { "audio", "--frames", "0" }, "error: bad option '--frames'")]
    [InlineData(new[] { "core", "--size", "10x10" }, "error: bad option '--size'")]
    [InlineData(new string[0], "usage: showcase SCENE")]
    public void Bad_arguments_are_one_line_and_exit_1_before_a_window_opens(string[] args, string start)
    {
        var before = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            Assert.Equal(1, Program.Main(args));
        }
        finally
        {
            Console.SetError(before);
        }
        // Assert.Single fails on a second line as well as on none, which holds the program to one
        // line per mistake.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(start, line);
        // The scenes are listed here by alphabet, not in tab order. TrimEnd drops the carriage
        // return that splitting at the line feed leaves on Windows.
        if (args.Length == 0 || args[0] == "nosuch") Assert.EndsWith("audio, chunks, core, motion, progression, render", line.TrimEnd());
    }
}
