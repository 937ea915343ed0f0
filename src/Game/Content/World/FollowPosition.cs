using Platform;

/// <summary>Keeps its object at a target's world position (the hole's effects, which must not take its scale).</summary>
public sealed class FollowPosition : Component
{
    public Transform? Target { get; set; }

    protected override void LateUpdate()
    {
        if (Target != null) Transform.Position = Target.Position;
    }
}
