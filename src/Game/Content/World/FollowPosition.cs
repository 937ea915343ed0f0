using Platform;

/// <summary>Keeps its object at a target's world position (the hole's effects, which must not take its scale).</summary>
public sealed class FollowPosition : Component
{
    public Transform? m_target;

    protected override void LateUpdate()
    {
        if (m_target != null) Transform.Position = m_target.Position;
    }
}
