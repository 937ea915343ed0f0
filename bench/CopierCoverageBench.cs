using Platform;

namespace Bench;

/// <summary>
/// "copiers": which shipped component types clone with a copier written at build time, and for the others the
/// first class whose fields need the copier compiled at run time (each of those costs JIT time at start-up).
/// </summary>
public sealed class CopierCoverageBench : ICustomBench
{
    public string Name => "copiers";

    public int Run(string[] args)
    {
        var assemblies = new[] { typeof(Component).Assembly, typeof(UI.ScreenManager).Assembly, typeof(GameManager).Assembly };
        int written = 0, compiled = 0;
        foreach (var t in assemblies.SelectMany(a => a.GetTypes()).OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.ContainsGenericParameters) continue;
            TypeCloner cloner;
            try
            {
                cloner = TypeCloner.For(t);
            }
            catch (InvalidOperationException)
            {
                continue;
            }
            if (cloner.Generated)
            {
                written++;
                continue;
            }
            compiled++;
            string why = "no copier written";
            for (var c = t; c is not null && c != typeof(Component); c = c.BaseType)
            {
                if (GeneratedCopiers.RulesOf(c) is null)
                {
                    why = $"{c.Name}: " + string.Join(", ", c.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                        System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly)
                        .Where(f => FieldCopies.RuleOf(f) is null).Select(f => $"{f.Name} ({FieldCopies.Describe(f.FieldType)})"));
                    break;
                }
            }
            Console.WriteLine($"compiled at run time: {t.FullName} ({why})");
        }
        Console.WriteLine($"{written} component types with written copiers, {compiled} compiled at run time");
        return 0;
    }
}
