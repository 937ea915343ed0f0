using Platform;

namespace ZQCore.Extensions;

public static class ListExtensions
{
    /// <summary>True when the list exists and the index is inside it.</summary>
    public static bool IsValidIndex<T>(this IList<T>? list, int index) => list is not null && index >= 0 && index < list.Count;

    /// <summary>Destroys every live element, last first, then empties the list.</summary>
    public static void DestroyAllAndClear<T>(this IList<T> list) where T : EngineObject
    {
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (e != null) SceneObject.Destroy(e);
        }
        list.Clear();
    }
}
