using Platform;

/// <summary>Hides a one-shot effect's object once the effect is over, so showing it again plays it again.</summary>
public sealed class DeactivateWhenStopped : Component
{
    [NoClone] private ParticleSystem? m_system;

    protected override void OnCreate() => m_system = GetComponent<ParticleSystem>();

    protected override void LateUpdate()
    {
        if (m_system != null && !m_system.IsPlaying) SceneObject.SetActive(false);
    }
}
