using System.Numerics;
using Platform;

namespace Platform.Tests;

public class CloneTests
{
    private sealed class Holder : Component
    {
        public Transform? Inside;
        public Holder? Sibling;
        public SceneObject? Outside;
        public int Number;
        public string Text = "";
        public List<Transform> Points = new();
        public readonly List<int> Owned = new();
        public float[] Weights = Array.Empty<float>();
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
        a.Runtime = 99;
        host.Engine.Templates.Register("Prefabs/Test/Group", template);

        var clone = SceneObject.Instantiate(host.Engine.Templates.Load("Prefabs/Test/Group")!, new Vector3(10, 0, 0), Quaternion.Identity);
        var ca = clone.GetComponent<Holder>()!;
        var cchild = clone.Transform.GetChild(0);

        Assert.Same(cchild, ca.Inside);
        Assert.Same(cchild.SceneObject.GetComponent<Holder>(), ca.Sibling);
        Assert.Same(outside, ca.Outside);
        Assert.Equal((7, "seven"), (ca.Number, ca.Text));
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
}
