using Platform;
using ZQCore.UI;

namespace UI;

/// <summary>Base of every full-screen UI: a template whose clone the screen stack shows on the root canvas.</summary>
public class Screen : Component
{
    public ScreenID m_screenID;
    public UIAnimator? m_uiAnimator;

    public ScreenID GetScreenID() => m_screenID;

    /// <summary>A back control bound in the template pops this screen.</summary>
    public virtual void OnBackPressed() => ScreenManager.Instance.OrNull()?.PopScreen();

    /// <summary>A tap on the dimmed background bound in the template pops this screen.</summary>
    public virtual void OnBlackClicked() => ScreenManager.Instance.OrNull()?.PopScreen();
}
