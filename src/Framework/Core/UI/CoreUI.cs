using Platform;

namespace ZQCore.UI;

/// <summary>The core framework's pop-ups: where their templates and their canvas come from.</summary>
public class CoreUI
{
    /// <summary>Supplies the pop-up templates and the canvas they open on.</summary>
    public interface IDelegate
    {
        SceneObject? GetInfoPopUp();
        SceneObject? GetForceConnectionPopUp();
        Canvas? GetCanvas();
    }

    protected IDelegate? m_delegate;

    public void Initialise(IDelegate? del) => m_delegate = del;

    /// <summary>Opens the information pop-up; a non-empty <paramref name="overrideBodyText"/> replaces its message.</summary>
    public PopUpInfo? ShowInfoPopUp(Action? closedCallback, string? overrideBodyText = null)
    {
        if (m_delegate is null) return null;
        var template = m_delegate.GetInfoPopUp();
        if (template == null) return null;
        var popUp = PopUpBase.ShowPopup<PopUpInfo>(template, closedCallback);
        if (popUp != null && !string.IsNullOrEmpty(overrideBodyText)) popUp.Init(overrideBodyText);
        return popUp;
    }

    /// <summary>Opens the pop-up that waits for a connection to come back.</summary>
    public PopUpForceConnection? ShowForceConnectionPopUp(Action? closedCallback)
    {
        var template = m_delegate?.GetForceConnectionPopUp();
        return template == null ? null : PopUpBase.ShowPopup<PopUpForceConnection>(template, closedCallback);
    }

    public Canvas? GetCanvas() => m_delegate?.GetCanvas();
}
