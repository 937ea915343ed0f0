using Platform;

namespace ZQCore.UI;

/// <summary>A pop-up that checks once a second and closes itself when the internet can be reached again.</summary>
public sealed class PopUpForceConnection : PopUpBase
{
    public const float CHECK_TIME = 1.0f;

    public bool m_autoCloseWhenConnection = true;
    [NoClone] private float m_timer;

    protected override void Update()
    {
        m_timer -= Time.DeltaTime;
        if (m_timer > 0f) return;
        if (!Tovali.IsInAirplaneMode()) Close();
        m_timer = CHECK_TIME;
    }
}
