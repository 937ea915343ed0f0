using Platform;
using ZQGameplay;

/// <summary>Gives its object one colour of the current level's palette.</summary>
public sealed class Recolour : Component
{
    public enum Type
    {
        SolidColourBG = 0,
        TopGradient = 1,
        BottomGradient = 2,
        PlayerHole = 3,
        HoleRim = 4,
        Particles = 5,
        // What fills the picture: the field, the road and the lane the groups ride on.
        Ground = 6,
        Road = 7,
        Lane = 8,
    }

    public Type m_recolourType;

    protected override void OnCreate() => GameplayEvents.RecolourEvent += GameplayEvents_RecolourEvent;

    protected override void OnDestroy() => GameplayEvents.RecolourEvent -= GameplayEvents_RecolourEvent;

    protected override void OnStart() => RecolourScene();

    private void GameplayEvents_RecolourEvent() => RecolourScene();

    public void RecolourScene()
    {
        // Found, not created: a scene without palettes (a track on its own, a bench) keeps the colours its
        // templates were built with.
        if (Engine.Current.Scenes.FindActiveComponent<ProjectPaletteManager>() == null) return;
        switch (m_recolourType)
        {
            case Type.SolidColourBG: RecolourSolidBG(); break;
            case Type.TopGradient: RecolourTopGradient(); break;
            case Type.BottomGradient: RecolourBottomGradient(); break;
            case Type.PlayerHole: RecolourPlayerHole(); break;
            case Type.HoleRim: RecolourHoleRim(); break;
            case Type.Particles: RecolourParticles(); break;
            case Type.Ground: SetOwnMaterial(Palettes.GetGroundColour(Level)); break;
            case Type.Road: SetOwnMaterial(Palettes.GetRoadColour(Level)); break;
            case Type.Lane: SetOwnMaterial(Palettes.GetLaneColour(Level)); break;
        }
    }

    private static ProjectPaletteManager Palettes => ProjectPaletteManager.Instance!;

    // The looped level, not the level counter: past the script the counter is held at the last level,
    // while the looped level keeps cycling, so looped levels differ and a retry keeps its colours.
    // Found, not created: a scene without a game manager colours by the level counter.
    internal static int Level => Engine.Current.Scenes.FindActiveComponent<GameManager>() is { LevelCount: > 0 } gm ? gm.LoopedLevel : GameProgressManager.Level;

    public void RecolourSolidBG() => SetBackground(Palettes.GetSolidBGColour(Level), top: true, bottom: true);

    public void RecolourTopGradient() => SetBackground(Palettes.GetTopGradientColour(Level), top: true, bottom: false);

    public void RecolourBottomGradient() => SetBackground(Palettes.GetBottomGradientColour(Level), top: false, bottom: true);

    public void RecolourPlayerHole() => SetOwnMaterial(Palettes.GetPlayerHoleColour(Level));

    public void RecolourHoleRim() => SetOwnMaterial(Palettes.GetHoleRimColour(Level));

    public void RecolourParticles()
    {
        var ps = GetComponent<ParticleSystem>();
        if (ps != null) ps.Main.StartColor = Palettes.GetParticlesColour(Level);
    }

    // The background is a UI image or the world's gradient, whichever this object carries.
    private void SetBackground(Color colour, bool top, bool bottom)
    {
        var image = GetComponent<Image>();
        if (image != null)
        {
            image.Color = colour;
            return;
        }
        var gradient = GetComponent<BackgroundGradient>();
        if (gradient == null) return;
        if (top) gradient.Top = colour;
        if (bottom) gradient.Bottom = colour;
    }

    private void SetOwnMaterial(Color colour)
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer != null) renderer.Material.Color = colour;
    }
}
