/// <summary>An overview of the levels; its back control pops it off the stack.</summary>
public sealed class LevelSelectScreen : UI.Screen
{
}
