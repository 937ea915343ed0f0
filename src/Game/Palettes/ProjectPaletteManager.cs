using Platform;
using ZQGameplay;

/// <summary>The game's palettes with their named colours, chosen by level index.</summary>
public sealed class ProjectPaletteManager : SimplePaletteManager<ProjectPaletteManager>
{
    public new static ProjectPaletteManager? Instance => GetTypedInstance<ProjectPaletteManager>();

    public ProjectPalette GetPalette(int index) => (ProjectPalette)GetPaletteForLevel(index);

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
