using System.Numerics;

namespace Platform;

/// <summary>
/// The registry of properties clips can animate, keyed by target type and property name.
/// The transform and active-flag bindings are built in; other systems register theirs with the
/// typed helpers (UI bindings live in their own file through <see cref="RegisterUiProperties"/>).
/// Register before the clips that use a property are first played.
/// </summary>
public static partial class AnimationProperties
{
    private static readonly Dictionary<(Type, string), AnimationProperty> s_properties = new();
    private static readonly string[] s_single = { "" };
    private static readonly string[] s_xy = { "x", "y" };
    private static readonly string[] s_xyz = { "x", "y", "z" };
    private static readonly string[] s_xyzw = { "x", "y", "z", "w" };
    private static readonly string[] s_rgba = { "r", "g", "b", "a" };

    static AnimationProperties()
    {
        RegisterVector3<Transform>("localPosition", static t => t.LocalPosition, static (t, v) => t.LocalPosition = v);
        RegisterVector3<Transform>("localScale", static t => t.LocalScale, static (t, v) => t.LocalScale = v);
        RegisterVector3<Transform>("localEulerAngles", static t => t.LocalEulerAngles, static (t, v) => t.LocalEulerAngles = v);
        Register(new AnimationProperty(typeof(Transform), "localRotation", s_xyzw,
            static (o, v) =>
            {
                var q = ((Transform)o).LocalRotation;
                v[0] = q.X; v[1] = q.Y; v[2] = q.Z; v[3] = q.W;
            },
            static (o, v) =>
            {
                var q = new Quaternion(v[0], v[1], v[2], v[3]);
                // Keyed quaternions blend through non-unit values; an all-zero one means nothing.
                if (q.LengthSquared() > 1e-12f) ((Transform)o).LocalRotation = q;
            }));
        RegisterBool<SceneObject>("active", static o => o.ActiveSelf, static (o, v) => o.SetActive(v));
        RegisterUiProperties();
    }

    /// <summary>Registers the UI's bindings (anchored position, colours, alpha, fill); implemented by the UI's own file.</summary>
    static partial void RegisterUiProperties();

    /// <summary>Adds or replaces a binding.</summary>
    public static void Register(AnimationProperty property)
    {
        ArgumentNullException.ThrowIfNull(property);
        lock (s_properties) s_properties[(property.TargetType, property.Name)] = property;
    }

    /// <summary>The binding for a type or its nearest base type with that name, or null.</summary>
    public static AnimationProperty? Find(Type targetType, string name)
    {
        lock (s_properties)
        {
            for (var t = targetType; t is not null; t = t.BaseType)
                if (s_properties.TryGetValue((t, name), out var p)) return p;
        }
        return null;
    }

    public static void RegisterFloat<T>(string name, Func<T, float> get, Action<T, float> set) where T : class =>
        Register(new AnimationProperty(typeof(T), name, s_single,
            (o, v) => v[0] = get((T)o),
            (o, v) => set((T)o, v[0])));

    /// <summary>A flag keyed as a float: above 0.5 is true. Step curves suit it.</summary>
    public static void RegisterBool<T>(string name, Func<T, bool> get, Action<T, bool> set) where T : class =>
        Register(new AnimationProperty(typeof(T), name, s_single,
            (o, v) => v[0] = get((T)o) ? 1f : 0f,
            (o, v) => set((T)o, v[0] > 0.5f)));

    public static void RegisterVector2<T>(string name, Func<T, Vector2> get, Action<T, Vector2> set) where T : class =>
        Register(new AnimationProperty(typeof(T), name, s_xy,
            (o, v) =>
            {
                var x = get((T)o);
                v[0] = x.X; v[1] = x.Y;
            },
            (o, v) => set((T)o, new Vector2(v[0], v[1]))));

    public static void RegisterVector3<T>(string name, Func<T, Vector3> get, Action<T, Vector3> set) where T : class =>
        Register(new AnimationProperty(typeof(T), name, s_xyz,
            (o, v) =>
            {
                var x = get((T)o);
                v[0] = x.X; v[1] = x.Y; v[2] = x.Z;
            },
            (o, v) => set((T)o, new Vector3(v[0], v[1], v[2]))));

    /// <summary>A colour as red, green, blue and alpha channels ("color.r" ... "color.a") held in a Vector4.</summary>
    public static void RegisterColor<T>(string name, Func<T, Vector4> get, Action<T, Vector4> set) where T : class =>
        Register(new AnimationProperty(typeof(T), name, s_rgba,
            (o, v) =>
            {
                var x = get((T)o);
                v[0] = x.X; v[1] = x.Y; v[2] = x.Z; v[3] = x.W;
            },
            (o, v) => set((T)o, new Vector4(v[0], v[1], v[2], v[3]))));
}
