namespace Platform;

/// <summary>
/// Clones share this object with their template instead of copying it: on a field, for that field; on a
/// class, for every field of that type (assets such as meshes, materials, clips, curves and tables that
/// are built once and read by many objects).
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Class, Inherited = true)]
public sealed class ShareOnCloneAttribute : Attribute
{
}
