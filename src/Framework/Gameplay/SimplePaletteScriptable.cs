namespace ZQGameplay;

/// <summary>Base of every palette asset.</summary>
public class SimplePaletteScriptable
{
    public string name = "";
}
