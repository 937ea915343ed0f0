namespace Platform;

/// <summary>Runs component hooks so that one failing component never takes the frame down.</summary>
internal static class Safe
{
    public static void Call(Component c, Action<Component> hook, string what)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Report(c, what, e);
        }
    }

    public static void Report(Component c, string what, Exception e)
    {
        GameLog.Exception($"{what} of {c}", e);
    }
}
