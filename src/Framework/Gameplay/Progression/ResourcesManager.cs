using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Named persistent balances (64-bit, each under "Resource_" + id). A resource is registered before use,
/// which loads and announces it; every change is stored, then held, then announced.
/// </summary>
public sealed class ResourcesManager : MonoSingleton<ResourcesManager>
{
    public const string PREFS_RESOURCE = "Resource_";

    [NoClone] private Dictionary<string, long> m_resourcesValues = new();

    /// <summary>A resource's balance changed (also at registration): id, new balance.</summary>
    public static event Action<string, long> ResourceValueChanged { add => s_resourceValueChanged.Add(value); remove => s_resourceValueChanged.Remove(value); }

    private static readonly CallbackList<Action<string, long>> s_resourceValueChanged = new("ResourceValueChanged");

    public bool IsRegistered(string resourceId) => m_resourcesValues.ContainsKey(resourceId);

    /// <summary>Loads a resource and announces it. A second registration throws and keeps the first entry.</summary>
    public void RegisterResource(string resourceId)
    {
        if (m_resourcesValues.ContainsKey(resourceId))
            throw new ArgumentException($"resource \"{resourceId}\" is already registered", nameof(resourceId));
        long value = SettingsExtension.GetLong(PREFS_RESOURCE + resourceId, 0);
        m_resourcesValues.Add(resourceId, value);
        SendResourceValueChanged(resourceId, value);
    }

    /// <summary>The held balance; throws for an id that was never registered.</summary>
    public long GetResource(string resourceId) => Held(resourceId);

    /// <summary>Adds to a balance, held at the ends of the 64-bit range rather than wrapping.</summary>
    public void Add(string resourceId, long value) => Store(resourceId, MathHelper.AddSaturating(Held(resourceId), value));

    /// <summary>Sets a balance; creates the entry if the id was not registered.</summary>
    public void OverrideValue(string resourceId, long newValue) => Store(resourceId, newValue);

    public bool Purchase(string resourceId, long cost)
    {
        long held = Held(resourceId);
        if (held < cost) return false;
        Store(resourceId, MathHelper.SubtractSaturating(held, cost));
        return true;
    }

    public bool CanAfford(string resourceId, long cost) => Held(resourceId) >= cost;

    private long Held(string resourceId) =>
        m_resourcesValues.TryGetValue(resourceId, out long v) ? v : throw new KeyNotFoundException($"resource \"{resourceId}\" is not registered");

    private void Store(string resourceId, long value)
    {
        SettingsExtension.SetLong(PREFS_RESOURCE + resourceId, value);
        m_resourcesValues[resourceId] = value;
        SendResourceValueChanged(resourceId, value);
    }

    public static void SendResourceValueChanged(string resource, long newValue) =>
        s_resourceValueChanged.Raise((resource, newValue), static (h, a) => h(a.resource, a.newValue));
}
