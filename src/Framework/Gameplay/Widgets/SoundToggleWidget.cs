using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>One button that switches music and sound effects together and shows which state they are in.</summary>
public sealed class SoundToggleWidget : BaseBehaviour
{
    public SceneObject? m_on;
    public SceneObject? m_off;

    protected override void OnStart() => UpdateVisuals();

    public void UpdateVisuals()
    {
        bool on = GameplayAudio.MusicEnabled;
        if (m_on != null) m_on.SetActive(on);
        if (m_off != null) m_off.SetActive(!on);
    }

    /// <summary>The toggle's button calls this.</summary>
    public void OnMusicTooglePressed()
    {
        bool next = !GameplayAudio.MusicEnabled;
        GameplayAudio.MusicEnabled = next;
        GameplayAudio.SfxEnabled = next;
        UpdateVisuals();
    }
}
