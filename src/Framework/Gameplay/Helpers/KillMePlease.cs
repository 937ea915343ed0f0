using Platform;

namespace ZQGameplay;

/// <summary>Destroys its own object a set time after creation.</summary>
public sealed class KillMePlease : Component
{
    public float m_killTime;

    protected override void OnCreate() => StartRoutine(Kill());

    private System.Collections.IEnumerator Kill()
    {
        if (m_killTime > 0f) yield return new WaitSeconds(m_killTime);
        Destroy(SceneObject);
    }
}
