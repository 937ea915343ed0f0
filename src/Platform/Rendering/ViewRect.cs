namespace Platform;

/// <summary>A part of the game view in fractions of its size, origin at the top left (the whole view is 0, 0, 1, 1).</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height)
{
    public static ViewRect Full => new(0f, 0f, 1f, 1f);
}
