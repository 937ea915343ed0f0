using Platform;

/// <summary>Marks an object as a physics cube for content and tools; it has no behaviour of its own.</summary>
public sealed class PhysicCube : Component
{
}
