using Platform;

/// <summary>The banner that announces a bonus level; its own animation hides it again.</summary>
public sealed class BonusPopup : Component
{
    public const string ANIM_INTRO = "BonusPopUpIntro";
    private static readonly int s_intro = Animator.StringToHash(ANIM_INTRO);

    public void PlayBonusPopup()
    {
        SceneObject.SetActive(true);
        GetComponent<Animator>().OrNull()?.Play(s_intro);
    }

    /// <summary>Called by the intro's closing event.</summary>
    public void DisableSelf() => SceneObject.SetActive(false);
}
