using Platform;
using ZQGameplay;

/// <summary>The game's palettes with their named colours and the worlds that group them, chosen by level index.</summary>
public sealed class ProjectPaletteManager : SimplePaletteManager<ProjectPaletteManager>
{
    /// <summary>
    /// Hides the base property to return this type, and can be null.
    /// </summary>
    public new static ProjectPaletteManager? Instance => GetTypedInstance<ProjectPaletteManager>();

    /// <summary>The worlds, five levels each; with none, levels take the palettes in order.</summary>
    [ShareOnClone] public List<GameWorld> m_worlds = new(); // read-only content, like the palettes

    /// <summary>A level's palette: from its world's family when there are worlds, else the list in order.</summary>
    public ProjectPalette GetPalette(int index) => m_worlds.Count > 0 ? GetWorld(index)!.PaletteFor(index) : (ProjectPalette)GetPaletteForLevel(index);

    /// <summary>The world of a looped level; null without worlds.</summary>
    public GameWorld? GetWorld(int index) => m_worlds.Count > 0 ? m_worlds[GameWorld.IndexFor(index, m_worlds.Count)] : null;

    public Color GetSolidBGColour(int index) => GetPalette(index).SolidBGColour;
    public Color GetTopGradientColour(int index) => GetPalette(index).TopGradient;
    public Color GetBottomGradientColour(int index) => GetPalette(index).BottomGradient;
    public Color GetPlayerHoleColour(int index) => GetPalette(index).PlayerHole;
    public Color GetHoleRimColour(int index) => GetPalette(index).HoleRim;
    public Color GetParticlesColour(int index) => GetPalette(index).Particles;
    public Color GetGroundColour(int index) => GetPalette(index).Ground;
    public Color GetRoadColour(int index) => GetPalette(index).Road;
    public Color GetLaneColour(int index) => GetPalette(index).Lane;
}
