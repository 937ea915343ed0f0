using System.Numerics;
using Platform;

/// <summary>The root of a developer overlay drawn over the game's window (stats, the replay mark): it survives scene loads.</summary>
internal static class WindowOverlay
{
    /// <summary>An inactive root with a canvas at <paramref name="sortOrder"/>, scaled from the 1080 x 1920 layout; the caller builds on it and activates it.</summary>
    public static SceneObject MakeRoot(string name, int sortOrder)
    {
        var root = new SceneObject(name);
        SceneObject.DontDestroyOnLoad(root);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        return root;
    }
}
