using Platform;

namespace ZQGameplay;

/// <summary>Scene loading by name through the engine's scene manager.</summary>
public static class SceneHelper
{
    private static SceneManager Scenes => Engine.Current.Scenes;

    /// <summary>Loads the active scene again, replacing everything that is not kept across loads.</summary>
    public static void ReloadScene() => Scenes.Load(Scenes.ActiveScene.Name, SceneLoadMode.Single);

    /// <summary>Loads a scene if one of that name can be loaded; false otherwise.</summary>
    public static bool LoadSceneByName(string name, SceneLoadMode mode) => LoadScene(name, mode) is not null;

    /// <summary>Loads a scene if one of that name can be loaded and returns it; null otherwise.</summary>
    public static Scene? LoadScene(string name, SceneLoadMode mode) => IsSceneValid(name) ? Scenes.Load(name, mode) : null;

    public static bool IsSceneValid(string name) => !string.IsNullOrEmpty(name) && Scenes.IsRegistered(name);

    /// <summary>Unloads the first loaded scene of that name; false when none is loaded.</summary>
    public static bool UnloadScene(string name) => !string.IsNullOrEmpty(name) && Scenes.Unload(name);

    /// <summary>Unloads exactly this scene; false when it is no longer loaded.</summary>
    public static bool UnloadScene(Scene scene) => Scenes.Unload(scene);
}
