using Platform;
using ZQCore.Utils;

namespace Game.Tests.App;

/// <summary><see cref="Program.Main"/> in this process as a fresh process would run it: singletons and the log forgotten, the console caught.</summary>
internal static class MainRun
{
    /// <summary>Runs Main as a fresh process would and returns its exit code and the non-empty lines of standard error.</summary>
    internal static (int Code, string[] Errors) RunMain(params string[] args) => Run(() => Program.Main(args));

    internal static (int Code, string[] Errors) Run(Func<int> main) => Run(main, TextWriter.Null);

    /// <summary>As <see cref="RunMain"/>, with standard output kept too.</summary>
    internal static (int Code, string[] Errors, string Output) RunMainWithOutput(params string[] args)
    {
        var output = new StringWriter();
        var (code, errors) = Run(() => Program.Main(args), output);
        return (code, errors, output.ToString());
    }

    private static (int Code, string[] Errors) Run(Func<int> main, TextWriter output)
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        GameLog.EchoToStandardError = true; // as in a fresh process
        var errors = new StringWriter();
        var oldError = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(errors);
        Console.SetOut(output);
        int code;
        try
        {
            code = main();
        }
        finally
        {
            Console.SetError(oldError);
            Console.SetOut(oldOut);
        }
        return (code, errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
    }
}
