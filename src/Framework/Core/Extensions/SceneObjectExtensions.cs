using Platform;

namespace ZQCore.Extensions;

public static class SceneObjectExtensions
{
    /// <summary>The object's own component of type T, else the first on its parents.</summary>
    public static T? GetComponentInSelfOrFirstParent<T>(this SceneObject sceneObject) where T : class =>
        sceneObject.GetComponent<T>() ?? sceneObject.GetComponentInParent<T>();
}
