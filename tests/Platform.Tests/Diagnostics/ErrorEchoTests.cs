/*
 * Checks what the log writes to standard error: that the echo starts switched on, and that a
 * component throwing on each frame yields a few counted lines instead of one per frame.
 * StandardError.Capture swaps Console.Error and the echo flag around an action, then returns the
 * trimmed lines. The console writer belongs to the whole process, so the tests here join the
 * StandardError collection, which is kept from running in parallel.
 */
using System.Runtime.Loader;

namespace Platform.Tests.Diagnostics;

/// <summary>Tests that swap the process's standard error run alone, after the parallel ones.</summary>
[CollectionDefinition(NAME, DisableParallelization = true)]
public sealed class StandardError
{
    public const string NAME = "Standard error";

    /// <summary>Runs an action with the log echoing and standard error captured; returns the non-empty lines written.</summary>
    public static string[] Capture(Action run)
    {
        var errors = new StringWriter();
        var old = Console.Error;
        bool echo = GameLog.EchoToStandardError;
        Console.SetError(errors);
        GameLog.EchoToStandardError = true;
        try
        {
            run();
        }
        finally
        {
            // Runs even when the action throws, so a failed assertion inside it cannot leave later
            // tests with the captured writer or a changed echo flag.
            Console.SetError(old);
            GameLog.EchoToStandardError = echo;
        }
        return errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}

[Collection(StandardError.NAME)]
public sealed class ErrorEchoTests
{
    [Fact]
    public void A_program_that_says_nothing_about_it_sees_its_warnings_and_errors()
    {
        // A fresh copy of the engine's assembly: the echo as a new process finds it, whatever other tests set.
        var fresh = new AssemblyLoadContext("fresh engine", isCollectible: true);
        try
        {
            var log = fresh.LoadFromAssemblyPath(typeof(GameLog).Assembly.Location).GetType(typeof(GameLog).FullName!)!;
            Assert.Equal(true, log.GetProperty(nameof(GameLog.EchoToStandardError))!.GetValue(null));
        }
        finally
        {
            fresh.Unload();
        }
    }

    private sealed class Thrower : Component
    {
        public int Frames;
        public bool Varied;

        protected internal override void Update()
        {
            Frames++;
            // Frames is already raised here, so a varied component throws a new text in frames 1,
            // 2 and 3 and is silent from frame 4 on.
            if (Varied && Frames <= 3) throw new ArgumentException($"frame {Frames}");
            if (!Varied) throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void An_exception_repeated_every_frame_is_written_once_then_counted()
    {
        int errors = 0;
        var lines = StandardError.Capture(() =>
        {
            using var host = new TestHost();
            new SceneObject("steady").AddComponent<Thrower>();
            new SceneObject("varied").AddComponent<Thrower>().Varied = true;
            host.Steps(150);
            // Read before the host is disposed at the end of this lambda. It covers one first
            // "boom", three varied messages and the notes at 10 and 100; the closing "in all" line
            // is not in it.
            errors = GameLog.ErrorCount;
        });

        Assert.Equal(new[]
        {
            "steady: InvalidOperationException: boom",
            "varied: ArgumentException: frame 1",
            "varied: ArgumentException: frame 2",
            "varied: ArgumentException: frame 3",
            "steady: InvalidOperationException: boom (10 times so far)",
            "steady: InvalidOperationException: boom (100 times so far)",
            "steady: InvalidOperationException: boom (150 times in all)",
        }, lines.Select(l => l.Replace("error: Exception in frame update of ", "").Replace(" (Thrower)", "")));
        Assert.Equal(6, errors); // lines, not frames
    }
}
