/*
 * Runs SceneObject.Instantiate on detached templates and compares each clone with the template it
 * came from. The small components declared first give the cloner the kinds of field under test:
 * data classes, a data class that refers to its own type, and collections left null. Each test
 * opens a TestHost before it makes scene objects, and the refusal test expects an exception in
 * place of a clone.
 */
using System.Numerics;

namespace Platform.Tests;

/// <summary>Where a clone stands, and how data classes and empty collections come through a clone.</summary>
public sealed class CloneDataTests
{
    [Serializable]
    private sealed class Row
    {
        public string Name = "";
        public int[] Marks = Array.Empty<int>();
    }

    /// <summary>
    /// Next has the type of the class that declares it, and that is what makes a copy by value
    /// open-ended.
    /// </summary>
    [Serializable]
    private sealed class Link
    {
        public int Value;
        public Link? Next;
    }

    private sealed class TwoRows : Component
    {
        public Row? First;
        public Row? Second;
        public Row? Missing = null;
    }

    private sealed class HoldsChain : Component
    {
        public Link? Head;
    }

    private sealed class EmptyCollections : Component
    {
        /// <summary>
        /// These three stay null on the template, while Kept holds one element, so the same clone
        /// shows both that null is not turned into an empty collection and that a real list is
        /// still copied.
        /// </summary>
        public List<int>? Numbers = null;
        public HashSet<string>? Names = null;
        public Dictionary<string, Transform>? ByName = null;
        public List<int>? Kept = new() { 4 };
    }

    /// <summary>
    /// The parent is moved and turned so that a mix-up of world and local space shows. Taken as
    /// local under it, (1, 2, 3) would land at (6, 0, 39).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clone_placed_in_world_space_stands_at_the_asked_position_and_rotation_with_or_without_a_parent(bool parented)
    {
        using var host = new TestHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(3, -2, 40);
        parent.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var template = SceneObject.CreateDetached("t");
        // One unit along local Z, turned 60 degrees about X, is about (0, -0.866, 0.5), so the
        // clone's tip belongs near (1, 1.134, 3.5).
        new SceneObject("tip", template.Transform).Transform.LocalPosition = new Vector3(0, 0, 1);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 3);
        var position = new Vector3(1, 2, 3);

        var clone = SceneObject.Instantiate(template, position, rotation, parented ? parent.Transform : null);

        Assert.Same(parented ? parent.Transform : null, clone.Transform.Parent);
        AssertNear(position, clone.Transform.Position);
        // A quaternion and its negation are the same rotation, hence the absolute value; equal
        // rotations give a dot product of 1.
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, clone.Transform.Rotation)) > 0.99999f, $"rotation {clone.Transform.Rotation}");
        // The child follows: one unit along the clone's own forward.
        AssertNear(position + Vector3.Transform(Vector3.UnitZ, rotation), clone.Transform.GetChild(0).Position);
    }

    [Fact]
    public void Two_fields_of_one_data_class_are_copied_each_as_its_own_instance_and_a_null_one_stays_null()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("t");
        var rows = template.AddComponent<TwoRows>();
        rows.First = new Row { Name = "a", Marks = new[] { 1 } };
        rows.Second = new Row { Name = "b", Marks = new[] { 2, 3 } };

        var copy = SceneObject.Instantiate(template).GetComponent<TwoRows>()!;

        Assert.NotSame(rows.First, copy.First);
        Assert.NotSame(rows.Second, copy.Second);
        Assert.NotSame(rows.Second.Marks, copy.Second!.Marks);
        // The marks are joined into text because a tuple would compare the arrays by reference,
        // and the copies are meant to be different arrays.
        Assert.Equal(("a", "1"), (copy.First!.Name, string.Join(',', copy.First.Marks)));
        Assert.Equal(("b", "2,3"), (copy.Second.Name, string.Join(',', copy.Second.Marks)));
        Assert.Null(copy.Missing);
    }

    [Fact]
    public void A_data_class_that_holds_itself_is_refused_by_name_instead_of_copying_forever()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("t");
        // The chain ends after two links, so the refusal does not need a real cycle among the
        // objects.
        template.AddComponent<HoldsChain>().Head = new Link { Value = 1, Next = new Link { Value = 2 } };

        var e = Assert.Throws<InvalidOperationException>(() => SceneObject.Instantiate(template));
        Assert.Contains("Head", e.Message, StringComparison.Ordinal);
        Assert.Contains("holds itself", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Null_list_set_and_dictionary_fields_stay_null_in_the_clone()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateDetached("t");
        var src = template.AddComponent<EmptyCollections>();

        var copy = SceneObject.Instantiate(template).GetComponent<EmptyCollections>()!;

        Assert.Null(copy.Numbers);
        Assert.Null(copy.Names);
        Assert.Null(copy.ByName);
        Assert.Equal(new[] { 4 }, copy.Kept);
        Assert.NotSame(src.Kept, copy.Kept);
    }

    /// <summary>
    /// Rotations go through float sines and cosines, so positions are compared by distance and not
    /// for exact equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
