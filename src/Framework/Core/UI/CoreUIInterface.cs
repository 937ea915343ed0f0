using Platform;

namespace ZQCore.UI;

/// <summary>The scene's supply of pop-up templates and the canvas they open on.</summary>
public sealed class CoreUIInterface : Component, CoreUI.IDelegate
{
    public SceneObject? m_prefabInfoPopUp;
    public SceneObject? m_prefabForceConnectionPopUp;
    public Canvas? m_canvas;

    public SceneObject? GetInfoPopUp() => m_prefabInfoPopUp;
    public SceneObject? GetForceConnectionPopUp() => m_prefabForceConnectionPopUp;
    public Canvas? GetCanvas() => m_canvas;
}
