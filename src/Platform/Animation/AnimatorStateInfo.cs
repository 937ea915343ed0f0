namespace Platform;

/// <summary>
/// What a layer plays now. For a looping state the normalised time keeps growing (its whole part
/// counts finished passes, its fraction is the position); a non-looping state stops at 1.
/// </summary>
public readonly record struct AnimatorStateInfo(int NameHash, float NormalizedTime, float Length, bool Loop, float Speed)
{
    public bool IsName(string name) => NameHash == Animator.StringToHash(name);
}
