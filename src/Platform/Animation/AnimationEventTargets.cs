using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>One resolved receiver of an animation event: a delegate bound to a component.</summary>
internal readonly struct AnimationEventCall
{
    public readonly Component Owner;
    public readonly Action? NoArgument;
    public readonly Action<string>? WithString;
    public readonly Action<float>? WithFloat;
    public readonly Action<int>? WithInt;

    public AnimationEventCall(Component owner, Delegate d)
    {
        Owner = owner;
        NoArgument = d as Action;
        WithString = d as Action<string>;
        WithFloat = d as Action<float>;
        WithInt = d as Action<int>;
    }

    public void Invoke(AnimationEvent e)
    {
        if (NoArgument is not null) NoArgument();
        else if (WithString is not null) WithString(e.StringParameter);
        else if (WithFloat is not null) WithFloat(e.FloatParameter);
        else WithInt?.Invoke(e.IntParameter);
    }
}

/// <summary>
/// Finds the methods animation events call. A method matches by name when it returns nothing and
/// takes the event's argument type, or no argument; the one taking the argument wins. Looked up
/// once per component type and cached; delegates are made once per bound component.
/// </summary>
internal static class AnimationEventTargets
{
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventParameter), MethodInfo?> s_methods = new();

    /// <summary>The calls an event makes on the components of an object (every component that has the method).</summary>
    public static AnimationEventCall[] Resolve(SceneObject obj, AnimationEvent e)
    {
        List<AnimationEventCall>? calls = null;
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            var method = s_methods.GetOrAdd((c.GetType(), e.FunctionName, e.Parameter), static k => Find(k.Item1, k.Item2, k.Item3));
            if (method is null) continue;
            (calls ??= new List<AnimationEventCall>()).Add(new AnimationEventCall(c, MakeDelegate(method, c)));
        }
        return calls is null ? Array.Empty<AnimationEventCall>() : calls.ToArray();
    }

    private static Delegate MakeDelegate(MethodInfo m, Component target)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return m.CreateDelegate<Action>(target);
        var t = ps[0].ParameterType;
        if (t == typeof(string)) return m.CreateDelegate<Action<string>>(target);
        if (t == typeof(float)) return m.CreateDelegate<Action<float>>(target);
        return m.CreateDelegate<Action<int>>(target);
    }

    private static MethodInfo? Find(Type type, string name, AnimationEventParameter parameter)
    {
        var argType = parameter switch
        {
            AnimationEventParameter.String => typeof(string),
            AnimationEventParameter.Float => typeof(float),
            AnimationEventParameter.Int => typeof(int),
            _ => null,
        };
        MethodInfo? withArgument = null;
        MethodInfo? noArgument = null;
        const BindingFlags FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Nearest declaration wins, so walk from the type itself to its bases.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(FLAGS))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) noArgument ??= m;
                else if (ps.Length == 1 && argType is not null && ps[0].ParameterType == argType && !ps[0].ParameterType.IsByRef) withArgument ??= m;
            }
        }
        return withArgument ?? noArgument;
    }
}
