using Platform;

/// <summary>The game's scene, built in code.</summary>
public static class GameScene
{
    public const string NAME = "Game";

    public static void Register(Engine engine)
    {
        engine.Scenes.Register(NAME, Build);
    }

    private static void Build(Scene scene)
    {
        // The managers, the hole and the screens join here as they are built.
        new SceneObject("Root");
    }
}
