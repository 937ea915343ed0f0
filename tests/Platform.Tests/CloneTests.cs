/*
 * Pins the rules by which components are cloned: references into the template move to the clone,
 * outside ones stay, collections and data rows are copied, and marked fields are shared or left
 * fresh. A typical test opens a TestHost, fills a component on a detached template, instantiates
 * it and compares both sides. The same rules are checked for components with a copier written at
 * build time and for private ones that have none. The later tests cover field types that cloning
 * refuses, whether met by a clone, by CloneRules.Check or while types are prepared ahead.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests;

public class CloneTests
{
    // Internal, not private: the build writes copiers only for classes its code can name, and these tests run through them.
    internal sealed class Holder : Component
    {
        public Transform? Inside;
        /// <summary>
        /// Points at another component, so remapping has to find the matching component on the
        /// matching object of the clone, not just the object.
        /// </summary>
        public Holder? Sibling;
        public SceneObject? Outside;
        public int Number;
        public string Text = "";
        public List<Transform> Points = new();
        /// <summary>
        /// Readonly, so the clone's own list, made by its initializer, has to be filled in place;
        /// the field cannot simply be given a new one.
        /// </summary>
        public readonly List<int> Owned = new();
        public float[] Weights = Array.Empty<float>();
        /// <summary>
        /// A delegate is not carried over: the clone starts with null here, otherwise it would call
        /// back into whatever the template's handler had captured.
        /// </summary>
        public Action? Callback;
        [NoClone] public int Runtime;
    }

    [Fact]
    public void References_inside_the_template_point_to_the_clone_and_outside_ones_stay()
    {
        using var host = new TestHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("group");
        var child = new SceneObject("cube", template.Transform);
        // The clone is asked to stand at (10, 0, 0) unrotated, so this offset has to come out at
        // world (11, 2, 3).
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = template.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        a.Inside = child.Transform;
        a.Sibling = b;
        a.Outside = outside;
        a.Number = 7;
        a.Text = "seven";
        a.Points.Add(child.Transform);
        a.Owned.Add(42);
        a.Weights = new[] { 0.5f };
        a.Callback = () => { };
        // Any value but zero will do: the clone has to show the default 0, which proves that the
        // marked field was skipped.
        a.Runtime = 99;
        // Goes through the registry, so the test also covers that a template stored under a path
        // can be loaded by that path and cloned.
        host.Engine.Templates.Register("Prefabs/Test/Group", template);

        var clone = SceneObject.Instantiate(host.Engine.Templates.Load("Prefabs/Test/Group")!, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = clone.GetComponent<Holder>()!;
        var cchild = clone.Transform.GetChild(0);

        Assert.Same(cchild, ca.Inside);
        Assert.Same(cchild.SceneObject.GetComponent<Holder>(), ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Equal((7, "seven"), (ca.Number, ca.Text));
        // The list is new but its element is remapped, so both halves need a check: a shared list
        // would still hold the template's child.
        Assert.Same(cchild, Assert.Single(ca.Points));
        Assert.NotSame(a.Points, ca.Points);
        Assert.Equal(42, Assert.Single(ca.Owned));
        Assert.NotSame(a.Owned, ca.Owned);
        Assert.NotSame(a.Weights, ca.Weights);
        Assert.Null(ca.Callback);
        Assert.Equal(0, ca.Runtime);
        // The clone keeps the template's local layout and stands where it was asked to.
        Assert.Equal(new Vector3(11, 2, 3), cchild.Position);
        Assert.True(clone.ActiveInHierarchy);
        // Cloning must not wake the template: the clone is active in the scene while the detached
        // source stays inactive.
        Assert.False(template.ActiveInHierarchy);
    }

    [Fact]
    public void A_clone_under_a_parent_keeps_its_local_pose_and_an_inactive_template_child_stays_inactive()
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(0, 0, 50);
        var template = SceneObject.CreateDetached("t");
        template.Transform.LocalPosition = new Vector3(0, 1, 0);
        var hidden = new SceneObject("hidden", template.Transform);
        hidden.SetActive(false);
        // This overload takes no position, so the template's local pose is kept under the parent:
        // (0, 1, 0) below (0, 0, 50) gives world (0, 1, 50).
        var clone = SceneObject.Instantiate(template, parent.Transform);
        Assert.Equal(new Vector3(0, 1, 50), clone.Transform.Position);
        Assert.False(clone.Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    [Fact]
    public void Unknown_template_path_gives_nothing()
    {
        using var host = new TestHost();
        Assert.Null(host.Engine.Templates.Load("Prefabs/Nowhere"));
    }

    /// <summary>
    /// Plain struct assignment would copy the references as they are, so Target would still point
    /// into the template and Marks would be one list shared by both. The cloner has to go through
    /// the fields of a struct as well.
    /// </summary>
    private struct Waypoint
    {
        public Transform? Target;
        public List<int>? Marks;
        public float Weight;
    }

    /// <summary>
    /// Puts references two levels down, inside a data class inside a list, with another list
    /// within, so remapping has to follow the whole way.
    /// </summary>
    [Serializable]
    private sealed class Row
    {
        public string Name = "";
        public SceneObject? Spawn;
        public List<Transform> Path = new();
    }

    /// <summary>
    /// The mark stands on the class, so a field of this type, such as Levels, is shared without a
    /// mark of its own.
    /// </summary>
    [ShareOnClone]
    private sealed class Table
    {
        public int[] Values = { 1, 2, 3 };
    }

    /// <summary>
    /// Carries no mark itself, so each field of this type needs one to say whether it is shared or
    /// left out. An unmarked field of it gets its component refused, as SharesByAccident shows.
    /// </summary>
    internal sealed class Scratch
    {
        public int Hits;
    }

    /// <summary>
    /// Private, so the build has no copier for it, and the rules are tested here without one.
    /// Gathered covers much the same ground with a written copier.
    /// </summary>
    private sealed class Collections : Component
    {
        public Dictionary<string, Transform> ByName = new();
        public readonly Dictionary<Transform, int> Owned = new();
        public HashSet<SceneObject> Members = new();
        public Waypoint[] Points = Array.Empty<Waypoint>();
        public List<Waypoint> Route = new();
        public Waypoint Single;
        public List<Row> Rows = new();
        public Table? Levels;
        [ShareOnClone] public Scratch? SharedOnPurpose;
        /// <summary>
        /// The clone keeps the object its own initializer made, so it has a separate Scratch with
        /// Hits at 0, not null.
        /// </summary>
        [NoClone] public Scratch Own = new();
    }

    [Fact]
    public void Collections_structs_and_data_rows_are_copied_with_references_remapped_and_marked_fields_keep_their_rule()
    {
        using var host = new TestHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("t");
        var child = new SceneObject("child", template.Transform);
        var c = template.AddComponent<Collections>();
        c.ByName["child"] = child.Transform;
        // One entry points inside the template and one outside, so a cloner that remapped
        // everything, or nothing, would fail on one of them.
        c.ByName["out"] = outside.Transform;
        c.Owned[child.Transform] = 5;
        c.Members.Add(child);
        c.Members.Add(outside);
        c.Points = new[] { new Waypoint { Target = child.Transform, Marks = new() { 1 }, Weight = 2f } };
        c.Route.Add(new Waypoint { Target = outside.Transform, Marks = new() { 2 } });
        c.Single = new Waypoint { Target = child.Transform, Marks = new() { 3 } };
        c.Rows.Add(new Row { Name = "a", Spawn = child, Path = { child.Transform } });
        c.Levels = new Table();
        c.SharedOnPurpose = new Scratch();
        c.Own.Hits = 4;

        var clone = SceneObject.Instantiate(template);
        var k = clone.GetComponent<Collections>()!;
        var kchild = clone.Transform.GetChild(0);

        Assert.NotSame(c.ByName, k.ByName);
        Assert.Same(kchild, k.ByName["child"]);
        Assert.Same(outside.Transform, k.ByName["out"]);
        Assert.Equal(5, k.Owned[kchild]); // keys are remapped too, and the readonly dictionary is filled
        Assert.False(k.Owned.ContainsKey(child.Transform));
        Assert.NotSame(c.Members, k.Members);
        Assert.True(k.Members.SetEquals(new[] { kchild.SceneObject, outside }));

        var p = Assert.Single(k.Points);
        Assert.Same(kchild, p.Target);
        Assert.NotSame(c.Points[0].Marks, p.Marks);
        Assert.Equal(new[] { 1 }, p.Marks!.ToArray());
        Assert.Equal(2f, p.Weight);
        Assert.Same(outside.Transform, Assert.Single(k.Route).Target);
        // Route's target lies outside and must stay the same object, yet the list beside it in the
        // same struct still has to be copied.
        Assert.NotSame(c.Route[0].Marks, k.Route[0].Marks);
        Assert.Same(kchild, k.Single.Target);
        Assert.NotSame(c.Single.Marks, k.Single.Marks);

        var row = Assert.Single(k.Rows);
        Assert.NotSame(c.Rows[0], row);
        Assert.Equal("a", row.Name);
        Assert.Same(kchild.SceneObject, row.Spawn);
        Assert.Same(kchild, Assert.Single(row.Path));
        Assert.NotSame(c.Rows[0].Path, row.Path);

        // Same, not equal: these two fields are meant to hold the template's very object, one by
        // the mark on its class and one by the mark on its field.
        Assert.Same(c.Levels, k.Levels);
        Assert.Same(c.SharedOnPurpose, k.SharedOnPurpose);
        Assert.NotSame(c.Own, k.Own);
        Assert.Equal(0, k.Own.Hits);

        // Changing the clone's copies leaves the template alone.
        k.Points[0].Marks!.Add(9);
        k.Rows[0].Name = "b";
        Assert.Equal(new[] { 1 }, c.Points[0].Marks!.ToArray());
        Assert.Equal("a", c.Rows[0].Name);
    }

    /// <summary>
    /// State kept in a base class, behind a private field and a protected auto-property. A copier
    /// for the derived class has to bring over both, though ordinary code in the derived class
    /// cannot name either backing field.
    /// </summary>
    internal abstract class GatheredBase : Component
    {
        private Transform? m_anchor;
        public Transform? Anchor { get => m_anchor; set => m_anchor = value; }
        protected int Counter { get; set; }
        public int CounterSeen => Counter;
        public void Count(int n) => Counter = n;
    }

    // Every rule a written copier carries out, over two classes and private fields.
    internal sealed class Gathered : GatheredBase
    {
        public Dictionary<string, Transform> ByName = new();
        public readonly Dictionary<Transform, int> Owned = new();
        public HashSet<SceneObject> Members = new();
        public readonly HashSet<int> Codes = new();
        public readonly List<Transform> Path = new();
        public Transform[] Stops = Array.Empty<Transform>();
        private Gathered? m_partner;
        public Gathered? Partner { get => m_partner; set => m_partner = value; }
        [ShareOnClone] public Scratch? SharedOnPurpose;
        /// <summary>
        /// The mark is aimed at the backing field, because fields are what the cloner looks at;
        /// without the target it would land on the property.
        /// </summary>
        [field: NoClone] public Scratch Own { get; set; } = new();
        public event Action? Fired;
        /// <summary>
        /// Reads the event's delegate from inside the class, the only place that can, and gives 0
        /// when nobody has subscribed.
        /// </summary>
        public int Listeners => Fired?.GetInvocationList().Length ?? 0;
    }

    [Fact]
    public void A_copier_written_at_build_time_follows_the_same_rules()
    {
        using var host = new TestHost();
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateDetached("t");
        var child = new SceneObject("child", template.Transform);
        var g = template.AddComponent<Gathered>();
        var h = child.AddComponent<Gathered>();
        g.Anchor = child.Transform;
        g.Count(3);
        g.ByName["child"] = child.Transform;
        g.ByName["out"] = outside.Transform;
        g.Owned[child.Transform] = 5;
        g.Members.Add(child);
        g.Members.Add(outside);
        g.Codes.Add(8);
        g.Path.Add(child.Transform);
        g.Path.Add(outside.Transform);
        g.Stops = [child.Transform, outside.Transform];
        g.Partner = h;
        g.SharedOnPurpose = new Scratch();
        g.Own.Hits = 4;
        g.Fired += () => { };

        // Guards the rest of the test: without a written copier the other checks could still pass
        // by the run-time rules and prove nothing about the build's output.
        Assert.True(TypeCloner.For(typeof(Gathered)).Generated);
        var clone = SceneObject.Instantiate(template);
        var k = clone.GetComponent<Gathered>()!;
        var kchild = clone.Transform.GetChild(0);

        Assert.Same(kchild, k.Anchor);
        Assert.Equal(3, k.CounterSeen);
        Assert.NotSame(g.ByName, k.ByName);
        Assert.Same(kchild, k.ByName["child"]);
        Assert.Same(outside.Transform, k.ByName["out"]);
        Assert.Equal(5, Assert.Single(k.Owned, e => e.Key == kchild).Value);
        Assert.True(k.Members.SetEquals(new[] { kchild.SceneObject, outside }));
        Assert.NotSame(g.Codes, k.Codes);
        Assert.Equal([8], k.Codes);
        // Compares element by element, so the order must hold too: the inner reference remapped
        // first, then the outside one untouched.
        Assert.Equal([kchild, outside.Transform], k.Path);
        Assert.NotSame(g.Stops, k.Stops);
        Assert.Equal([kchild, outside.Transform], k.Stops);
        Assert.Same(kchild.SceneObject.GetComponent<Gathered>(), k.Partner);
        Assert.Same(g.SharedOnPurpose, k.SharedOnPurpose);
        Assert.NotSame(g.Own, k.Own);
        Assert.Equal(0, k.Own.Hits);
        // The template has one listener; an event is treated like any other delegate and comes out
        // empty.
        Assert.Equal(0, k.Listeners);
    }

    // Not nameable outside this class, so no copier is written for it; the test registers one of its own.
    private sealed class Registered : Component
    {
        public Transform? Target;
        public int Number;
    }

    /// <summary>
    /// The rules string lists each field with a letter for its treatment, and it must agree with
    /// what the cloner works out for the type. A copier out of step with the class is turned down,
    /// since it would share a reference or lose a field.
    /// </summary>
    [Theory]
    [InlineData("Number:P;Target:R", true)]
    [InlineData("Number:P;Target:P", false)] // a reference listed as a plain value
    [InlineData("Number:P", false)]          // a field left out
    public void A_written_copier_is_used_only_when_its_rules_are_the_cloners(string rules, bool used)
    {
        // What the build would write, except that it also counts its calls.
        int calls = 0;
        // The same copier body is registered in all three rows, so only the rules string can make
        // the difference.
        GeneratedCopiers.Register(typeof(Registered), static () => new Registered(), rules, (s, d, m) =>
        {
            calls++;
            var (src, dst) = ((Registered)s, (Registered)d);
            dst.Number = src.Number;
            dst.Target = (Transform?)m.Remap(src.Target);
        });
        Assert.True(GeneratedCopiers.Compose(typeof(Registered), out _, out var copy) == used);
        if (used) Assert.NotNull(copy);
    }

    /// <summary>
    /// Scratch is neither data nor marked, so copying the reference would leave clone and template
    /// counting in one object.
    /// </summary>
    private sealed class SharesByAccident : Component
    {
        public int Fine = 1;
        public Scratch? Counter = new();
    }

    /// <summary>
    /// Readonly collections can be emptied and filled in place, but for a readonly plain object
    /// there is no such way, so it is refused.
    /// </summary>
    private sealed class KeepsReadonlyObject : Component
    {
        public readonly Scratch Counter = new();
    }

    /// <summary>
    /// The declared types do not say what object will be held, so there is no rule to choose. Two
    /// rows below use this class and look for one field each in the message, so a refusal has to
    /// name both.
    /// </summary>
    private sealed class HoldsAnything : Component
    {
        public object? Payload = 1;
        public IList<int>? Numbers = new List<int>();
    }

    /// <summary>
    /// The dictionary is empty, yet the component is refused: the declared element type decides,
    /// not the contents.
    /// </summary>
    private sealed class HoldsUnmarkedElements : Component
    {
        public Dictionary<int, Scratch> ByIndex = new();
    }

    /// <summary>
    /// Sharing means assigning the template's object to the clone's field, which a readonly field
    /// does not allow.
    /// </summary>
    private sealed class SharesReadonly : Component
    {
        [ShareOnClone] public readonly Scratch Counter = new();
    }

    private sealed class HoldsRuntimeObject : Component
    {
        public System.Text.StringBuilder? Text = new();
    }

    /// <summary>
    /// With no parameterless constructor the cloner has no plain way to make an instance.
    /// </summary>
    private sealed class NoEmptyConstructor
    {
        public NoEmptyConstructor(int n) => N = n;
        public int N;
    }

    private sealed class HoldsUnbuildable : Component
    {
        public NoEmptyConstructor? Made = new(1);
    }

    // The last column: whether the message offers [Serializable], which only fits a plain class of the game's own.
    [Theory]
    [InlineData(typeof(SharesByAccident), "Counter (Scratch)", true)]
    [InlineData(typeof(KeepsReadonlyObject), "Counter (Scratch): readonly", false)]
    [InlineData(typeof(HoldsAnything), "Payload (Object)", false)]
    [InlineData(typeof(HoldsAnything), "Numbers (IList<Int32>)", false)]
    [InlineData(typeof(HoldsUnmarkedElements), "its elements (Scratch)", true)]
    [InlineData(typeof(SharesReadonly), "a readonly field cannot be shared", false)]
    [InlineData(typeof(HoldsRuntimeObject), "Text (StringBuilder)", false)]
    [InlineData(typeof(HoldsUnbuildable), "Made (NoEmptyConstructor)", false)]
    public void A_component_with_a_field_cloning_would_share_by_accident_is_refused_naming_the_type_and_field(Type type, string expected, bool serializable)
    {
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("t");
        template.AddComponent(type);
        // Counted after the template is made, so a change in the number could come only from the
        // failed clone.
        int before = host.Engine.Scenes.ActiveScene.RootCount;

        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template));
        Assert.Contains(type.FullName!, e.Message);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // Checked both ways: the advice has to appear where it helps and be absent where following
        // it would not.
        Assert.Equal(serializable, e.Message.Contains("mark its class [Serializable]", StringComparison.Ordinal));
        // The same refusal is available from the type alone, without a template or a clone.
        Assert.Throws<InvalidOperationException>(() => CloneRules.Check(type));
        // Nothing half-made reaches the scene, and cloning goes on working.
        Assert.Equal(before, host.Engine.Scenes.ActiveScene.RootCount);
        var ok = SceneObject.CreateDetached("ok");
        ok.AddComponent<Holder>().Number = 3;
        Assert.Equal(3, SceneObject.Instantiate(ok).GetComponent<Holder>()!.Number);
    }

    /// <summary>
    /// Preparing is only a head start: it neither changes the result of a clone nor throws for a
    /// type that cannot be cloned. The error belongs to the clone that needs the type.
    /// </summary>
    [Fact]
    public void Copiers_prepared_ahead_clone_as_usual_and_a_type_that_cannot_be_cloned_is_still_reported_by_its_clone()
    {
        Assert.Throws<ArgumentNullException>(() => CloneRules.PrepareAhead(null!));
        // Not components, or abstract: passed over.
        CloneRules.PrepareAhead(typeof(Holder), typeof(SharesByAccident), typeof(string), typeof(Component));
        using var host = new TestHost();
        var ok = SceneObject.CreateDetached("ok");
        ok.AddComponent<Holder>().Number = 7;
        Assert.Equal(7, SceneObject.Instantiate(ok).GetComponent<Holder>()!.Number);
        var bad = SceneObject.CreateDetached("bad");
        bad.AddComponent<SharesByAccident>();
        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(bad));
        Assert.Contains("Counter (Scratch)", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A nested type takes its type arguments from the outer one, so the message has to place them
    /// there: Dictionary&lt;String, Int32&gt;.KeyCollection. Keys is null, which again shows that
    /// the declared type is enough.
    /// </summary>
    private sealed class HoldsKeyView : Component
    {
        public Dictionary<string, int>.KeyCollection? Keys = null;
    }

    /// <summary>
    /// A struct, but not one copied field by field like Waypoint: an enumerator is tied to the list
    /// it walks.
    /// </summary>
    private sealed class HoldsCursor : Component
    {
        public List<int>.Enumerator Cursor = default;
    }

    /// <summary>
    /// The nested type sits one level deeper, as a list element, so its name has to be written
    /// correctly there too.
    /// </summary>
    private sealed class HoldsKeyViews : Component
    {
        public List<Dictionary<string, int>.KeyCollection> Many = new();
    }

    /// <summary>
    /// Has the same field as HoldsKeyView, but is a separate class that no other test here uses, so
    /// the worker is the first to examine it.
    /// </summary>
    private sealed class HoldsKeyViewOnAWorker : Component
    {
        public Dictionary<string, int>.KeyCollection? Keys = null;
    }

    [Theory]
    [InlineData(typeof(HoldsKeyView), "Keys (Dictionary<String, Int32>.KeyCollection)")]
    [InlineData(typeof(HoldsCursor), "Cursor (List<Int32>.Enumerator)")]
    [InlineData(typeof(HoldsKeyViews), "its elements (Dictionary<String, Int32>.KeyCollection)")]
    public void A_field_of_a_type_nested_in_a_generic_one_is_refused_by_name(Type type, string expected)
    {
        var e = Assert.Throws<InvalidOperationException>(() => CloneRules.Check(type));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refusal_met_while_preparing_on_a_worker_waits_for_the_clone_that_needs_the_type()
    {
        // Before, the worker died on the message and took the process with it.
        CloneRules.PrepareAhead(typeof(HoldsKeyViewOnAWorker));
        // Gives the worker time to run into the refusal by itself before the clone asks for the
        // type. An exception left unhandled on that thread would end the whole test process, not
        // just fail this test.
        Thread.Sleep(300);
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("t");
        template.AddComponent<HoldsKeyViewOnAWorker>();
        // The clone must still report the full message, so a refusal met earlier may be held back
        // but not lost.
        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template));
        Assert.Contains("Keys (Dictionary<String, Int32>.KeyCollection)", e.Message, StringComparison.Ordinal);
    }
}
