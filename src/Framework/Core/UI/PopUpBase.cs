using Platform;
using ZQCore.Events;
using ZQCore.Utils;

namespace ZQCore.UI;

/// <summary>
/// A pop-up: a template cloned onto the core canvas, drawn on top, counted while it exists, and
/// closed with the negative-button sound and its "Outro" state when it has one.
/// </summary>
public abstract class PopUpBase : BaseBehaviour
{
    public const string ANIM_INTRO = "Intro";
    public const string ANIM_OUTRO = "Outro";

    private static int s_popupsActive;

    static PopUpBase()
    {
        SingletonState.Register(typeof(PopUpBase), static () => s_popupsActive = 0);
    }

    [NoClone] protected Action? m_closedcallback;
    [NoClone] protected UIAnimator? m_uiAnimator;
    [NoClone] private bool m_counted;
    [NoClone] private bool m_closing;

    public static T? ShowPopup<T>(SceneObject? template, Action? closedCallback) where T : PopUpBase
    {
        if (template == null) return null;
        return InitialisePopup<T>(Instantiate(template), closedCallback);
    }

    public static T? ShowPopup<T>(string resourcePath, Action? closedCallback) where T : PopUpBase =>
        ShowPopup<T>(Templates.Load(resourcePath), closedCallback);

    /// <summary>Puts a clone on the core canvas, on top, and starts its count; null (and the clone removed) without a canvas or a T on it.</summary>
    public static T? InitialisePopup<T>(SceneObject? clone, Action? closedCallback) where T : PopUpBase
    {
        var canvas = Umbrella.Instance.Core?.GetCanvas();
        if (canvas == null || clone == null)
        {
            if (clone != null) Destroy(clone); // an orphan clone would sit in the scene unseen
            return null;
        }
        clone.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        clone.Transform.SetAsLastSibling();
        var popUp = clone.GetComponent<T>();
        if (popUp == null)
        {
            Destroy(clone);
            return null;
        }
        popUp.InitialiseBase(closedCallback);
        return popUp;
    }

    public void InitialiseBase(Action? closedCallback)
    {
        m_closedcallback = closedCallback;
        if (!m_counted)
        {
            m_counted = true;
            s_popupsActive++;
        }
        m_uiAnimator = GetComponent<UIAnimator>();
        UIEvents.SendPopUpShownEvent(s_popupsActive);
        CoreEvents.SystemBackPressed += HandleBackPressed;
    }

    public static bool IsTherePopupActive() => s_popupsActive > 0;

    public static int NumPopupsActive() => s_popupsActive;

    /// <summary>Closes with the negative-button sound; through "Outro" when the pop-up has that state.</summary>
    public void Close()
    {
        if (m_closing) return; // a second press while the outro plays
        m_closing = true;
        var sounds = Umbrella.Instance.Audio?.AudioSoundList;
        if (sounds is not null) Tovali.PlaySFX(sounds.ButtonNegative, 0, true, false, null, AudioAccess.CHANNEL_SFX, 1f);
        if (m_uiAnimator != null && m_uiAnimator.HasAnimationStateWithName(ANIM_OUTRO) && HasOutroState())
        {
            m_uiAnimator.PlayAnimation(ANIM_OUTRO, FinishClose);
            return;
        }
        FinishClose();
    }

    private bool HasOutroState()
    {
        var animator = m_uiAnimator.OrNull()?.GetAnimator();
        return animator != null && animator.Enabled && SceneObject.ActiveInHierarchy && animator.HasState(0, Animator.StringToHash(ANIM_OUTRO));
    }

    /// <summary>For a close button.</summary>
    public void OnClosedPopUpPressed() => Close();

    private void FinishClose()
    {
        var callback = m_closedcallback;
        m_closedcallback = null;
        callback?.Invoke();
        Destroy(SceneObject);
    }

    public void HandleBackPressed()
    {
        if (s_popupsActive == 1) Close();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        CoreEvents.SystemBackPressed -= HandleBackPressed;
        if (!m_counted) return;
        m_counted = false;
        s_popupsActive--;
        UIEvents.SendPopUpClosedEvent(s_popupsActive);
    }
}
