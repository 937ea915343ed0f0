namespace Platform;

/// <summary>Marks a component field that cloning leaves at the clone's constructed value (runtime state, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NoCloneAttribute : Attribute
{
}
