/*
 * Records runs, plays them back through the program and compares the attempts of both. RunGame and
 * Crash start the program inside the test process with the console redirected, and return its exit
 * code and error text. The hand-played test builds its own host and puts a ReplayRecorder in as
 * the engine's input relay. Other tests damage a copy of a golden replay, or pass frames straight
 * from ReplayRecorder through Replay.Parse to ReplayPlayer. In these tests exit code 0 means the
 * run went through as expected, 1 that it failed or went another way, and 2 that its arguments or
 * replay were refused.
 */
using System.Numerics;
using System.Text;
using Platform;
using UI;
using ZQCore.Utils;

namespace Game.Tests.Replays;

/// <summary>
/// A recorded run played again gives the same attempts, whoever played it (the built-in player at any skill, a
/// scripted hand with taps, the back key and pauses), from the saved values it started with; a replay this build
/// cannot play as recorded is refused with one line.
/// </summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private string In(string name) => Path.Combine(m_dir, name);

    /// <summary>Program.Main as a fresh process runs it; its standard error lines.</summary>
    internal static (int Code, string[] Errors) RunGame(params string[] args)
    {
        // One test process runs the program many times, so what an earlier run left in the
        // singletons has to go first.
        SingletonState.ResetAllForTesting();
        var errors = new StringWriter();
        // The real streams are kept and put back in the finally block; otherwise a run that throws
        // would leave later tests writing into this one's buffer.
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetError(errors);
        Console.SetOut(TextWriter.Null);
        try
        {
            // The tuple is evaluated left to right, so Main has finished before the errors are
            // read. Blank lines are dropped, which lets callers count messages with Single or
            // Empty.
            return (Program.Main(args), errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    // What an attempt played as, without the wall clock's figures.
    private static List<string> Played(string report) => File.ReadAllLines(report).Select(AttemptReport.Parse).Select(r =>
        $"{r!.DisplayLevel} {r.Level} {r.LoopedLevel} {r.Result} {r.Score} {r.GoodPieces}/{r.BadPieces} x{r.MaxMultiplier} {r.Seconds} {r.TargetSeconds} {r.Frames}").ToList();

    [Theory]
    [InlineData(1, "1", 0)]
    [InlineData(7, "0.6", 0)]
    [InlineData(3, "0", 4)]     // skill 0 meets bombs; from a stored level
    [InlineData(-12, "0.3", 0)]
    public void A_recorded_autoplayed_run_replays_every_attempt_as_it_was(int seed, string skill, int startLevel)
    {
        string data = In("data"), replay = In("run.replay"), recorded = In("recorded.jsonl"), replayed = In("replayed.jsonl");
        var record = new List<string> { "--headless", "--autoplay", "--levels", "2", "--seed", seed.ToString(), "--skill", skill, "--data-dir", data,
            "--record", replay, "--report", recorded };
        // A start level of 0 stands for leaving the option out.
        if (startLevel > 0) record.AddRange(new[] { "--start-level", startLevel.ToString() });
        var (code, errors) = RunGame(record.ToArray());
        Assert.True(code == 0, string.Join('\n', errors));
        // Taken after the recording and before the replay, so the last check catches any byte the
        // replay changes in the player's settings.
        byte[] saved = File.ReadAllBytes(Path.Combine(data, SettingsStore.FILE_NAME));

        // On the same data folder, now two levels on: the replay starts from what the recorded run started from.
        (code, errors) = RunGame("--headless", "--replay", replay, "--data-dir", data, "--report", replayed);
        Assert.True(code == 0, string.Join('\n', errors));
        Assert.Empty(errors);
        // The compared text includes the frame count, so an attempt that ends one frame later
        // already fails.
        Assert.Equal(Played(recorded), Played(replayed));
        // Two levels were asked for and lost attempts add to them, so two is the least. It also
        // rules out two empty reports agreeing.
        Assert.True(Played(recorded).Count >= 2);
        // Nothing of the player's own progress moved.
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, SettingsStore.FILE_NAME)));
    }

    /// <summary>A hand on a short level: taps shorter than a frame, a hold, the back key twice, the window put away and back, a release and new press between two frames.</summary>
    [Fact]
    public void A_hand_played_run_with_taps_back_and_pauses_replays_as_it_was()
    {
        string script = In("levels.txt");
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 30\nSPAWN GOOD 6\nSPAWN BAD 1\nSPAWN GOOD 6\n")));
        string text = LevelScriptFile.Load(script);
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        var host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = 21 });
        // The content hash and the seed must be those of the host and scene being played, because
        // the replay is checked and run by them. A null skill marks a run not played by the
        // built-in player.
        var recorder = new ReplayRecorder(ContentHash.Of(text), "levels.txt", 21, autoplaySkill: null);
        var reports = new List<AttemptReport>();
        try
        {
            var engine = host.Engine;
            // Begin takes the saved values, so it comes before the scene loads and play can change
            // them.
            recorder.Begin(engine.Settings);
            // From here each frame's input passes through the recorder on its way to the game.
            engine.InputRelay = recorder;
            var window = new WindowFocus(engine);
            engine.PointerSource = window;
            GameScene.Register(engine, text, script);
            engine.Scenes.Load(GameScene.NAME);
            using var session = new PlaySession(engine, levels: null, report: null, checkStartScreens: false);
            // Both handlers hang on the same event, so the replay and the list compared below hold
            // the same attempts.
            session.Recorder.Finished += recorder.Attempt;
            session.Recorder.Finished += reports.Add;
            var b = host.Backend;
            int inPlay = 0;
            // Ends at three finished attempts, or after 9000 frames if play gets stuck. This
            // counter runs on every screen, while inPlay advances only outside the start and level
            // complete screens.
            for (int i = 0; i < 9000 && reports.Count < 3; i++)
            {
                var screen = ScreenManager.Instance?.GetCurrentScreen();
                if (screen is StartScreen or LevelCompleteScreen)
                {
                    // Taps on one frame in 40 and lets go on the others. The x moves between 260
                    // and 266, so the recorded positions vary.
                    if (i % 40 == 0) b.Tap(new Vector2(260 + i % 7, 500));
                    else b.Release();
                }
                else
                {
                    inPlay++;
                    // The pointer is pressed on each frame of play, so a release in a case below
                    // lasts a single frame.
                    b.Press();
                    // The hand's script repeats after 400 frames of play; the numbers are places
                    // in that cycle, so an attempt long enough meets each input once per cycle.
                    switch (inPlay % 400)
                    {
                        case 100 or 130: b.PressBack(); break;   // the menu, and back to play
                        case 110: b.PressNavigation(NavigationKeys.Down); break;   // the keys ring its first button
                        case 115: b.PressNavigation(NavigationKeys.Submit); break; // and press it: resume
                        case 390: b.PressKeyCode(72); break;                       // a key that does nothing in play
                        case 200: window.Away = true; break; // put away: the menu comes up
                        case 230: window.Away = false; break;
                        case 260: b.PressBack(); break;
                        // The pointer is down both before and after the frame, so only the release
                        // and press in between show that anything happened. A recorder that kept
                        // just the held state would lose it.
                        case 300:
                            b.Release();
                            b.Press();
                            break;
                        case 330: b.Release(); break;
                        case 340: b.PressKey(); break;       // the hold key holds the hole as the pointer did
                        case 370: b.ReleaseKey(); break;
                        case 380:                            // a key tap shorter than a frame
                            b.PressKey();
                            b.ReleaseKey();
                            break;
                    }
                }
                host.Step();
                session.AfterFrame(0);
            }
            recorder.Save(In("hand.replay"));
        }
        finally
        {
            host.Dispose();
        }
        Assert.True(reports.Count >= 2, $"{reports.Count} attempts");
        string saved = File.ReadAllText(In("hand.replay"));
        // Checks that the hand really produced each kind of input; without it the comparison below
        // could pass on a run that had skipped some. The leading space matches a word that follows
        // another on its line.
        foreach (var word in new[] { " press release", " back", " pause", " resume", " down", " up", " at ", " key-down", " key-tap", " key-up", " nav Down", " nav Submit", " keycode 72" })
            Assert.Contains(word, saved);

        // The level script is given again, since a replay is refused when the run plays a script
        // other than the recorded one.
        var (code, errors) = RunGame("--headless", "--replay", In("hand.replay"), "--level-script", script, "--data-dir", In("data"), "--report", In("r.jsonl"));
        Assert.True(code == 0, string.Join('\n', errors));
        Assert.Equal(reports.Select(r => (r.Result, r.Score, r.Frames, r.MaxMultiplier)),
            File.ReadAllLines(In("r.jsonl")).Select(AttemptReport.Parse).Select(r => (r!.Result, r.Score, r.Frames, r.MaxMultiplier)));
    }

    [Fact]
    public void Frames_and_saved_values_come_back_exactly()
    {
        // The frames are ordered so that each differs from the one before in something that could
        // get lost: an edge inside a frame, an unchanged step time, a position outside the window,
        // or floats such as 1e-7 and 959.99994 that need all their digits. KeyPressed without
        // KeyHeld is a key tap shorter than a frame.
        var frames = new InputFrame[]
        {
            new() { Delta = 1f / 60f, Position = new Vector2(270, 480) },
            new() { Delta = 1f / 60f, Held = true, Pressed = true, Position = new Vector2(270.25f, 480) },
            new() { Delta = 0.0161234f, Held = true, Position = new Vector2(1e-7f, 959.99994f) },
            new() { Delta = 0.0161234f, Held = true, Pressed = true, Released = true, Position = new Vector2(1e-7f, 959.99994f) },
            new() { Delta = 0f, Held = false, Paused = true, Back = true, Position = new Vector2(-3, 2000) },
            new() { Delta = 0f, Held = false, Paused = true, Position = new Vector2(-3, 2000) },
            new() { Delta = 0.05f, Held = false, Pressed = true, Released = true, Position = new Vector2(10, 10) },
            new() { Delta = 0.05f, Held = true, Position = new Vector2(10, 10) },
            new() { Delta = 0.05f, Held = false, Released = true, Position = new Vector2(10, 10) },
            new() { Delta = 0.05f, KeyHeld = true, KeyPressed = true, Position = new Vector2(10, 10) },
            new() { Delta = 0.05f, KeyHeld = true, KeyPressed = true, Position = new Vector2(10, 10) },
            new() { Delta = 0.05f, KeyHeld = false, Position = new Vector2(10, 10) },
            new() { Delta = 0.05f, KeyHeld = false, KeyPressed = true, Held = true, Position = new Vector2(10, 10) },
            new() { Delta = 0.05f, KeyHeld = true, Held = true, Position = new Vector2(10, 10) },
        };
        var store = new SettingsStore();
        store.SetInt("CurrentLevel", -7);
        store.SetFloat("Volume", 0.1f);
        store.SetFloat("Odd", BitConverter.UInt32BitsToSingle(0x7fc00123)); // a NaN with a payload
        // A quote, a line break, a control character and a backslash would each break a line-based
        // file if written as they are.
        store.SetString("a \"quoted\" key", "two\nlines, ünïcode and \u0001 \\ ");
        store.SetInt("WINDOW_X", 40); // the window's place is not play
        var recorder = new ReplayRecorder(new ContentHash("a", "b", "c"), "levels.txt", 5, 0.25f);
        recorder.Begin(store);
        foreach (var f in frames)
        {
            // Relay takes the frame by reference, and a foreach variable cannot be passed that
            // way.
            var copy = f;
            recorder.Relay(ref copy);
        }
        var replay = Replay.Parse(Encoding.UTF8.GetString(recorder.ToBytes()));
        Assert.Equal((5, 0.25f, frames.Length), (replay.Seed, replay.AutoplaySkill, replay.FrameCount));
        // Window settings stay out of a replay; the others must come back in the same order, with
        // the same types and bits.
        Assert.Equal(store.Values().Where(kv => kv.Key != "WINDOW_X").Select(kv => (kv.Key, Bits(kv.Value))), replay.Settings.Select(kv => (kv.Key, Bits(kv.Value))));
        var player = new ReplayPlayer(replay);
        foreach (var want in frames)
        {
            // NextFrame comes first and gives the step time; Relay then fills in the same frame's
            // input. Calling them out of turn would pair the time of one frame with the input of
            // another.
            var got = new InputFrame { Delta = player.NextFrame() };
            player.Relay(ref got);
            Assert.Equal(want, got);
        }
        Assert.True(player.Finished);

        // float.Equals takes any two NaNs as equal, so a lost payload would go unnoticed;
        // comparing the raw bits shows it.
        static object Bits(object v) => v is float f ? BitConverter.SingleToUInt32Bits(f) : v;
    }

    [Fact]
    public void A_full_replay_stops_recording_on_a_whole_frame_and_says_so()
    {
        // The capacity is 65,736 bytes, too little for the 100 frames below.
        var recorder = new ReplayRecorder(new ContentHash("a", "b", "c"), "levels.txt", 5, null, capacity: 64 * 1024 + 200);
        recorder.Begin(new SettingsStore());
        for (int i = 0; i < 100; i++)
        {
            // Both the step time and the held state change on each frame, so no frame can be left
            // out as a repeat of the last.
            var f = new InputFrame { Delta = i, Held = i % 2 == 0 };
            recorder.Relay(ref f);
        }
        Assert.True(recorder.Cut);
        var replay = Replay.Parse(Encoding.UTF8.GetString(recorder.ToBytes()));
        Assert.True(replay.Cut);
        Assert.Equal(recorder.Frames, replay.FrameCount);
        // At least one frame must fit and at least one must not, or the cut was not tested.
        Assert.InRange(replay.FrameCount, 1, 99);
        // Frames count from 0, so with N frames kept the last step belongs to N - 1. A step beyond
        // that would mean the cut fell inside a frame.
        Assert.Equal(replay.FrameCount - 1, replay.Steps[^1].Frame);
    }

    /// <summary>A recorded run to damage in the cases below.</summary>
    private string Recorded()
    {
        // The golden file is shared with other tests, so the damage is done to a copy.
        string file = In("short.replay");
        File.Copy(Path.Combine(GoldenReplayTests.Folder, "level1-skill1-seed1.txt"), file);
        return file;
    }

    /// <summary>
    /// The first value picks the damage below, the second is a part of the message it must give.
    /// COUNT is filled in with the frame count of the golden file.
    /// </summary>
    [Theory]
    [InlineData("version", "was recorded by version 0.9.1 of the game; this is version")]
    [InlineData("levels", "was recorded with another level script (levels.txt) than this run plays")]
    [InlineData("palettes", "was recorded with other palettes than this run plays")]
    [InlineData("models", "was recorded with other voxel models than this run plays")]
    [InlineData("header", "is damaged: line 1: it does not begin with \"gulp-lane replay 1\"; it is not a replay of this game")]
    [InlineData("no end", "is damaged: it has no \"end\" line (it is cut short)")]
    [InlineData("half", "is damaged:")]
    [InlineData("word", "is damaged: line 10: \"jump\" is not an input word")]
    [InlineData("order", "is damaged: line 11: frame 3 comes after frame 100")]
    [InlineData("nav", "is damaged: line 10: nav needs the menu keys pressed")]
    [InlineData("past", "is damaged: line 10: frame COUNT is past the replay's COUNT frames")]
    [InlineData("setting", "is damaged: line 9: setting \"Level\" needs int, float")]
    [InlineData("binary", "is damaged: it is not UTF-8 text")]
    [InlineData("huge", "cannot be read: it is larger than 8 MB, the most a replay holds")]
    [InlineData("folder", "cannot be read: it is a folder, not a file")]
    [InlineData("missing", "cannot be read:")]
    public void A_replay_this_build_cannot_play_as_recorded_is_refused_with_one_line(string damage, string message)
    {
        string file = Recorded();
        var lines = File.ReadAllLines(file).ToList();
        int head = lines.FindIndex(l => l.StartsWith("frames ", StringComparison.Ordinal));
        message = message.Replace("COUNT", lines[head]["frames ".Length..]);
        // If no line has the key, the index is -1 and the assignment throws, so a renamed header
        // line fails the test instead of leaving the replay undamaged.
        void Swap(string key, string value) => lines[lines.FindIndex(l => l.StartsWith(key + " ", StringComparison.Ordinal))] = key + " " + value;
        // The damages not named here replace or remove the whole file, so they are done after the
        // lines are written.
        switch (damage)
        {
            case "version": Swap("version", "0.9.1"); break;
            case "levels": Swap("levels", "0000000000000000"); break;
            case "palettes": Swap("palettes", "0000000000000000"); break;
            case "models": Swap("models", "0000000000000000"); break;
            case "header": lines[0] = "gulp-lane replay 2"; break;
            case "no end": lines.RemoveAt(lines.Count - 1); break;
            case "half": lines.RemoveRange(lines.Count / 2, lines.Count - lines.Count / 2); break;
            case "word": lines.Insert(head + 1, "5 jump"); break;
            case "nav": lines.Insert(head + 1, "5 nav Down+Sideways"); break;
            case "order": lines.InsertRange(head + 1, new[] { "100 back", "3 back" }); break;
            // Frames run from 0 to COUNT - 1, so the number COUNT itself is the first one past the
            // end.
            case "past": lines.Insert(head + 1, lines[head]["frames ".Length..] + " back"); break;
            case "setting": lines.Insert(head, "setting \"Level\" long 3"); break;
        }
        File.WriteAllLines(file, lines);
        // The byte 0xff cannot occur in UTF-8.
        if (damage == "binary") File.WriteAllBytes(file, new byte[] { 0x67, 0xff, 0xfe, 0x0a });
        // The padding alone is as long as the limit, so the header and line break take the file
        // over it.
        if (damage == "huge") File.WriteAllText(file, Replay.HEADER + "\n" + new string('#', Replay.MAX_BYTES));
        if (damage == "folder")
        {
            File.Delete(file);
            Directory.CreateDirectory(file);
        }
        if (damage == "missing") File.Delete(file);

        var (code, errors) = RunGame("--headless", "--replay", file, "--data-dir", In("play"));
        Assert.Equal(2, code);
        // A refusal is one line for the user, with no stack trace after it.
        Assert.Single(errors);
        Assert.StartsWith($"gulp-lane: --replay '{file}' ", errors[0]);
        Assert.Contains(message, errors[0]);
    }

    [Theory]
    [InlineData("input")]
    [InlineData("outcome")]
    public void A_replay_that_plays_another_way_than_recorded_says_where_and_exits_1(string edit)
    {
        string file = In("g.replay");
        File.Copy(Path.Combine(GoldenReplayTests.Folder, "level1-skill1-seed1.txt"), file);
        // Taken before the edit. With the input edited the message quotes it as the recorded
        // outcome; with the outcome edited, as what the replay really played.
        string asRecorded = Replay.Parse(File.ReadAllText(file)).Attempts[0].ToString();
        var lines = File.ReadAllLines(file).ToList();
        if (edit == "input")
        {
            // The hand lifts a second early the first time it lets go.
            int free = lines.FindIndex(l => l.EndsWith(" free", StringComparison.Ordinal) && int.Parse(l.Split(' ')[0]) > 100);
            int frame = int.Parse(lines[free].Split(' ')[0]);
            lines[free] = $"{frame - 60} free";
            // A replay with frames out of order is refused, so the moved line is sorted back into
            // place. The range starts after the line of the frame count and stops before the
            // closing end line: with that line at index 8 of 20 lines, it sorts 10 lines from
            // index 9.
            lines.Sort(1 + lines.FindIndex(l => l.StartsWith("frames ", StringComparison.Ordinal)), lines.Count - 2 - lines.FindIndex(l => l.StartsWith("frames ", StringComparison.Ordinal)),
                Comparer<string>.Create((a, b) => int.Parse(a.Split(' ')[0]).CompareTo(int.Parse(b.Split(' ')[0]))));
        }
        else
        {
            int attempt = lines.FindIndex(l => l.Contains(" attempt ", StringComparison.Ordinal));
            // Play is left as it was and only the recorded score changes, so the replay runs
            // normally and then disagrees with its own record.
            lines[attempt] = System.Text.RegularExpressions.Regex.Replace(lines[attempt], "score=\\d+", "score=1");
        }
        File.WriteAllLines(file, lines);
        var (code, errors) = RunGame("--headless", "--replay", file, "--data-dir", In("play"));
        Assert.Equal(1, code);
        Assert.Single(errors);
        Assert.StartsWith("gulp-lane: the replay went another way than its recorded run: ", errors[0]);
        Assert.Contains("attempt 1 was recorded as level 1 won with", errors[0]);
        Assert.Contains(asRecorded, errors[0]);
    }

    /// <summary>
    /// Works as RunGame does, but with a runner the test supplies, so that the run itself can
    /// throw. The errors stay one text because callers look for a phrase and do not count lines.
    /// </summary>
    private static (int Code, string Errors) Crash(string[] args, Func<GameOptions, int> runner)
    {
        SingletonState.ResetAllForTesting();
        var errors = new StringWriter();
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetError(errors);
        Console.SetOut(TextWriter.Null);
        try
        {
            return (Program.Run(args, runner), errors.ToString());
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void A_run_that_crashes_keeps_its_replay_beside_the_crash_log()
    {
        string data = In("data");
        var (code, errors) = Crash(new[] { "--headless", "--autoplay", "--frames", "300", "--seed", "8", "--data-dir", data }, o =>
        {
            // The 300 frames are really played before the throw, so there is input to keep.
            GameRunner.Run(o);
            throw new InvalidOperationException("a fault after play");
        });
        Assert.Equal(1, code);
        // The message prints full paths, so the expected ones are made full as well.
        string kept = Path.Combine(Path.GetFullPath(data), GameRunner.CRASH_REPLAY);
        Assert.Contains($"(details in {Path.Combine(Path.GetFullPath(data), Program.CRASH_LOG)}; its replay in {kept})", errors);
        Assert.Contains("frames 300", File.ReadAllText(kept));

        // A run that fails before it plays has no replay: the last run's is not passed off as its own.
        (code, errors) = Crash(new[] { "--headless", "--data-dir", In("next") }, _ => throw new InvalidOperationException("a fault before play"));
        Assert.Equal(1, code);
        Assert.DoesNotContain("its replay", errors);
        // Neither the message nor the folder may offer a replay when nothing was played.
        Assert.False(File.Exists(Path.Combine(In("next"), GameRunner.CRASH_REPLAY)));
        // Played on another data folder, the kept file shows that it is a whole replay and needs
        // nothing from the folder of the crash.
        var (again, said) = RunGame("--headless", "--replay", kept, "--data-dir", In("other"));
        Assert.True(again == 0, string.Join('\n', said));
    }

    [Fact]
    public void An_autoplayed_level_that_is_not_won_keeps_its_replay_and_names_it()
    {
        string script = In("bombs.txt");
        // One fruit cannot reach a target of 5000, and at skill 0 the player runs into the bombs,
        // so each attempt is lost.
        File.WriteAllText(script, string.Concat(Enumerable.Range(1, 5).Select(i => $"LEVEL {i}\nTARGET 5000\nSPAWN GOOD 1\nSPAWN BOMB\nSPAWN BOMB\nSPAWN BOMB\nSPAWN BOMB\n")));
        string data = In("data");
        var (code, errors) = RunGame("--headless", "--autoplay", "--skill", "0", "--levels", "1", "--seed", "1", "--level-script", script, "--data-dir", data);
        Assert.Equal(1, code);
        string kept = Path.Combine(Path.GetFullPath(data), GameRunner.GAVE_UP_REPLAY);
        Assert.Equal($"gulp-lane: autoplay gave up: level 1 was not won in 25 attempts (its replay: {kept})", Assert.Single(errors));
        // The lost attempts are in the file too: all 25 are there, each ended by a bomb.
        Assert.Equal(25, File.ReadAllLines(kept).Count(l => l.Contains(" attempt ", StringComparison.Ordinal) && l.Contains("result=bomb", StringComparison.Ordinal)));
        var (again, said) = RunGame("--headless", "--replay", kept, "--level-script", script, "--data-dir", In("other"));
        Assert.True(again == 0, string.Join('\n', said));
    }

    /// <summary>
    /// Attribute values must be constants, so DATA and REPLAY stand for paths known only when the
    /// test runs; Fill puts them in.
    /// </summary>
    [Theory]
    [InlineData("--record", "DATA/r.replay", "--record 'DATA/r.replay' is inside the data folder")]
    [InlineData("--report", "REPLAY", "--report 'REPLAY' is the same file as --replay 'REPLAY'")]
    public void Outputs_that_would_overwrite_what_the_run_keeps_or_reads_are_refused(string option, string path, string message)
    {
        string data = In("data");
        string replay = Path.Combine(GoldenReplayTests.Folder, "level1-skill1-seed1.txt");
        string Fill(string s) => s.Replace("DATA", data).Replace("REPLAY", replay);
        // Each option is paired with the run it would harm: recording into the data folder, or
        // reporting over the replay being read.
        string[] args = option == "--record"
            ? new[] { "--headless", "--frames", "5", "--data-dir", data, option, Fill(path) }
            : new[] { "--headless", "--replay", replay, "--data-dir", data, option, Fill(path) };
        var (code, errors) = RunGame(args);
        Assert.Equal(2, code);
        Assert.Contains(Fill(message), Assert.Single(errors));
    }

    /// <summary>Puts the application in the background and back as a window does: from inside the frame's input poll.</summary>
    private sealed class WindowFocus : IPointerSource
    {
        private readonly Engine m_engine;

        public WindowFocus(Engine engine) => m_engine = engine;

        public bool Away { get; set; }

        /// <summary>
        /// Called on each input poll, it passes on the current state even when unchanged, and
        /// leaves held and position as they were handed in.
        /// </summary>
        public void Read(ref bool held, ref Vector2 position) => m_engine.SetPaused(Away);
    }
}
