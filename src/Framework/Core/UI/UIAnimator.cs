/*
 * Starts animator states by name and follows them frame by frame. PlayAnimation records the
 * requested state as incoming and starts it; Update makes it active once the animator reports it,
 * then watches for its end and runs the callback. Update also adopts a listed state that the
 * animator entered by itself. LateUpdate shifts the local position afterwards, using the position
 * captured when play began. Incoming and active are kept apart because the animator may still
 * report the previous state after a play request.
 */
using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQCore.UI;

/// <summary>
/// Plays named animator states on its object, reports the end of a played state through a
/// one-shot callback, and can correct the object's local position while a state plays.
/// </summary>
public class UIAnimator : BaseBehaviour
{
    /// <summary>A state this component may play, with its position mode.</summary>
    [Serializable]
    public sealed class UIAnimState
    {
        public string animationName = "";
        public bool isPositionRelative;
        public bool overrideFirstPosition;
        /// <summary>
        /// A cache, where -1 means not computed yet.
        /// </summary>
        public int animationNameHash = -1;

        public UIAnimState()
        {
        }

        public UIAnimState(string name) => animationName = name;

        /// <summary>
        /// Hashes the name on first use and keeps the result. Code that changes animationName later
        /// must set the hash back to -1, as ChangeAnimaState does.
        /// </summary>
        public int GetAnimNameHash()
        {
            if (animationNameHash == -1) animationNameHash = Animator.StringToHash(animationName);
            return animationNameHash;
        }
    }

    public List<UIAnimState> m_animStates = new();
    public Animator? m_animator;
    public bool m_useFirstFrameHack;
    public bool m_continueAnimationWhenEnabled = true;
    public bool m_turnOnAnimatorWhenEnabled = true;

    /// <summary>
    /// Local position when PlayAnimation last started a state; the base for both position modes.
    /// </summary>
    [NoClone] private Vector3 m_startPosition;
    /// <summary>
    /// False from the play request until Update sees the state running. Meanwhile m_currentClipTime
    /// can still hold the previous state's time, so LateUpdate uses 0 instead.
    /// </summary>
    [NoClone] private bool m_animStarted;
    [NoClone] private Action? m_animFinishedCallback;
    [NoClone] private UIAnimState? m_activeUIAnimState;
    [NoClone] private UIAnimState? m_incomingUIAnimState;
    [NoClone] private bool m_activeAnimHasFinished = true;
    [NoClone] private float m_currentClipTime;
    [NoClone] private bool m_isOverrideFirstPosition;
    [NoClone] private bool m_isRelativePosition;

    /// <summary>Plays a listed state on layer 0; <paramref name="onFinished"/> runs once when it ends.</summary>
    public void PlayAnimation(string animationName, Action? onFinished = null, float startTime = 0f, bool checkIsPlayingFirst = false)
    {
        // Each early return in this method leaves without running onFinished. A caller that
        // depends on the callback must check first, as PopUpBase.Close does before it plays the
        // outro; otherwise the pop-up would stay open.
        if (m_animator == null || !m_animator.Enabled) return;
        if (checkIsPlayingFirst && m_animator.CurrentStateHash(0) == Animator.StringToHash(animationName)) return;
        if (!SceneObject.ActiveInHierarchy) return;
        var state = GetAnimStateFromAnimationName(animationName);
        if (state is null) return;
        PlayAnimationInternal(state, onFinished, startTime);
    }

    private void PlayAnimationInternal(UIAnimState? state, Action? onFinished, float startTime)
    {
        if (state is null)
        {
            onFinished?.Invoke();
            return;
        }
        m_incomingUIAnimState = state;
        // Replaces a callback still pending from an earlier play, which then never runs.
        m_animFinishedCallback = onFinished;
        m_startPosition = Transform.LocalPosition;
        m_isRelativePosition = state.isPositionRelative;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
        m_animator!.Play(state.GetAnimNameHash(), 0, startTime);
        m_currentClipTime = 0f;
        m_animStarted = false;
    }

    /// <summary>Runs and clears the pending callback, if any.</summary>
    public void AnimationFinished()
    {
        var callback = m_animFinishedCallback;
        if (callback is null) return;
        // Cleared before the call, so a callback that plays another state can set its own callback
        // without losing it.
        m_animFinishedCallback = null;
        callback();
    }

    public Animator? GetAnimator() => m_animator;

    public void SetAnimator(Animator? animator) => m_animator = animator;

    public List<UIAnimState> GetAnimationList() => m_animStates;

    /// <summary>
    /// The last state seen running; it keeps its name after the state ends and while a newly
    /// requested one is still incoming.
    /// </summary>
    public string GetCurrentAnim() => m_activeUIAnimState?.animationName ?? "";

    public void AddState(string name)
    {
        if (!HasAnimationStateWithName(name)) m_animStates.Add(new UIAnimState(name));
    }

    public void ChangeAnimaState(int index, string animationName)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both -1 and an index past the end.
        if ((uint)index >= (uint)m_animStates.Count) return;
        m_animStates[index].animationName = animationName;
        // Drops the cached hash, which belongs to the old name.
        m_animStates[index].animationNameHash = -1;
    }

    public bool HasAnimationStateWithName(string stateName) => GetAnimStateFromAnimationName(stateName) is not null;

    public UIAnimState? GetAnimStateFromAnimationName(string animationName)
    {
        foreach (var s in m_animStates)
            if (s.animationName == animationName) return s;
        return null;
    }

    public UIAnimState? GetAnimStateFromAnimationNameHash(int hash)
    {
        foreach (var s in m_animStates)
            if (s.GetAnimNameHash() == hash) return s;
        return null;
    }

    public void SetAnimatorSpeed(float speed)
    {
        if (m_animator != null) m_animator.Speed = speed;
    }

    public void StopAnimator()
    {
        if (m_animator != null) m_animator.Enabled = false;
    }

    protected override void OnCreate()
    {
        // An animator assigned beforehand is kept; the object's own is only the fallback.
        if (m_animator == null) m_animator = GetComponent<Animator>();
    }

    protected override void OnStart()
    {
        if (m_useFirstFrameHack && m_animator != null) m_animator.Update(0.02f);
    }

    protected override void OnEnable()
    {
        if (m_animator == null) return;
        m_animator.Enabled = m_turnOnAnimatorWhenEnabled;
        // Resumes at the normalized time of the last Update: a state interrupted at 0.4 continues
        // from 0.4 instead of restarting.
        if (m_activeUIAnimState is not null && m_continueAnimationWhenEnabled)
            m_animator.Play(m_activeUIAnimState.GetAnimNameHash(), 0, m_currentClipTime);
    }

    protected override void OnDisable()
    {
        if (m_animator != null) m_animator.Enabled = false;
    }

    protected override void Update()
    {
        if (m_animator == null) return;
        var info = m_animator.GetCurrentAnimatorStateInfo(0);
        m_currentClipTime = info.NormalizedTime;

        // Until the requested state shows up, the end check must not run: the pending callback
        // already belongs to the new state, and the old state's end would fire it too early.
        if (m_incomingUIAnimState is not null)
        {
            if (info.NameHash == m_incomingUIAnimState.GetAnimNameHash())
            {
                Activate(m_incomingUIAnimState);
                m_incomingUIAnimState = null;
            }
            return;
        }

        if (m_activeUIAnimState is not null && !m_activeAnimHasFinished)
        {
            // A state ends when it has no length, when the animator has moved to another state, or
            // when its normalized time reaches 1, one full pass.
            bool finished = info.Length <= float.Epsilon
                || info.NameHash != m_activeUIAnimState.GetAnimNameHash()
                || info.NormalizedTime >= 1f;
            if (finished)
            {
                // Set before the callback so that the end is reported once, even if the animator
                // stays on this state.
                m_activeAnimHasFinished = true;
                AnimationFinished();
            }
        }

        if (m_activeUIAnimState is null || info.NameHash != m_activeUIAnimState.GetAnimNameHash())
        {
            // The animator changed state without PlayAnimation. A listed state becomes active with
            // its own position mode but keeps the earlier start position; an unlisted one is
            // ignored.
            var entered = GetAnimStateFromAnimationNameHash(info.NameHash);
            if (entered is not null) Activate(entered);
        }
    }

    private void Activate(UIAnimState state)
    {
        m_activeUIAnimState = state;
        m_activeAnimHasFinished = false;
        m_animStarted = true;
        m_isRelativePosition = state.isPositionRelative;
        m_isOverrideFirstPosition = state.overrideFirstPosition;
    }

    // A state played after this component's update (from another's) is still incoming, yet the animator
    // already wrote its pose this frame.
    private bool ActiveStatePlays()
    {
        if (m_animator == null || !m_animator.IsActiveAndEnabled) return false;
        // The incoming state comes first because it is the one last asked of the animator.
        var state = m_incomingUIAnimState ?? m_activeUIAnimState;
        return state is not null && m_animator.CurrentStateHash(0) == state.GetAnimNameHash();
    }

    protected override void LateUpdate()
    {
        if (m_isRelativePosition)
        {
            // The offset rides on the pose the animator wrote this frame; once it stops writing, adding it
            // again every frame would carry the object away.
            if (!ActiveStatePlays()) return;
            // With a start position of (10, 0, 0) and an animated pose of (0, 5, 0), the object
            // ends at (10, 5, 0).
            Transform.LocalPosition += m_startPosition;
        }
        else if (m_isOverrideFirstPosition)
        {
            var local = Transform.LocalPosition;
            float t = m_animStarted ? Math.Clamp(m_currentClipTime, 0f, 1f) : 0f;
            // Blends from the start position to the animated pose as the clip runs. With start x
            // 100, animated x 20 and t 0.25, the gap of 80 shrinks to 60 and x becomes 80; at t 1
            // the pose stands unchanged.
            Transform.LocalPosition = local + Vector3.Lerp(m_startPosition - local, Vector3.Zero, t);
        }
    }
}
