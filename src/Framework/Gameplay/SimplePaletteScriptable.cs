namespace ZQGameplay;

/// <summary>Base of every palette asset.</summary>
[Platform.ShareOnClone]
public class SimplePaletteScriptable
{
    public string name = "";
}
