using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>An ordered list of palettes; each level uses one, cycling through the list.</summary>
public class SimplePaletteManager<T> : MonoSingleton<T> where T : SimplePaletteManager<T>, new()
{
    public List<SimplePaletteScriptable> m_palettes = new();

    /// <summary>The palette of a level: level index modulo the number of palettes.</summary>
    public virtual SimplePaletteScriptable GetPaletteForLevel(int levelIndex)
    {
        if (m_palettes.Count == 0) throw new InvalidOperationException("The palette manager has no palettes.");
        int i = levelIndex % m_palettes.Count;
        return m_palettes[i < 0 ? i + m_palettes.Count : i];
    }
}
