namespace DocShots;

/// <summary>One picture maker: a name on the command line and a run that saves its pictures.</summary>
public interface IDocShot
{
    string Name { get; }

    int Run(string[] args);
}

public static class Program
{
    // "dotnet run -c Release --project tools/DocShots -- NAME [args]" (under xvfb-run -a without a display).
    public static int Main(string[] args)
    {
        var shots = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IDocShot).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (IDocShot)Activator.CreateInstance(t)!)
            .ToDictionary(s => s.Name, StringComparer.OrdinalIgnoreCase);
        if (args.Length > 0 && shots.TryGetValue(args[0], out var shot)) return shot.Run(args[1..]);
        if (args.Length == 1 && args[0] is "--list" or "--help" or "-h")
        {
            foreach (var name in shots.Keys.Order()) Console.WriteLine(name);
            return 0;
        }
        Console.Error.WriteLine(args.Length == 0
            ? "doc-shots: name the pictures to make (--list shows them)"
            : $"doc-shots: no pictures called '{args[0]}' (--list shows them)");
        return 2;
    }
}
