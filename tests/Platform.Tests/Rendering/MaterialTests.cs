/*
 * Checks how a mesh renderer moves between a shared material and a copy of its own, when a
 * material counts as transparent, and how two colours mix. The renderer tests build cubes around
 * one shared material, read or assign through the renderer, then compare object identity to see
 * who draws what. They need a live TestHost for their scene objects, while the transparency and
 * colour tests work on plain values.
 */
using Platform;

namespace Platform.Tests.Rendering;

public class MaterialTests
{
    private static MeshRenderer Renderer(string name, Material shared)
    {
        var r = new SceneObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Cube;
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void OwnMaterialIsCopiedOnceAndChangesOnlyThatRenderer()
    {
        using var host = new TestHost();
        var shared = new Material("Hole", Color.Blue);
        var a = Renderer("a", shared);
        var b = Renderer("b", shared);

        var own = a.Material;
        own.Color = Color.Red;

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);          // copied once, not on every read
        Assert.Same(own, a.SharedMaterial);    // the renderer now draws its copy
        Assert.Equal("Hole (Instance)", own.Name);
        Assert.Equal(Color.Blue, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(Color.Blue, b.SharedMaterial!.Color);
    }

    [Fact]
    public void AssigningASharedMaterialDropsTheOwnCopy()
    {
        using var host = new TestHost();
        var shared = new Material("Rim", Color.White);
        var a = Renderer("a", shared);
        // The read is made only for its effect: it creates the copy that the next assignment has
        // to drop.
        _ = a.Material;
        a.SharedMaterial = shared;

        Assert.False(a.HasOwnMaterial);
        Assert.NotSame(shared, a.Material); // asking again makes a fresh copy
    }

    [Fact]
    public void CloneOfARendererWithItsOwnMaterialMakesItsOwnCopy()
    {
        using var host = new TestHost();
        var a = Renderer("a", new Material("Piece", Color.Green));
        var own = a.Material;
        // The source already holds its own copy when it is cloned. If the clone went on drawing
        // that same object, the yellow set below would show up in the source.
        var clone = Component.Instantiate(a.SceneObject).GetComponent<MeshRenderer>()!;

        clone.Material.Color = Color.Yellow;

        Assert.NotSame(own, clone.Material);
        Assert.Equal(Color.Green, own.Color);
    }

    [Theory]
    [InlineData(1f, false, false)]
    [InlineData(0.5f, false, true)]
    [InlineData(1f, true, true)]
    public void TransparencyComesFromTheFlagOrTheAlpha(float alpha, bool flag, bool expected)
    {
        var m = new Material("m", Color.White.WithAlpha(alpha)) { Transparent = flag };
        Assert.Equal(expected, m.IsTransparent);
    }

    [Fact]
    public void ColorLerpClampsAndMixesEveryChannel()
    {
        // Green rises from 0.2 to 0.6, so its middle is 0.4, while blue falls from 1 to 0. A
        // channel that was skipped or mixed the wrong way would miss its value.
        var a = new Color(0f, 0.2f, 1f, 0f);
        var b = new Color(1f, 0.6f, 0f, 1f);
        var mid = Color.Lerp(a, b, 0.5f);
        Assert.Equal(0.5f, mid.R, 5);
        Assert.Equal(0.4f, mid.G, 5);
        Assert.Equal(0.5f, mid.B, 5);
        Assert.Equal(0.5f, mid.A, 5);
        Assert.Equal(b, Color.Lerp(a, b, 3f));
        Assert.Equal(a, Color.Lerp(a, b, -1f));
    }
}
