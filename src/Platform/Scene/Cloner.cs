using System.Globalization;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Platform;

/// <summary>
/// Deep copies of object hierarchies, one per engine (its scratch buffers are the engine's). Every
/// component field is copied by the rules of <see cref="CloneRules"/>: references to objects, transforms
/// and components inside the original point to their clones, references outside stay; lists, arrays,
/// dictionaries and sets are copied with their elements remapped.
/// </summary>
internal sealed class Cloner
{
    // Stamps are unique across engines, so an object can never be mistaken for part of another engine's clone.
    private static int s_stamp;

    private readonly CloneScratch m_scratch = new();
    private bool m_busy;

    private sealed class CloneScratch
    {
        private EngineObject[] m_clones = new EngineObject[1024];
        private int m_count;

        public EngineObject[] Clones => m_clones;
        public List<(Component src, Component dst, TypeCloner cloner)> Pairs { get; } = new(1024);

        public int Add(EngineObject clone)
        {
            if (m_count == m_clones.Length) Array.Resize(ref m_clones, m_clones.Length * 2);
            m_clones[m_count] = clone;
            return m_count++;
        }

        public void Clear()
        {
            Array.Clear(m_clones, 0, m_count);
            m_count = 0;
            Pairs.Clear();
        }
    }

    public T InstantiateComponent<T>(T original, Transform? parent) where T : Component
    {
        // The component sits on the clone's root at the same place in its list.
        int index = original.SceneObject.m_components.IndexOf(original);
        var clone = Instantiate(original.SceneObject, null, null, parent, false);
        return (T)clone.m_components[index];
    }

    public SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.m_destroyed) throw new ArgumentException("Cannot clone a destroyed object.", nameof(original));
        // A creation hook of a clone may clone again: such a nested clone gets scratch of its own.
        bool nested = m_busy;
        var scratch = nested ? new CloneScratch() : m_scratch;
        m_busy = true;
        try
        {
            int stamp = Interlocked.Increment(ref s_stamp);
            var clone = CloneTree(original, scratch, stamp);
            var remap = new Remapper(scratch.Clones, stamp);
            var pairs = scratch.Pairs;
            for (int i = 0; i < pairs.Count; i++)
            {
                var (src, dst, cloner) = pairs[i];
                cloner.Copy(src, dst, remap);
                if (cloner.ListenerFields is { } listeners) CodeListenerCheck.Warn(src, listeners);
            }
            if (!nested)
            {
                // Hooks of the clone may clone again; the copy pass is done, so hand the scratch back now.
                scratch.Clear();
                m_busy = false;
            }
            Place(clone, position, rotation, parent, worldSpace);
            return clone;
        }
        finally
        {
            if (!nested)
            {
                scratch.Clear();
                m_busy = false;
            }
        }
    }

    private static void Place(SceneObject clone, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        // Pose before placement: creation hooks see where the clone stands.
        var t = clone.Transform;
        if (worldSpace)
        {
            var pos = position ?? Vector3.Zero;
            var rot = rotation ?? Quaternion.Identity;
            if (parent is null) t.SetLocalPositionAndRotation(pos, rot);
            else t.SetLocalPositionAndRotation(parent.InverseTransformPoint(pos), Quaternion.Inverse(parent.Rotation) * rot);
        }
        if (parent is not null) t.SetParent(parent, false);
        else clone.PlaceInScene(Engine.Current.Scenes.ActiveScene);
    }

    private static SceneObject CloneTree(SceneObject src, CloneScratch scratch, int stamp)
    {
        var dst = SceneObject.CreateDetached(src.Name, src.m_components.Count);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalPose(src.Transform);
        Mark(src, dst, scratch, stamp);
        Mark(src.Transform, dst.Transform, scratch, stamp);

        var comps = src.m_components;
        for (int i = 0; i < comps.Count; i++)
        {
            var sc = comps[i];
            if (sc.m_destroyed) continue;
            var tc = TypeCloner.For(sc.GetType());
            var dc = tc.Create();
            dc.m_hooks = tc.Hooks;
            dc.Enabled = sc.Enabled;
            dc.m_sceneObject = dst;
            dst.m_components.Add(dc);
            Mark(sc, dc, scratch, stamp);
            scratch.Pairs.Add((sc, dc, tc));
        }

        var children = src.Transform.m_children;
        if (children.Count > 0) dst.Transform.EnsureChildCapacity(children.Count);
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (child.m_destroyed) continue;
            var dchild = CloneTree(child, scratch, stamp);
            dst.Transform.AttachChildRaw(dchild.Transform);
        }
        return dst;
    }

    private static void Mark(EngineObject original, EngineObject clone, CloneScratch scratch, int stamp)
    {
        original.m_cloneStamp = stamp;
        original.m_cloneIndex = scratch.Add(clone);
    }
}

/// <summary>Maps references inside the original hierarchy to the clone's.</summary>
public readonly struct Remapper
{
    private readonly EngineObject[] m_clones;
    private readonly int m_stamp;

    internal Remapper(EngineObject[] clones, int stamp)
    {
        m_clones = clones;
        m_stamp = stamp;
    }

    /// <summary>The clone of an object inside the original; any other object (or null) as it is.</summary>
    public EngineObject? Remap(EngineObject? obj) => obj is not null && obj.m_cloneStamp == m_stamp ? m_clones[obj.m_cloneIndex] : obj;
}

/// <summary>
/// What cloning does with each field of a component, decided once per type when its copier is built:
/// <list type="bullet">
/// <item>numbers, strings, enums, and structs made only of those are copied;</item>
/// <item>references to scene objects, transforms and components are remapped into the clone when they point inside the original;</item>
/// <item>arrays, lists, dictionaries and hash sets are new collections whose elements (keys too) follow these same rules,
/// so a list of structs holding object references is remapped; a readonly one is filled in place;</item>
/// <item>structs that hold any of the above are copied field by field by these rules, and so are the game's own classes
/// marked [Serializable] (plain data such as a level's table row: a new instance each clone);</item>
/// <item>delegates, and fields marked [NoClone], keep the clone's constructed value; so a control's callbacks added in code
/// (a button's click) stay with the original, and cloning an original that has some logs a warning once;</item>
/// <item>fields marked [ShareOnClone], and fields whose type is marked so, are assigned as they are (the clone shares them).</item>
/// </list>
/// A field of any other reference type (another class, an interface, object, another collection), or a readonly field
/// that is neither a plain value nor a collection, must say what it wants: its component type is refused with one
/// error naming the type and the fields (and [Serializable] where the field's class is the game's own plain data).
/// </summary>
public static class CloneRules
{
    /// <summary>Builds the copier of a component type now; throws an <see cref="InvalidOperationException"/> naming every field cloning cannot copy safely.</summary>
    public static void Check(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        if (!typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract || componentType.ContainsGenericParameters)
            throw new ArgumentException($"{componentType.FullName} is not a component type that can be cloned.", nameof(componentType));
        TypeCloner.For(componentType);
    }

    /// <summary>
    /// Starts compiling the copiers of component types on worker threads, for a program that knows what its first
    /// clones hold before it has built their templates. Types that cannot be cloned are left to the clone that
    /// needs them, which reports them.
    /// </summary>
    public static void PrepareAhead(params Type[] componentTypes)
    {
        ArgumentNullException.ThrowIfNull(componentTypes);
        TypeCloner.Prepare(componentTypes.Where(t => typeof(Component).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters));
    }
}

/// <summary>A compiled constructor and field copier for one component type.</summary>
internal sealed class TypeCloner
{
    // Lazy, so a clone that needs a copier a worker is still compiling waits for it instead of compiling it again.
    private static readonly ConcurrentDictionary<Type, Lazy<TypeCloner>> s_cache = new();

    public Func<Component> Create { get; }
    public HookMask Hooks { get; }
    /// <summary>The fields holding callbacks added in code (a button's click), which clones start without; null when none.</summary>
    public FieldInfo[]? ListenerFields { get; }
    private readonly Action<Component, Component, Remapper> m_copy;

    private TypeCloner(Type type, Func<Component> create, Action<Component, Component, Remapper> copy)
    {
        Create = create;
        Hooks = HookMask.For(type);
        m_copy = copy;
        var listeners = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (typeof(ICodeListeners).IsAssignableFrom(f.FieldType)) listeners.Add(f);
        ListenerFields = listeners.Count > 0 ? listeners.ToArray() : null;
    }

    public void Copy(Component src, Component dst, Remapper map) => m_copy(src, dst, map);

    public static TypeCloner For(Type type) => s_cache.GetOrAdd(type, static t => new Lazy<TypeCloner>(() => Build(t))).Value;

    /// <summary>True when the copier came from the build (written ahead), false when it was compiled here.</summary>
    public bool Generated { get; private init; }

    private static readonly object s_prepareLock = new();
    private static readonly Queue<Type> s_toPrepare = new();
    private static readonly HashSet<Type> s_queued = new();
    private static int s_preparing; // workers draining the queue
    // A few at once: compiling a copier is mostly the JIT's work, and the game's start-up templates hold ~60 types.
    private static readonly int s_maxWorkers = Math.Clamp(Environment.ProcessorCount - 1, 1, 2);

    /// <summary>
    /// Builds the copiers of a template's component types on worker threads, so the first clones (at start-up)
    /// find them compiled instead of compiling them in the frame. A clone that comes first builds its own, or
    /// waits for the one a worker has started.
    /// </summary>
    public static void Prepare(SceneObject root)
    {
        var types = new List<Type>();
        CollectTypes(root.Transform, types);
        Prepare(types);
    }

    public static void Prepare(IEnumerable<Type> types)
    {
        int start;
        lock (s_prepareLock)
        {
            foreach (var t in types)
                if (!s_cache.ContainsKey(t) && s_queued.Add(t)) s_toPrepare.Enqueue(t);
            start = Math.Min(s_maxWorkers - s_preparing, s_toPrepare.Count);
            if (start <= 0) return;
            s_preparing += start;
        }
        for (int i = 0; i < start; i++) ThreadPool.UnsafeQueueUserWorkItem(static _ => PrepareQueued(), null);
    }

    private static void CollectTypes(Transform t, List<Type> into)
    {
        var comps = t.SceneObject.m_components;
        for (int i = 0; i < comps.Count; i++) into.Add(comps[i].GetType());
        for (int i = 0; i < t.ChildCount; i++) CollectTypes(t.GetChild(i), into);
    }

    private static void PrepareQueued()
    {
        while (true)
        {
            Type type;
            lock (s_prepareLock)
            {
                if (s_toPrepare.Count == 0)
                {
                    s_preparing--;
                    return;
                }
                type = s_toPrepare.Dequeue();
            }
            try
            {
                For(type);
            }
            catch (Exception)
            {
                // Not clonable: the copier's cache keeps the failure, and the clone that needs the type reports it.
                // A worker must never take the process down.
            }
        }
    }

    [NotFrameCode("once per type: the plan is cached")]
    private static TypeCloner Build(Type type)
    {
        if (GeneratedCopiers.Compose(type, out var made, out var copyAll)) return new TypeCloner(type, made, copyAll) { Generated = true };
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
            throw new InvalidOperationException($"{type.FullName} cannot be cloned: it has no parameterless constructor.");
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(type), typeof(Component))).Compile();

        var s = Expression.Parameter(typeof(Component), "s");
        var d = Expression.Parameter(typeof(Component), "d");
        var m = Expression.Parameter(typeof(Remapper), "m");
        var src = Expression.Variable(type, "src");
        var dst = Expression.Variable(type, "dst");
        var body = new List<Expression>
        {
            Expression.Assign(src, Expression.Convert(s, type)),
            Expression.Assign(dst, Expression.Convert(d, type)),
        };

        var problems = new List<string>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var copy = FieldCopies.FieldInto(f, src, dst, m, out var problem);
                if (problem is not null) problems.Add($"{FieldCopies.NameOf(f)} ({FieldCopies.Describe(f.FieldType)}): {problem}");
                else if (copy is not null) body.Add(copy);
            }
        }
        if (problems.Count > 0)
            throw new InvalidOperationException($"{type.FullName} cannot be cloned safely: {string.Join("; ", problems)}.");

        var lambda = Expression.Lambda<Action<Component, Component, Remapper>>(Expression.Block(new[] { src, dst }, body), s, d, m);
        return new TypeCloner(type, create, lambda.Compile());
    }
}

/// <summary>Says once per original when cloning leaves behind callbacks that code added to it.</summary>
internal static class CodeListenerCheck
{
    private static readonly ConditionalWeakTable<Component, object> s_warned = new();

    public static void Warn(Component original, FieldInfo[] fields)
    {
        foreach (var f in fields)
        {
            if (f.GetValue(original) is not ICodeListeners { Count: > 0 } listeners) continue;
            if (!s_warned.TryAdd(original, f)) return;
            string name = FieldCopies.NameOf(f);
            if (name.StartsWith("m_", StringComparison.Ordinal) && name.Length > 2) name = char.ToUpperInvariant(name[2]) + name[3..];
            GameLog.Warning($"{original} has {listeners.Count} listener(s) added in code on {name}, and its clones start without them: " +
                "give the template a persistent listener (a component and a method name, which clones carry), or add the listener to each clone.");
            return;
        }
    }
}

/// <summary>Builds the expressions that copy one value by the cloning rules.</summary>
internal static class FieldCopies
{
    private const string UNMARKED = "mark it [NoClone] to keep the clone's constructed value, or [ShareOnClone] to share it";

    private static readonly ConcurrentDictionary<Type, bool> s_plain = new();
    private static readonly ConcurrentDictionary<Type, Delegate?> s_elementCopiers = new();
    private static readonly ConcurrentDictionary<Assembly, bool> s_ours = new();
    [ThreadStatic] private static HashSet<Type>? s_building; // data classes being built, to refuse one that holds itself

    private static MethodInfo Helper(string name) => typeof(FieldCopies).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)!;

    /// <summary>The field's name, or its property's for an auto-property's backing field.</summary>
    public static string NameOf(FieldInfo f) => f.Name.StartsWith('<') && f.Name.IndexOf('>') is > 1 and var end ? f.Name[1..end] : f.Name;

    /// <summary>A type as the refusal messages name it: "List&lt;Int32&gt;", "Dictionary&lt;String, Int32&gt;.KeyCollection".</summary>
    public static string Describe(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var args = t.GetGenericArguments();
        return Describe(t, args, args.Length);
    }

    // The first `count` arguments belong to t and the generic types it is nested in, outermost first.
    private static string Describe(Type t, Type[] args, int count)
    {
        int tick = t.Name.IndexOf('`');
        // A type nested in a generic one (List<T>.Enumerator) has no arity of its own in its name.
        int own = tick < 0 ? 0 : int.Parse(t.Name.AsSpan(tick + 1), CultureInfo.InvariantCulture);
        string name = tick < 0 ? t.Name : t.Name[..tick];
        string outer = t.DeclaringType is { IsGenericType: true } d ? Describe(d, args, count - own) + "." : "";
        string mine = own > 0 ? $"<{string.Join(", ", args[(count - own)..count].Select(Describe))}>" : "";
        return outer + name + mine;
    }

    /// <summary>Copies one field of <paramref name="src"/> into <paramref name="dst"/>; null when the field keeps the constructed value.</summary>
    public static Expression? FieldInto(FieldInfo f, Expression src, Expression dst, ParameterExpression m, out string? problem)
    {
        problem = null;
        var ft = f.FieldType;
        if (f.IsDefined(typeof(NoCloneAttribute)) || f.IsLiteral) return null;
        if (typeof(Delegate).IsAssignableFrom(ft) || ft.IsPointer || ft.IsByRefLike) return null;
        var from = Expression.Field(src, f);
        var to = Expression.Field(dst, f);

        if (f.IsDefined(typeof(ShareOnCloneAttribute)))
        {
            if (f.IsInitOnly) problem = "a readonly field cannot be shared; drop readonly, or mark it [NoClone] to keep the constructed value";
            return f.IsInitOnly ? null : Expression.Assign(to, from);
        }

        if (f.IsInitOnly)
        {
            // Every clone is built by the parameterless constructor, so a readonly plain value already equals the original's.
            if (IsPlain(ft)) return null;
            var fill = FillInto(ft, from, to, m);
            if (fill is null)
                problem = "readonly, so cloning would keep the constructed value; mark it [NoClone] to say so, or make it writable";
            return fill;
        }

        var copy = Copy(ft, from, m, out problem);
        return problem is null ? Expression.Assign(to, copy) : null;
    }

    /// <summary>
    /// The rule <see cref="FieldInto"/> applies to a field, as one letter, for the rules a copier written at build time
    /// may carry out: K keeps the constructed value, P and S assign, R remaps, A L H D copy an array, list, set or
    /// dictionary of plain values or engine objects, l h d fill such a readonly one. Null for every other case
    /// (structs holding references, data classes, refusals), which only the compiled copier handles.
    /// </summary>
    public static char? RuleOf(FieldInfo f)
    {
        var ft = f.FieldType;
        if (f.IsDefined(typeof(NoCloneAttribute)) || f.IsLiteral) return 'K';
        if (typeof(Delegate).IsAssignableFrom(ft) || ft.IsPointer || ft.IsByRefLike) return 'K';
        if (f.IsDefined(typeof(ShareOnCloneAttribute))) return f.IsInitOnly ? null : 'S';
        if (f.IsInitOnly)
        {
            if (IsPlain(ft)) return 'K';
            return SimpleCollection(ft) switch { 'L' => 'l', 'H' => 'h', 'D' => 'd', _ => null };
        }
        if (IsPlain(ft)) return 'P';
        if (typeof(EngineObject).IsAssignableFrom(ft)) return 'R';
        if (ft.IsArray) return ft.GetArrayRank() == 1 && SimpleElement(ft.GetElementType()!) ? 'A' : null;
        return SimpleCollection(ft);
    }

    private static char? SimpleCollection(Type t)
    {
        if (!IsCollection(t, out var def, out var args) || !args.All(SimpleElement)) return null;
        return def == typeof(List<>) ? 'L' : def == typeof(HashSet<>) ? 'H' : 'D';
    }

    private static bool SimpleElement(Type e) => IsPlain(e) || typeof(EngineObject).IsAssignableFrom(e);

    /// <summary>A value that copying by assignment cannot share by accident.</summary>
    public static bool IsPlain(Type t) => s_plain.GetOrAdd(t, static t => ComputePlain(t));

    private static bool ComputePlain(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || typeof(Type).IsAssignableFrom(t)) return true;
        if (t.IsDefined(typeof(ShareOnCloneAttribute), true)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return true; // immutable
        if (!t.IsValueType || t.IsPointer || t.IsByRefLike) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!IsPlain(f.FieldType)) return false;
        return true;
    }

    /// <summary>An expression that yields a copy of <paramref name="value"/>, or a reason in <paramref name="problem"/>.</summary>
    public static Expression Copy(Type t, Expression value, ParameterExpression m, out string? problem)
    {
        problem = null;
        if (IsPlain(t)) return value;
        if (typeof(EngineObject).IsAssignableFrom(t))
        {
            var remap = Expression.Call(m, typeof(Remapper).GetMethod(nameof(Remapper.Remap))!, Expression.Convert(value, typeof(EngineObject)));
            return Expression.Convert(remap, t);
        }
        if (t.IsArray)
        {
            if (t.GetArrayRank() != 1) { problem = "only one-dimensional arrays are copied; " + UNMARKED; return value; }
            var e = t.GetElementType()!;
            if (!ElementCopier(e, out problem, out var copier)) return value;
            return Expression.Call(Helper(nameof(CopyArray)).MakeGenericMethod(e), value, m, Expression.Constant(copier, ElementCopierType(e)));
        }
        if (IsCollection(t, out var def, out var args))
        {
            var copiers = new List<Expression>();
            foreach (var a in args)
            {
                if (!ElementCopier(a, out problem, out var c)) return value;
                copiers.Add(Expression.Constant(c, ElementCopierType(a)));
            }
            var name = def == typeof(List<>) ? nameof(CopyList) : def == typeof(HashSet<>) ? nameof(CopySet) : nameof(CopyDictionary);
            return Expression.Call(Helper(name).MakeGenericMethod(args), new[] { value, m }.Concat(copiers));
        }
        if (t.IsValueType)
        {
            // A struct holding references: copy it whole, then copy each field that needs more than assignment.
            var tmp = Expression.Variable(t, "v");
            var steps = new List<Expression> { Expression.Assign(tmp, value) };
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (IsPlain(f.FieldType)) continue;
                if (f.IsInitOnly) { problem = $"its field {f.Name} is readonly and holds references; {UNMARKED}"; return value; }
                var inner = Copy(f.FieldType, Expression.Field(tmp, f), m, out problem);
                if (problem is not null) { problem = $"its field {f.Name}: {problem}"; return value; }
                steps.Add(Expression.Assign(Expression.Field(tmp, f), inner));
            }
            steps.Add(tmp);
            return Expression.Block(t, new[] { tmp }, steps);
        }
        if (t.IsClass && !t.IsAbstract && t.IsDefined(typeof(SerializableAttribute), false) && IsOurs(t.Assembly)) return CopyByValue(t, value, m, out problem);
        problem = t.IsInterface || t == typeof(object) || t.IsAbstract
            ? "its objects may be of any kind; " + UNMARKED
            : "a mutable object the clone would share with its original; " + UNMARKED + (CouldBeData(t) ? SERIALIZABLE : "");
        return value;
    }

    private const string SERIALIZABLE = ", or mark its class [Serializable] to give each clone a copy of its own";

    // A class of the game's own that [Serializable] would make copied by value.
    private static bool CouldBeData(Type t) => t.IsClass && !t.IsAbstract && IsOurs(t.Assembly) && !t.IsDefined(typeof(SerializableAttribute), false) &&
        t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;

    // Only the game's own data classes: the runtime marks many of its classes [Serializable] (object itself among them).
    private static bool IsOurs(Assembly a) => s_ours.GetOrAdd(a, static a =>
        a == typeof(FieldCopies).Assembly || a.GetReferencedAssemblies().Any(r => r.Name == typeof(FieldCopies).Assembly.GetName().Name));

    /// <summary>A [Serializable] data class: a new instance from its parameterless constructor, each field copied by these rules.</summary>
    private static Expression CopyByValue(Type t, Expression value, ParameterExpression m, out string? problem)
    {
        problem = null;
        if (t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            problem = "a [Serializable] class is copied as a new instance, but it has no parameterless constructor";
            return value;
        }
        var building = s_building ??= new HashSet<Type>();
        if (!building.Add(t))
        {
            problem = "a [Serializable] class that holds itself cannot be copied by value; " + UNMARKED;
            return value;
        }
        try
        {
            var src = Expression.Variable(t, "src");
            var dst = Expression.Variable(t, "dst");
            var steps = new List<Expression> { Expression.Assign(dst, Expression.New(t)) };
            for (var c = t; c is not null && c != typeof(object); c = c.BaseType)
            {
                foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var step = FieldInto(f, src, dst, m, out problem);
                    if (problem is not null) { problem = $"its field {NameOf(f)}: {problem}"; return value; }
                    if (step is not null) steps.Add(step);
                }
            }
            steps.Add(dst);
            var copy = Expression.Block(t, new[] { dst }, steps);
            var isNull = Expression.ReferenceEqual(src, Expression.Constant(null, t));
            return Expression.Block(t, new[] { src }, Expression.Assign(src, value), Expression.Condition(isNull, Expression.Constant(null, t), copy, t));
        }
        finally
        {
            building.Remove(t);
        }
    }

    /// <summary>For a readonly collection field: clear the constructed collection and fill it with the original's elements.</summary>
    public static Expression? FillInto(Type t, Expression from, Expression to, ParameterExpression m)
    {
        if (!IsCollection(t, out var def, out var args)) return null;
        var copiers = new List<Expression>();
        foreach (var a in args)
        {
            if (!ElementCopier(a, out _, out var c)) return null;
            copiers.Add(Expression.Constant(c, ElementCopierType(a)));
        }
        var name = def == typeof(List<>) ? nameof(FillList) : def == typeof(HashSet<>) ? nameof(FillSet) : nameof(FillDictionary);
        return Expression.Call(Helper(name).MakeGenericMethod(args), new[] { from, to, m }.Concat(copiers));
    }

    private static bool IsCollection(Type t, out Type def, out Type[] args)
    {
        def = t.IsGenericType ? t.GetGenericTypeDefinition() : t;
        args = t.IsGenericType ? t.GetGenericArguments() : Type.EmptyTypes;
        return def == typeof(List<>) || def == typeof(HashSet<>) || def == typeof(Dictionary<,>);
    }

    private static Type ElementCopierType(Type e) => typeof(Func<,,>).MakeGenericType(e, typeof(Remapper), e);

    /// <summary>Null for elements that copy by assignment; else a compiled copier. False when the element type is refused.</summary>
    private static bool ElementCopier(Type e, out string? problem, out Delegate? copier)
    {
        problem = null;
        copier = null;
        if (IsPlain(e)) return true;
        string? found = null;
        copier = s_elementCopiers.GetOrAdd(e, t =>
        {
            var v = Expression.Parameter(t, "v");
            var m = Expression.Parameter(typeof(Remapper), "m");
            var body = Copy(t, v, m, out found);
            return found is null ? Expression.Lambda(ElementCopierType(t), body, v, m).Compile() : null;
        });
        if (copier is not null) return true;
        // A refused element type is cached as null; work the reason out again for the message.
        if (found is null) Copy(e, Expression.Parameter(e), Expression.Parameter(typeof(Remapper)), out found);
        problem = $"its elements ({Describe(e)}) {found}";
        return false;
    }

    internal static T[]? CopyArray<T>(T[]? src, Remapper m, Func<T, Remapper, T>? copy)
    {
        if (src is null) return null;
        var dst = new T[src.Length];
        if (copy is null) Array.Copy(src, dst, src.Length);
        else for (int i = 0; i < src.Length; i++) dst[i] = copy(src[i], m);
        return dst;
    }

    internal static List<T>? CopyList<T>(List<T>? src, Remapper m, Func<T, Remapper, T>? copy) =>
        src is null ? null : FillList(src, new List<T>(src.Count), m, copy);

    internal static HashSet<T>? CopySet<T>(HashSet<T>? src, Remapper m, Func<T, Remapper, T>? copy) =>
        src is null ? null : FillSet(src, new HashSet<T>(src.Count, src.Comparer), m, copy);

    internal static Dictionary<TKey, TValue>? CopyDictionary<TKey, TValue>(Dictionary<TKey, TValue>? src, Remapper m,
        Func<TKey, Remapper, TKey>? copyKey, Func<TValue, Remapper, TValue>? copyValue) where TKey : notnull =>
        src is null ? null : FillDictionary(src, new Dictionary<TKey, TValue>(src.Count, src.Comparer), m, copyKey, copyValue);

    // The fills empty the destination and add the source's elements, copied; a readonly field is filled in place.
    internal static List<T>? FillList<T>(List<T>? src, List<T>? dst, Remapper m, Func<T, Remapper, T>? copy)
    {
        if (dst is null) return ThrowIfLost(src, dst);
        dst.Clear();
        if (src is null) return dst;
        if (copy is null) dst.AddRange(src);
        else foreach (var v in src) dst.Add(copy(v, m));
        return dst;
    }

    internal static HashSet<T>? FillSet<T>(HashSet<T>? src, HashSet<T>? dst, Remapper m, Func<T, Remapper, T>? copy)
    {
        if (dst is null) return ThrowIfLost(src, dst);
        dst.Clear();
        if (src is not null) foreach (var v in src) dst.Add(copy is null ? v : copy(v, m));
        return dst;
    }

    internal static Dictionary<TKey, TValue>? FillDictionary<TKey, TValue>(Dictionary<TKey, TValue>? src, Dictionary<TKey, TValue>? dst, Remapper m,
        Func<TKey, Remapper, TKey>? copyKey, Func<TValue, Remapper, TValue>? copyValue) where TKey : notnull
    {
        if (dst is null) return ThrowIfLost(src, dst);
        dst.Clear();
        if (src is not null) foreach (var (k, v) in src) dst[copyKey is null ? k : copyKey(k, m)] = copyValue is null ? v : copyValue(v, m);
        return dst;
    }

    private static TDst? ThrowIfLost<TDst>(object? src, TDst? dst) where TDst : class
    {
        // A readonly collection the constructor left null cannot take the original's elements.
        if (src is not null) throw new InvalidOperationException("A readonly collection field is null in the clone's constructed value, so the original's elements cannot be copied into it.");
        return dst;
    }
}
