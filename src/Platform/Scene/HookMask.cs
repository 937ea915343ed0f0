/*
 * Reflects over a component type once, packs the hooks it overrides into an integer of flags, and
 * caches that per type. ComponentRegistry reads the flags from each component's m_hooks to choose
 * its update lists and whether it needs a pending start. A default value has no bits set, so it
 * reports no hooks.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame hooks a component type overrides, so the loop calls only those.</summary>
internal readonly struct HookMask
{
    private const int UPDATE = 1, FIXED = 2, LATE = 4, CREATE = 8, ENABLE = 16, START = 32, DISABLE = 64, DESTROY = 128;
    private static readonly ConcurrentDictionary<Type, HookMask> s_cache = new();

    private readonly int m_bits;

    private HookMask(int bits) => m_bits = bits;

    public bool HasUpdate => (m_bits & UPDATE) != 0;
    public bool HasFixedUpdate => (m_bits & FIXED) != 0;
    public bool HasLateUpdate => (m_bits & LATE) != 0;
    public bool HasCreate => (m_bits & CREATE) != 0;
    public bool HasEnable => (m_bits & ENABLE) != 0;
    public bool HasStart => (m_bits & START) != 0;
    public bool HasDisable => (m_bits & DISABLE) != 0;
    public bool HasDestroy => (m_bits & DESTROY) != 0;

    /// <summary>
    /// A type overriding only Update and OnStart yields 1 | 32 = 33. Racing threads may both
    /// compute a mask, but the results are equal.
    /// </summary>
    public static HookMask For(Type type) => s_cache.GetOrAdd(type, static t => new HookMask(
        (Overrides(t, nameof(Component.Update)) ? UPDATE : 0) |
        (Overrides(t, nameof(Component.FixedUpdate)) ? FIXED : 0) |
        (Overrides(t, nameof(Component.LateUpdate)) ? LATE : 0) |
        (Overrides(t, nameof(Component.OnCreate)) ? CREATE : 0) |
        (Overrides(t, nameof(Component.OnEnable)) ? ENABLE : 0) |
        (Overrides(t, nameof(Component.OnStart)) ? START : 0) |
        (Overrides(t, nameof(Component.OnDisable)) ? DISABLE : 0) |
        (Overrides(t, nameof(Component.OnDestroy)) ? DESTROY : 0)));

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // An override inherited from an intermediate class counts, since its declaring type is not
        // Component. A method that hides the hook with "new" does not, because its base definition
        // is itself and the virtual call would never reach it.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
