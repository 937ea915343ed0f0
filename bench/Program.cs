using System.Reflection;
using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>A measurement that needs its own loop (a window, a whole level) rather than BenchmarkDotNet.</summary>
public interface ICustomBench
{
    string Name { get; }

    int Run(string[] args);
}

public static class Program
{
    // "dotnet run -c Release --project bench -- NAME [args]" runs a custom bench; anything else goes to BenchmarkDotNet.
    public static int Main(string[] args)
    {
        var customs = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(ICustomBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
            .Select(t => (ICustomBench)Activator.CreateInstance(t)!)
            .ToDictionary(b => b.Name, StringComparer.OrdinalIgnoreCase);
        if (args.Length > 0 && customs.TryGetValue(args[0], out var custom)) return custom.Run(args[1..]);
        if (args.Length > 0 && args[0] == "--list-custom")
        {
            foreach (var name in customs.Keys.Order()) Console.WriteLine(name);
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
        return 0;
    }
}
