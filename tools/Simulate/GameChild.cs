using System.Diagnostics;
using System.Text;

/// <summary>
/// One child process of the game kept for many runs (<c>--batch</c>): a run is one line to it and one line back, so the
/// runtime starts once per worker rather than once per run. Each run still builds its own engine on its own seed and
/// data folder, as a separate process would.
/// </summary>
internal sealed class GameChild : IDisposable
{
    private readonly Process m_process;
    private readonly StringBuilder m_stray = new();
    private readonly Task m_drain;

    private GameChild(Process process)
    {
        m_process = process;
        // What the child says outside a run (a start-up failure, a crash of the process) goes here, read as it comes so
        // a full pipe never blocks it.
        m_drain = Task.Run(async () =>
        {
            while (await process.StandardError.ReadLineAsync() is { } line)
                lock (m_stray) m_stray.Append(line).Append('\n');
        });
    }

    public static GameChild Start(ChildCommand command)
    {
        var info = command.StartInfo(new[] { "--batch" });
        info.RedirectStandardInput = true;
        info.StandardInputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        return new GameChild(Process.Start(info) ?? throw new InvalidOperationException("the process did not start"));
    }

    /// <summary>The CPU the child had used at its last answer, and how much of that went to the JIT.</summary>
    public double CpuSeconds { get; private set; }
    public double JitSeconds { get; private set; }

    /// <summary>Plays one run; null when the child ended without answering (<see cref="WhyGone"/> says how).</summary>
    public RunBatch.RunReply? Play(IReadOnlyList<string> args)
    {
        try
        {
            m_process.StandardInput.WriteLine(RunBatch.ToLine(args));
            m_process.StandardInput.Flush();
        }
        catch (IOException)
        {
            return null;
        }
        var reply = m_process.StandardOutput.ReadLine() is { } line ? RunBatch.ParseReply(line) : null;
        if (reply is not null)
        {
            CpuSeconds = Math.Max(CpuSeconds, reply.CpuSeconds);
            JitSeconds = Math.Max(JitSeconds, reply.JitSeconds);
        }
        return reply;
    }

    /// <summary>Once <see cref="Play"/> had no answer: the child's exit code and its last line.</summary>
    public string WhyGone()
    {
        m_process.WaitForExit();
        m_drain.Wait();
        string text;
        lock (m_stray) text = m_stray.ToString();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return $"exit code {m_process.ExitCode}: {(lines.Length > 0 ? lines[^1] : "(no output)")}";
    }

    /// <summary>Ends the child: its input closes, so it finishes the batch and exits.</summary>
    public void Dispose()
    {
        try
        {
            m_process.StandardInput.Close();
        }
        catch (IOException)
        {
        }
        if (!m_process.WaitForExit(10_000)) m_process.Kill(entireProcessTree: true);
        m_process.WaitForExit();
        m_process.Dispose();
    }
}
