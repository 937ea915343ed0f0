/*
 * Counts pending requests and shows the widget's object and its companions from AddRequest until
 * matching RemoveRequest calls bring the count back to zero; Clear drops the count at once.
 */
using Platform;
using ZQCore.Utils;

namespace ZQCore.UI;

/// <summary>A spinner shown while requests are pending, with objects that show along with it.</summary>
public sealed class LoadingSpinnerWidget : BaseBehaviour
{
    public List<SceneObject> m_turnOnObjects = new();
    [NoClone] private int m_numPendingRequests;

    public int PendingRequests => m_numPendingRequests;

    protected override void OnCreate() => ActivateSpinner(false);

    public void AddRequest()
    {
        m_numPendingRequests++;
        ActivateSpinner(true);
    }

    public void RemoveRequest()
    {
        m_numPendingRequests--;
        // Two requests and one removal leave 1, so the spinner stays. A surplus removal gives -1,
        // which is reset to 0 so that the next AddRequest counts from 1.
        if (m_numPendingRequests >= 1) return;
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    public void ActivateSpinner(bool activate)
    {
        ActivateTurnOnObjects(activate);
        SceneObject.SetActive(activate);
    }

    public void Clear()
    {
        m_numPendingRequests = 0;
        ActivateSpinner(false);
    }

    public void ActivateTurnOnObjects(bool activate)
    {
        foreach (var o in m_turnOnObjects)
            if (o != null) o.SetActive(activate);
    }
}
