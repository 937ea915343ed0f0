using Platform;

namespace ZQGameplay;

/// <summary>One named resource's balance with thousands separators, counting to each new value.</summary>
public sealed class ResourcesWidget : CountingWidget
{
    public Text? m_currentValue;
    public string m_resource = string.Empty;
    public string m_resourceSuffix = string.Empty;
    public string m_resourcePrefix = string.Empty;

    [NoClone] private Action<string, long>? m_handler;

    protected override void OnCreate()
    {
        m_handler = HandleResourceChanged;
        ResourcesManager.ResourceValueChanged += m_handler;
        Init();
        StartCounting();
    }

    protected override void OnDestroy()
    {
        if (m_handler != null) ResourcesManager.ResourceValueChanged -= m_handler;
        base.OnDestroy();
    }

    /// <summary>Shows the resource's balance at once, registering the resource first if nothing has yet.</summary>
    public void Init()
    {
        var rm = ResourcesManager.Instance;
        if (rm == null) return;
        if (!rm.IsRegistered(m_resource)) rm.RegisterResource(m_resource);
        SetValue(rm.GetResource(m_resource), false);
    }

    public void HandleResourceChanged(string resource, long newAmmount)
    {
        if (string.Equals(resource, m_resource, StringComparison.Ordinal)) SetValue(newAmmount, true);
    }

    protected override long Step(long shown, long target)
    {
        // Held at the range's ends: a wrapped gap would count the wrong way.
        long gap = MathHelper.SubtractSaturating(target, shown);
        long step = m_valueInterpSpeed == 0 ? 0 : gap / m_valueInterpSpeed;
        return shown + (step == 0 ? Math.Sign(gap) : step);
    }

    protected override void WriteText() => WidgetText.Number(m_currentValue, m_followValue, m_resourcePrefix, m_resourceSuffix, true);
}
