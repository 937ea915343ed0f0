using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;

namespace Platform;

/// <summary>
/// Deep copies of object hierarchies. Every component field is copied; references to objects,
/// transforms and components inside the original point to their clones, references outside stay;
/// lists and arrays are copied, not shared. Delegates and [NoClone] fields keep the clone's constructed value.
/// </summary>
internal static class Cloner
{
    private static readonly CloneScratch s_scratch = new();
    private static int s_stamp;
    private static bool s_busy;

    private sealed class CloneScratch
    {
        public EngineObject[] Clones = new EngineObject[1024];
        public int Count;
        public readonly List<(Component src, Component dst, TypeCloner cloner)> Pairs = new(1024);

        public int Add(EngineObject original, EngineObject clone)
        {
            if (Count == Clones.Length) Array.Resize(ref Clones, Clones.Length * 2);
            Clones[Count] = clone;
            return Count++;
        }

        public void Clear()
        {
            Array.Clear(Clones, 0, Count);
            Count = 0;
            Pairs.Clear();
        }
    }

    public static T InstantiateComponent<T>(T original, Transform? parent) where T : Component
    {
        // The component sits on the clone's root at the same place in its list.
        int index = original.SceneObject.m_components.IndexOf(original);
        var clone = Instantiate(original.SceneObject, null, null, parent, false);
        return (T)clone.m_components[index];
    }

    public static SceneObject Instantiate(SceneObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldSpace)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.m_destroyed) throw new ArgumentException("Cannot clone a destroyed object.", nameof(original));
        // A creation hook of a clone may clone again: such a nested clone gets scratch of its own.
        bool nested = s_busy;
        var scratch = nested ? new CloneScratch() : s_scratch;
        s_busy = true;
        try
        {
            int stamp = ++s_stamp;
            var clone = CloneTree(original, scratch, stamp);
            var remap = new Remapper(scratch.Clones, stamp);
            var pairs = scratch.Pairs;
            for (int i = 0; i < pairs.Count; i++)
            {
                var (src, dst, cloner) = pairs[i];
                cloner.Copy(src, dst, remap);
            }
            if (!nested)
            {
                // Hooks of the clone may clone again; the copy pass is done, so hand the scratch back now.
                scratch.Clear();
                s_busy = false;
            }
            Place(clone, position, rotation, parent, worldSpace);
            return clone;
        }
        finally
        {
            if (!nested)
            {
                scratch.Clear();
                s_busy = false;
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
        original.m_cloneIndex = scratch.Add(original, clone);
    }
}

/// <summary>Maps references inside the original hierarchy to the clone's.</summary>
internal readonly struct Remapper
{
    private readonly EngineObject[] m_clones;
    private readonly int m_stamp;

    public Remapper(EngineObject[] clones, int stamp)
    {
        m_clones = clones;
        m_stamp = stamp;
    }

    public EngineObject? Remap(EngineObject? obj) => obj is not null && obj.m_cloneStamp == m_stamp ? m_clones[obj.m_cloneIndex] : obj;

    public static T[]? CopyArray<T>(T[]? src, Remapper m)
    {
        if (src is null) return null;
        var dst = new T[src.Length];
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
        {
            for (int i = 0; i < src.Length; i++) dst[i] = (T)(object)m.Remap((EngineObject?)(object?)src[i])!;
        }
        else
        {
            Array.Copy(src, dst, src.Length);
        }
        return dst;
    }

    public static List<T>? CopyList<T>(List<T>? src, Remapper m)
    {
        if (src is null) return null;
        var dst = new List<T>(src.Count);
        CopyListInto(src, dst, m);
        return dst;
    }

    public static void CopyListInto<T>(List<T>? src, List<T>? dst, Remapper m)
    {
        if (src is null || dst is null) return;
        dst.Clear();
        if (typeof(EngineObject).IsAssignableFrom(typeof(T)))
        {
            for (int i = 0; i < src.Count; i++) dst.Add((T)(object)m.Remap((EngineObject?)(object?)src[i])!);
        }
        else
        {
            dst.AddRange(src);
        }
    }
}

/// <summary>A compiled constructor and field copier for one component type.</summary>
internal sealed class TypeCloner
{
    private static readonly ConcurrentDictionary<Type, TypeCloner> s_cache = new();

    public readonly Func<Component> Create;
    public readonly HookMask Hooks;
    private readonly Action<Component, Component, Remapper> m_copy;

    private TypeCloner(Type type, Func<Component> create, Action<Component, Component, Remapper> copy)
    {
        Create = create;
        Hooks = HookMask.For(type);
        m_copy = copy;
    }

    public void Copy(Component src, Component dst, Remapper map) => m_copy(src, dst, map);

    public static TypeCloner For(Type type) => s_cache.GetOrAdd(type, Build);

    private static TypeCloner Build(Type type)
    {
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

        for (var t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var copy = FieldCopy(f, src, dst, m);
                if (copy is not null) body.Add(copy);
            }
        }

        var lambda = Expression.Lambda<Action<Component, Component, Remapper>>(Expression.Block(new[] { src, dst }, body), s, d, m);
        return new TypeCloner(type, create, lambda.Compile());
    }

    private static Expression? FieldCopy(FieldInfo f, ParameterExpression src, ParameterExpression dst, ParameterExpression m)
    {
        if (f.IsDefined(typeof(NoCloneAttribute)) || f.IsLiteral) return null;
        var ft = f.FieldType;
        if (typeof(Delegate).IsAssignableFrom(ft) || ft.IsPointer || ft.IsByRefLike) return null;
        var from = Expression.Field(src, f);
        var to = Expression.Field(dst, f);
        bool isList = ft.IsGenericType && ft.GetGenericTypeDefinition() == typeof(List<>);

        if (f.IsInitOnly)
        {
            // A readonly list was made by the constructor: fill it rather than share the original's.
            if (!isList) return null;
            var into = typeof(Remapper).GetMethod(nameof(Remapper.CopyListInto))!.MakeGenericMethod(ft.GetGenericArguments()[0]);
            return Expression.Call(into, from, to, m);
        }

        if (typeof(EngineObject).IsAssignableFrom(ft))
        {
            var remap = Expression.Call(m, typeof(Remapper).GetMethod(nameof(Remapper.Remap))!, Expression.Convert(from, typeof(EngineObject)));
            return Expression.Assign(to, Expression.Convert(remap, ft));
        }
        if (ft.IsArray && ft.GetArrayRank() == 1)
        {
            var copyArray = typeof(Remapper).GetMethod(nameof(Remapper.CopyArray))!.MakeGenericMethod(ft.GetElementType()!);
            return Expression.Assign(to, Expression.Call(copyArray, from, m));
        }
        if (isList)
        {
            var copyList = typeof(Remapper).GetMethod(nameof(Remapper.CopyList))!.MakeGenericMethod(ft.GetGenericArguments()[0]);
            return Expression.Assign(to, Expression.Call(copyList, from, m));
        }
        return Expression.Assign(to, from);
    }
}
