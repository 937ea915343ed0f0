/*
 * Checks how a level picks its palette, how Recolour carries that palette onto scene objects, and
 * how palette text is parsed. Every test starts from reset singletons and a bare host, with no
 * game scene loaded. Palette and Manager build numbered palettes whose names and shades both
 * encode their index, so an assertion can tell which one was used.
 */
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Palettes;

public sealed class PaletteTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public PaletteTests()
    {
        SingletonState.ResetAllForTesting();
        m_host = new HeadlessHost();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Each field puts the shade in different channels, so a colour read from the wrong field shows
    /// up. At shade 0 they are all black, and only a later palette tells them apart.
    /// </summary>
    private static ProjectPalette Palette(string name, float shade) => new()
    {
        name = name,
        PlayerHole = new Color(shade, shade, shade),
        SolidBGColour = new Color(shade, 0, 0),
        TopGradient = new Color(0, shade, 0),
        BottomGradient = new Color(0, 0, shade),
    };

    private static ProjectPaletteManager Manager(int count)
    {
        var m = new SceneObject("Palettes").AddComponent<ProjectPaletteManager>();
        for (int i = 0; i < count; i++) m.m_palettes.Add(Palette("p" + i, i / 10f));
        return m;
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(1, 9, 0)]
    [InlineData(3, 7, 1)]
    [InlineData(4, 8, 0)]
    public void Levels_cycle_through_the_palettes(int palettes, int level, int expected)
    {
        // The expected index is the remainder of level by count: 7 over 3 palettes gives p1, 8
        // over 4 gives p0.
        Assert.Equal("p" + expected, Manager(palettes).GetPalette(level).name);
    }

    [Fact]
    public void The_hole_recolour_changes_only_its_own_material_and_follows_the_level()
    {
        // The result is not kept: the manager only has to exist before the step below, as Recolour
        // is never handed it.
        Manager(3);
        var shared = new Material("Hole", Color.White);
        var hole = new SceneObject("Hole");
        hole.AddComponent<MeshRenderer>().SharedMaterial = shared;
        var other = new SceneObject("Other").AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;
        var recolour = hole.AddComponent<Recolour>();
        recolour.m_recolourType = Recolour.Type.PlayerHole;
        var background = new SceneObject("Background").AddComponent<BackgroundGradient>();
        background.SceneObject.AddComponent<Recolour>().m_recolourType = Recolour.Type.TopGradient;
        m_host.Step();
        Assert.Equal(new Color(0, 0, 0), hole.GetComponent<MeshRenderer>()!.Material.Color);
        // Both renderers began with the same material, so a recolour written into the shared one
        // would have turned this one black too.
        Assert.Equal(Color.White, other.SharedMaterial!.Color);
        Assert.Equal(new Color(0, 0, 0), background.Top);

        GameProgressManager.SetLevel(2);
        // Sent after the level is set, so the recolour reads level 2 and takes p2, whose shade is
        // 2 / 10.
        GameplayEvents.SendRecolourEvent();
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), hole.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(new Color(0, 0.2f, 0), background.Top);
    }

    [Fact]
    public void The_shipped_palette_file_parses_and_bad_lines_name_themselves()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Content", "Palettes", "palettes.txt"));
        Assert.True(ProjectPalette.ParseList(text, "palettes.txt").Count >= 5);
        var e = Assert.Throws<FormatException>(() => ProjectPalette.ParseList("a: #FFFFFF #000000\n", "p.txt"));
        Assert.Equal("p.txt line 1: 2 colours where a palette has 9", e.Message);
        // The leading blank line still counts, which makes the bad line number 2. All nine colours
        // are present, so the count check passes and the G is what fails.
        e = Assert.Throws<FormatException>(() => ProjectPalette.ParseList("\na: #FFFFFF #000000 #123456 #123456 #123456 #123456 #123456 #123456 #12345G\n", "p.txt"));
        Assert.StartsWith("p.txt line 2: '#12345G'", e.Message);
    }
}
