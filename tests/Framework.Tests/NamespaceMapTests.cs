using System.Reflection;

namespace Framework.Tests;

/// <summary>The architecture page's namespace map names every namespace a game can import from the engine and the framework.</summary>
public sealed class NamespaceMapTests
{
    private static string Section(string heading)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "DESIGN.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string text = File.ReadAllText(Path.Combine(dir.FullName, "DESIGN.md"));
        int start = text.IndexOf("\n## " + heading + "\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"DESIGN.md has no '## {heading}' section");
        int end = text.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        return end < 0 ? text[start..] : text[start..end];
    }

    [Fact]
    public void Every_public_namespace_and_both_facades_are_in_the_map()
    {
        string map = Section("Namespaces");
        var namespaces = new[] { typeof(Platform.Engine).Assembly, typeof(ZQCore.Tovali).Assembly }
            .SelectMany(a => a.GetExportedTypes())
            .Select(t => t.Namespace)
            .OfType<string>()
            .Distinct()
            .Order()
            .ToList();
        Assert.Contains("UI", namespaces);
        var missing = namespaces.Where(n => !map.Contains($"`{n}`", StringComparison.Ordinal)).ToList();
        Assert.True(missing.Count == 0, "not in the namespace map: " + string.Join(", ", missing));
        Assert.Contains("`Umbrella`", map);
        Assert.Contains("`Tovali`", map);
        // The two Screens: the map says how code that imports both namespaces tells them apart.
        Assert.Contains("`UI.Screen`", map);
        Assert.Contains("`Platform.Screen`", map);
    }
}
