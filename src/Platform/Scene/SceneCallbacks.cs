namespace Platform;

/// <summary>
/// Scene-bound callbacks kept as two plain component fields (targets and method names), so cloning a
/// template points the targets at the clone's components. For components that fire wired calls.
/// </summary>
public static class SceneCallbacks
{
    /// <summary>Adds a call of a method without arguments on a component; throws if the method does not exist.</summary>
    public static void Add(List<Component> targets, List<string> methods, Component target, string method) =>
        PersistentCalls.Add(targets, methods, target, method, null);

    /// <summary>Calls every live target; a call that throws is logged and the rest go on.</summary>
    public static void Invoke(List<Component> targets, List<string> methods) => PersistentCalls.Invoke(targets, methods, null, null);
}
