namespace Platform;

/// <summary>Thrown when no window can be opened (no display).</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
}
