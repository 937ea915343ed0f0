using Platform;
using ZQCore.Network;

namespace ZQCore.Utils;

/// <summary>Common base of the framework's components: cancels the web-image downloads it started when destroyed.</summary>
public abstract partial class BaseBehaviour : Component
{
    protected List<string> m_imageRequests = new();

    /// <summary>Remembers a download's cancel key so destruction cancels it.</summary>
    protected void TrackImageRequest(string key) => m_imageRequests.Add(key);

    protected override void OnDestroy()
    {
        foreach (var key in m_imageRequests) WebImageRequests.Cancel(key);
        m_imageRequests.Clear();
    }
}
