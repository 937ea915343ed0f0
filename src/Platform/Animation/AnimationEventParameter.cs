namespace Platform;

/// <summary>What an animation event passes to the method it calls.</summary>
public enum AnimationEventParameter
{
    None,
    String,
    Float,
    Int,
}
