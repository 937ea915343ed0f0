namespace Platform;

/// <summary>Base of the shapes physics knows: a trigger flag and a centre offset.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
    public System.Numerics.Vector3 Center;
}
