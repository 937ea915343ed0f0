using Platform;

/// <summary>The hole's catch trigger: a capsule that the hole switches on while it is open.</summary>
public sealed class SphereCheck : Component
{
    [NoClone] private CapsuleCollider? m_collider;
    private bool m_jump;

    /// <summary>Mirror of the trigger's enabled state.</summary>
    [NoClone] public bool ColliderEnabled;

    /// <summary>Throwing mode: caught pieces are flung upward instead of swallowed.</summary>
    public bool IsJumping => m_jump;

    protected override void OnCreate()
    {
        m_collider = GetComponent<CapsuleCollider>();
        if (m_collider != null) m_collider.Enabled = false;
    }

    public void ToggleCollider(bool enabled)
    {
        if (m_collider == null) return;
        m_collider.Enabled = enabled;
        ColliderEnabled = enabled;
    }

    public void ToggleJump(bool canJump)
    {
        m_jump = canJump;
        WorldLayers.SetCaughtPiecesCollide(canJump);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        other.GetComponent<WorldObject>().OrNull()?.OnHoleEnter(m_jump);
    }
}
