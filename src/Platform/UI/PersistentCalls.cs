/*
 * Binds controls to component methods by reflection, a pair being the same index in both lists.
 * Add checks that a method exists before storing its pair; Invoke later looks the name up again on
 * the target's runtime type and calls it. Both go through Find and share its static cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>
/// Calls "method name on component" pairs that templates store in two lists on a control. The lists are
/// plain component fields, so cloning a template points the targets at the clone's components.
/// </summary>
internal static class PersistentCalls
{
    /// <summary>
    /// Misses are kept as null too, so an absent overload does not repeat the reflection search.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, Type?), MethodInfo?> s_methods = new();

    public static void Add(List<Component> targets, List<string> methods, Component target, string method, Type? argType)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        // Either overload will do: with argType bool, Set(bool) or Set() passes.
        if (Find(target.GetType(), method, argType) is null && Find(target.GetType(), method, null) is null)
            throw new ArgumentException($"{target.GetType().Name} has no public method {method}() to call", nameof(method));
        targets.Add(target);
        methods.Add(method);
    }

    public static void Invoke(List<Component> targets, List<string> methods, object? arg, Type? argType)
    {
        for (int i = 0; i < targets.Count && i < methods.Count; i++)
        {
            var target = targets[i];
            if (!EngineObject.IsAlive(target)) continue;
            try
            {
                // The one-argument overload wins when both exist; the parameterless one drops arg.
                if (argType is not null && Find(target.GetType(), methods[i], argType) is { } withArg)
                    withArg.Invoke(target, new[] { arg });
                else if (Find(target.GetType(), methods[i], null) is { } plain)
                    plain.Invoke(target, null);
                else
                    GameLog.Error($"{target} has no method {methods[i]}() to call.");
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what the method throws, so the inner exception is logged, and
                // the loop goes on to the next pair.
                GameLog.Exception($"{methods[i]} on {target}", e.InnerException ?? e);
            }
        }
    }

    private static MethodInfo? Find(Type type, string name, Type? argType) =>
        s_methods.GetOrAdd((type, name, argType), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null,
                key.Item3 is null ? Type.EmptyTypes : new[] { key.Item3 }, null));
}
