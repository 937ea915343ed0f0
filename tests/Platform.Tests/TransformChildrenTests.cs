using Platform;

namespace Platform.Tests;

// Leaves read one shared empty child list; a child given to any of them must land in that object's own list alone.
public class TransformChildrenTests
{
    [Fact]
    public void A_child_given_to_a_leaf_belongs_to_that_leaf_alone()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("cube");
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        var clone = SceneObject.Instantiate(template);
        var leaves = new[] { a, b, clone, template };

        var child = new SceneObject("child", a.Transform);
        Assert.Equal(new[] { 1, 0, 0, 0 }, leaves.Select(l => l.Transform.ChildCount));
        Assert.Same(a.Transform, child.Transform.Parent);

        // Cloned under a leaf (placed through the parent's list) and moved on to another.
        var placed = SceneObject.Instantiate(template, clone.Transform);
        Assert.Equal(new[] { 1, 0, 1, 0 }, leaves.Select(l => l.Transform.ChildCount));
        child.Transform.SetParent(b.Transform, false);
        Assert.Equal(new[] { 0, 1, 1, 0 }, leaves.Select(l => l.Transform.ChildCount));
        Assert.Same(placed.Transform, clone.Transform.GetChild(0));
        Assert.Equal(0, new SceneObject("new leaf").Transform.ChildCount);
    }

    [Fact]
    public void Room_made_ahead_keeps_the_children_and_their_order()
    {
        using var host = new TestHost();
        var leaf = new SceneObject("leaf");
        var other = new SceneObject("other");
        leaf.Transform.EnsureChildCapacity(3);
        Assert.Equal(0, leaf.Transform.ChildCount);
        var first = new SceneObject("first", leaf.Transform);
        leaf.Transform.EnsureChildCapacity(40);
        var second = new SceneObject("second", leaf.Transform);
        leaf.Transform.EnsureChildCapacity(1);
        Assert.Equal(new[] { first.Transform, second.Transform }, Enumerable.Range(0, leaf.Transform.ChildCount).Select(leaf.Transform.GetChild));
        Assert.Equal(0, other.Transform.ChildCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => leaf.Transform.EnsureChildCapacity(-1));

        // A cloned parent keeps its children in order, made with room for all of them at once.
        var copy = SceneObject.Instantiate(leaf);
        Assert.Equal(new[] { "first", "second" }, Enumerable.Range(0, copy.Transform.ChildCount).Select(i => copy.Transform.GetChild(i).SceneObject.Name));
    }
}
