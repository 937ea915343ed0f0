using Platform;

/// <summary>Switches on the scene's objects in a set order once it is created, so each finds what it needs already running.</summary>
public sealed class SceneActivator : Component
{
    public List<SceneObject> m_objectsToActivate = new();

    protected override void OnCreate()
    {
        foreach (var obj in m_objectsToActivate)
            if (obj != null) obj.SetActive(true);
    }
}
