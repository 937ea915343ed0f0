namespace ZQCore.Utils;

/// <summary>Whether the application has started quitting, shared by every singleton of one type.</summary>
public sealed class ApplicationQuitting
{
    public bool quitting;
}
