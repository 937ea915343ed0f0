using Platform;
using ZQCore.UI;

/// <summary>The full-screen cover that hides scene resets: it closes ("TransitionIn") and opens ("FadeOut").</summary>
public sealed class ScreenTransition : Component
{
    public const string ANIM_TRANSITIONIN = "TransitionIn";
    public const string ANIM_FADEOUT = "FadeOut";

    public UIAnimator? m_animator;

    protected override void OnCreate()
    {
        if (m_animator == null) m_animator = GetComponent<UIAnimator>();
    }

    public void PlayTransition_In(Action? callback) => Play(ANIM_TRANSITIONIN, callback);

    public void PlayTransition_Out(Action? callback) => Play(ANIM_FADEOUT, callback);

    public void DisableTransitionScreen() => SceneObject.SetActive(false);

    private void Play(string state, Action? callback)
    {
        SceneObject.SetActive(true);
        // A closing cover holds taps back from the screen it hides; an opening one lets them through, so a tap as
        // soon as the picture shows counts.
        var cover = GetComponent<Image>();
        if (cover != null) cover.RaycastTarget = state == ANIM_TRANSITIONIN;
        // Activation runs the creation hook, which finds the animator.
        m_animator.OrNull()?.PlayAnimation(state, callback, 0f, false);
    }
}
