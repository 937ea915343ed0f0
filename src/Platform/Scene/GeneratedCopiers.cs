using System.Collections.Concurrent;
using System.ComponentModel;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Copiers written at build time for the component classes of an assembly (by the build's copier generator),
/// so the first clones do not wait on the JIT to compile them. Each class registers the copy of the fields it
/// declares, with the rule it applied to each; the cloner uses a type's copiers only when every class from the
/// type down to <see cref="Component"/> has one and each list of rules is the one the cloner itself would apply
/// (<see cref="CloneRules"/>); otherwise it compiles the copier as before. Not for hand-written code.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class GeneratedCopiers
{
    /// <summary>Copies the fields one class declares from the original into the clone.</summary>
    public delegate void CopyFields(Component original, Component clone, Remapper map);

    private sealed record Level(string Rules, CopyFields Copy);

    private static readonly ConcurrentDictionary<Type, Level> s_levels = new();
    private static readonly ConcurrentDictionary<Type, Func<Component>> s_creates = new();
    private static readonly ConcurrentDictionary<Type, string?> s_rules = new();

    /// <summary>
    /// Registers a class's copier: <paramref name="create"/> makes a new instance (null for an abstract class or one
    /// without a parameterless constructor), <paramref name="rules"/> lists "field:rule" for each field it declares,
    /// in ordinal order, separated by ';'.
    /// </summary>
    public static void Register(Type type, Func<Component>? create, string rules, CopyFields copy)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(rules);
        ArgumentNullException.ThrowIfNull(copy);
        s_levels[type] = new Level(rules, copy);
        if (create is not null) s_creates[type] = create;
    }

    public static T[]? CopyArray<T>(T[]? src, Remapper m, Func<T, Remapper, T>? copy) => FieldCopies.CopyArray(src, m, copy);
    public static List<T>? CopyList<T>(List<T>? src, Remapper m, Func<T, Remapper, T>? copy) => FieldCopies.CopyList(src, m, copy);
    public static HashSet<T>? CopySet<T>(HashSet<T>? src, Remapper m, Func<T, Remapper, T>? copy) => FieldCopies.CopySet(src, m, copy);

    public static Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? src, Remapper m,
        Func<TKey, Remapper, TKey>? copyKey, Func<TValue, Remapper, TValue>? copyValue) where TKey : notnull =>
        FieldCopies.CopyDictionary(src, m, copyKey, copyValue);

    public static void FillList<T>(List<T>? src, List<T>? dst, Remapper m, Func<T, Remapper, T>? copy) => FieldCopies.FillList(src, dst, m, copy);
    public static void FillSet<T>(HashSet<T>? src, HashSet<T>? dst, Remapper m, Func<T, Remapper, T>? copy) => FieldCopies.FillSet(src, dst, m, copy);

    public static void FillDictionary<TKey, TValue>(Dictionary<TKey, TValue>? src, Dictionary<TKey, TValue>? dst, Remapper m,
        Func<TKey, Remapper, TKey>? copyKey, Func<TValue, Remapper, TValue>? copyValue) where TKey : notnull =>
        FieldCopies.FillDictionary(src, dst, m, copyKey, copyValue);

    /// <summary>The element copier of a collection of engine objects: each one remapped.</summary>
    public static Func<T, Remapper, T> Remapped<T>() where T : EngineObject => RemapOf<T>.Copy;

    private static class RemapOf<T> where T : EngineObject
    {
        public static readonly Func<T, Remapper, T> Copy = static (v, m) => (T)m.Remap(v)!;
    }

    /// <summary>The written copier of a component type, when there is one for every class of it and each agrees with the cloner's rules.</summary>
    internal static bool Compose(Type type, out Func<Component> create, out Action<Component, Component, Remapper> copy)
    {
        create = null!;
        copy = null!;
        // The registrations run with the module's initializer, which a bare Type may not have triggered yet.
        RuntimeHelpers.RunModuleConstructor(type.Module.ModuleHandle);
        if (!s_creates.TryGetValue(type, out var made)) return false;
        var levels = new List<CopyFields>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            if (t != type) RuntimeHelpers.RunModuleConstructor(t.Module.ModuleHandle);
            if (!s_levels.TryGetValue(t, out var level) || !Agrees(t, level.Rules)) return false;
            levels.Add(level.Copy);
        }
        create = made;
        var all = levels.ToArray();
        copy = all.Length == 1
            ? new Action<Component, Component, Remapper>(all[0])
            : (s, d, m) =>
            {
                for (int i = 0; i < all.Length; i++) all[i](s, d, m);
            };
        return true;
    }

    // The rules the cloner gives the fields a class declares, listed as the generator lists them.
    private static bool Agrees(Type t, string rules) => s_rules.GetOrAdd(t, static t => RulesOf(t)) == rules;

    internal static string? RulesOf(Type t)
    {
        var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        var entries = new string[fields.Length];
        for (int i = 0; i < fields.Length; i++)
        {
            if (FieldCopies.RuleOf(fields[i]) is not { } rule) return null;
            entries[i] = fields[i].Name + ":" + rule;
        }
        Array.Sort(entries, StringComparer.Ordinal);
        return string.Join(";", entries);
    }
}
