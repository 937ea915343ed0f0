using Platform;

/// <summary>On a screen's root: makes sure the bank and the experience levels exist, set up, before the screen's widgets read them.</summary>
public sealed class EnsureProgression : Component
{
    protected override void OnCreate() => PlayerProgression.Ensure();
}
