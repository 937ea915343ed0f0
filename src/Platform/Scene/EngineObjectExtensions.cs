namespace Platform;

/// <summary>Null-conditional access that respects destruction.</summary>
public static class EngineObjectExtensions
{
    /// <summary>
    /// The object while it is alive, else null: `?.` and `??` test the raw reference and would still reach a
    /// destroyed object, so write `x.OrNull()?.Call()` or `x.OrNull() ?? other`.
    /// </summary>
    public static T? OrNull<T>(this T? obj) where T : EngineObject => EngineObject.IsAlive(obj) ? obj : null;
}
