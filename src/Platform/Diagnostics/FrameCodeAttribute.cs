namespace Platform;

/// <summary>
/// Marks a method that runs every frame. The build (rule GL0002) walks from it through every method of this
/// assembly it calls and refuses LINQ and capturing lambdas on the way.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor, Inherited = false)]
internal sealed class FrameCodeAttribute : Attribute
{
}

/// <summary>
/// Ends the GL0002 walk at a method reached from frame code that does not run every frame (set-up on the first
/// frame, an error path); the reason says why.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Constructor | AttributeTargets.Property, Inherited = false)]
internal sealed class NotFrameCodeAttribute : Attribute
{
    public NotFrameCodeAttribute(string reason) => Reason = reason;

    public string Reason { get; }
}
