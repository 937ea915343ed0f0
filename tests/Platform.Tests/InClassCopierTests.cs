/*
 * Pins down where the build puts a component class's copier and what a clone made through it
 * holds. One test looks for a static CopyForCloner__ method on each sample class, one clones three
 * less regular samples holding plain numbers, and the last fills a component by reflection,
 * instantiates its object and compares the clone member by member. That last test reaches both
 * twins through the same string names, so a member renamed or retyped in one has to change in the
 * other and in the test as well.
 */
using System.Numerics;
using System.Reflection;
using Platform;

namespace Platform.Tests;

// The build writes a partial class's copier inside the class (its private fields named directly) and any other
// class's from outside (through field accessors). The two twins below declare the same fields of every kind the
// build writes; cloned alike, they must come out alike.

internal sealed class CopierScratch
{
    /// <summary>
    /// Set to 4 on the source's Own and expected to be 0 on the clone's, which tells a fresh
    /// instance from a copied one.
    /// </summary>
    public int Hits;
}

// Their private fields are read and written by the cloner and the test only.
#pragma warning disable CS0169, CS0649
internal abstract partial class InClassKindsBase : Component
{
    /// <summary>
    /// Private to the base, so a reflection lookup on the derived type alone doesn't return it;
    /// Member climbs to this class to find it.
    /// </summary>
    private int m_baseCount;
    public int BaseCount { get => m_baseCount; set => m_baseCount = value; }
}

internal sealed partial class InClassKinds : InClassKindsBase
{
    /// <summary>
    /// The test points this at a child of the cloned object, so the clone must hold its own child;
    /// Outside points beyond the tree and must keep the same target.
    /// </summary>
    private Transform? m_anchor;
    public Transform? Outside;
    private int m_count;
    public string Label { get; set; } = "";
    public Vector3 Spot { get; private set; }
    private Dictionary<string, Transform> m_byName = new();
    /// <summary>
    /// Here the references are the keys, so the clone's entry has to be stored under the clone's
    /// child, not just carry a mapped value.
    /// </summary>
    private readonly Dictionary<Transform, int> m_owned = new();
    public HashSet<SceneObject> Members = new();
    private readonly HashSet<int> m_codes = new();
    /// <summary>
    /// Without a setter the backing field is readonly, so the property itself gives a copier no way
    /// to assign a new list.
    /// </summary>
    public List<Transform> Path { get; } = new();
    private Transform[] m_stops = [];
    [ShareOnClone] public CopierScratch? Shared;
    /// <summary>
    /// The attribute goes to the backing field, since that is where the value lives; the clone
    /// keeps the instance its own initializer made.
    /// </summary>
    [field: NoClone] public CopierScratch Own { get; set; } = new();
    /// <summary>
    /// Listeners belong to the source: after cloning the delegate is expected to be empty, which
    /// Listeners reports as 0.
    /// </summary>
    public event Action? Fired;
    private InClassKinds? m_partner;
    public int Listeners => Fired?.GetInvocationList().Length ?? 0;
}

internal abstract class OutsideKindsBase : Component
{
    private int m_baseCount;
    public int BaseCount { get => m_baseCount; set => m_baseCount = value; }
}

/// <summary>
/// With no partial keyword no further part can be added to this class, which is why the theory
/// expects no copier inside it.
/// </summary>
internal sealed class OutsideKinds : OutsideKindsBase
{
    private Transform? m_anchor;
    public Transform? Outside;
    private int m_count;
    public string Label { get; set; } = "";
    public Vector3 Spot { get; private set; }
    private Dictionary<string, Transform> m_byName = new();
    private readonly Dictionary<Transform, int> m_owned = new();
    public HashSet<SceneObject> Members = new();
    private readonly HashSet<int> m_codes = new();
    public List<Transform> Path { get; } = new();
    private Transform[] m_stops = [];
    [ShareOnClone] public CopierScratch? Shared;
    [field: NoClone] public CopierScratch Own { get; set; } = new();
    public event Action? Fired;
    private OutsideKinds? m_partner;
    public int Listeners => Fired?.GetInvocationList().Length ?? 0;
}
#pragma warning restore CS0169, CS0649

// Partial, but with a backing field no member of the class can write as a plain field: written from outside instead.
internal sealed partial class GuardedKinds : Component
{
    /// <summary>
    /// The setter clamps at zero: 4 is stored as 4, while -1 would be stored as 0.
    /// </summary>
    public int Guarded { get; set => field = Math.Max(0, value); }
    public int Plain;
}

internal partial class VirtualKinds : Component
{
    /// <summary>
    /// Assigning through this name runs a subclass's override if there is one, so it is no sure way
    /// to this class's own backing field.
    /// </summary>
    public virtual int Overridable { get; set; }
}

// A partial class inside a static partial one: the part the build adds repeats both.
internal static partial class CopierNest
{
    internal sealed partial class Inner : Component
    {
        private int m_secret;
        public int Secret { get => m_secret; set => m_secret = value; }
    }
}

public class InClassCopierTests
{
    private const BindingFlags ALL = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    [Theory]
    [InlineData(typeof(InClassKinds), true)]
    [InlineData(typeof(InClassKindsBase), true)]
    [InlineData(typeof(CopierNest.Inner), true)]
    [InlineData(typeof(OutsideKinds), false)]
    [InlineData(typeof(GuardedKinds), false)]
    [InlineData(typeof(VirtualKinds), false)]
    public void A_partial_class_gets_its_copier_inside_unless_a_field_is_out_of_reach(Type type, bool inside)
    {
        // An abstract type has no instances to clone, so for the base only the place of its copier
        // is checked.
        if (!type.IsAbstract) Assert.True(TypeCloner.For(type).Generated);
        // Without FlattenHierarchy, GetMethod doesn't return a base class's static methods, so a
        // hit on InClassKinds is its own copier and not the one of InClassKindsBase.
        Assert.Equal(inside, type.GetMethod("CopyForCloner__", BindingFlags.Static | BindingFlags.NonPublic) is not null);
    }

    [Fact]
    public void The_written_copiers_of_the_other_kinds_still_copy()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("t");
        var guarded = template.AddComponent<GuardedKinds>();
        guarded.Guarded = 4;
        guarded.Plain = 5;
        template.AddComponent<VirtualKinds>().Overridable = 6;
        template.AddComponent<CopierNest.Inner>().Secret = 7;

        var clone = SceneObject.Instantiate(template);
        Assert.Equal((4, 5), (clone.GetComponent<GuardedKinds>()!.Guarded, clone.GetComponent<GuardedKinds>()!.Plain));
        Assert.Equal(6, clone.GetComponent<VirtualKinds>()!.Overridable);
        Assert.Equal(7, clone.GetComponent<CopierNest.Inner>()!.Secret);
    }

    [Theory]
    [InlineData(typeof(InClassKinds))]
    [InlineData(typeof(OutsideKinds))]
    public void Copied_inside_or_outside_a_class_clones_the_same(Type type)
    {
        // Guards the premise: a cloner that wasn't generated could pass the checks below without
        // the written copier ever running.
        Assert.True(TypeCloner.For(type).Generated);
        using var host = new TestHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("t");
        var child = new SceneObject("child", template.Transform);
        var g = template.AddComponent(type);
        var h = child.AddComponent(type);
        var shared = new CopierScratch();
        Set(g, "m_baseCount", 2);
        Set(g, "m_anchor", child.Transform);
        Set(g, "Outside", outside.Transform);
        Set(g, "m_count", 3);
        Set(g, "Label", "pea");
        Set(g, "Spot", new Vector3(1, 2, 3));
        Get<Dictionary<string, Transform>>(g, "m_byName")["child"] = child.Transform;
        Get<Dictionary<string, Transform>>(g, "m_byName")["out"] = outside.Transform;
        Get<Dictionary<Transform, int>>(g, "m_owned")[child.Transform] = 5;
        Get<HashSet<SceneObject>>(g, "Members").UnionWith([child, outside]);
        Get<HashSet<int>>(g, "m_codes").Add(8);
        Get<List<Transform>>(g, "Path").AddRange([child.Transform, outside.Transform]);
        Set(g, "m_stops", new[] { child.Transform, outside.Transform });
        Set(g, "Shared", shared);
        Get<CopierScratch>(g, "Own").Hits = 4;
        type.GetEvent("Fired")!.AddEventHandler(g, new Action(() => { }));
        Set(g, "m_partner", h);

        var clone = SceneObject.Instantiate(template);
        // The component under test was the first one added, on the template and on the child
        // alike, so index 0 finds it on both clones.
        var k = clone.GetComponentAt(0);
        var kchild = clone.Transform.GetChild(0);

        Assert.Equal(2, Get<int>(k, "m_baseCount"));
        Assert.Same(kchild, Get<Transform>(k, "m_anchor"));
        Assert.Same(outside.Transform, Get<Transform>(k, "Outside"));
        Assert.Equal(3, Get<int>(k, "m_count"));
        Assert.Equal("pea", Get<string>(k, "Label"));
        Assert.Equal(new Vector3(1, 2, 3), Get<Vector3>(k, "Spot"));
        var byName = Get<Dictionary<string, Transform>>(k, "m_byName");
        Assert.NotSame(Get<Dictionary<string, Transform>>(g, "m_byName"), byName);
        Assert.Same(kchild, byName["child"]);
        Assert.Same(outside.Transform, byName["out"]);
        // Single throws if no key matches, as would happen if the entry were still filed under the
        // source's child.
        Assert.Equal(5, Assert.Single(Get<Dictionary<Transform, int>>(k, "m_owned"), e => e.Key == kchild).Value);
        Assert.True(Get<HashSet<SceneObject>>(k, "Members").SetEquals([kchild.SceneObject, outside]));
        Assert.NotSame(Get<HashSet<int>>(g, "m_codes"), Get<HashSet<int>>(k, "m_codes"));
        Assert.Equal([8], Get<HashSet<int>>(k, "m_codes"));
        Assert.Equal([kchild, outside.Transform], Get<List<Transform>>(k, "Path"));
        Assert.NotSame(Get<Transform[]>(g, "m_stops"), Get<Transform[]>(k, "m_stops"));
        Assert.Equal([kchild, outside.Transform], Get<Transform[]>(k, "m_stops"));
        Assert.Same(shared, Get<CopierScratch>(k, "Shared"));
        Assert.NotSame(Get<CopierScratch>(g, "Own"), Get<CopierScratch>(k, "Own"));
        Assert.Equal(0, Get<CopierScratch>(k, "Own").Hits);
        Assert.Equal(0, Get<int>(k, "Listeners"));
        Assert.Same(kchild.SceneObject.GetComponentAt(0), Get<Component>(k, "m_partner"));
    }

    /// <summary>
    /// Searches from the runtime type upwards, one class at a time, fields before properties.
    /// "Label" matches no field, because an auto-property's backing field has another name, so the
    /// property is returned; "m_baseCount" turns up one level higher. An unknown name throws
    /// instead of giving null.
    /// </summary>
    private static MemberInfo Member(object o, string name)
    {
        for (var t = o.GetType(); t is not null; t = t.BaseType)
        {
            if (t.GetField(name, ALL | BindingFlags.DeclaredOnly) is { } f) return f;
            if (t.GetProperty(name, ALL | BindingFlags.DeclaredOnly) is { } p) return p;
        }
        throw new MissingMemberException(o.GetType().Name, name);
    }

    private static void Set(object o, string name, object? value)
    {
        if (Member(o, name) is FieldInfo f) f.SetValue(o, value);
        else ((PropertyInfo)Member(o, name)).SetValue(o, value);
    }

    /// <summary>
    /// The cast unboxes, so for a value type T has to be the member's exact type.
    /// </summary>
    private static T Get<T>(object o, string name) =>
        (T)(Member(o, name) is FieldInfo f ? f.GetValue(o) : ((PropertyInfo)Member(o, name)).GetValue(o))!;
}
