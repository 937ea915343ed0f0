/*
 * Plays one crowd animation from creation until the figure is handed over to physics. RagdollMan
 * switches off the animator and frees the bodies, after which Update holds the first body at the
 * figure's position each frame. Call RagdollMan before ApplyRandomForces, because kinematic bodies
 * ignore forces.
 */
using Platform;
using ZQCore.UI;

/// <summary>One cheering crowd figure; it turns into a ragdoll of its body parts when the hole catches it.</summary>
public sealed class CrowdMan : Component
{
    public const string ANIM_WINLOOP = "Winloop";
    public const string ANIM_RUNARMS = "RunArms";
    public const string ANIM_CLAPLOOP = "ClapLoop";
    public const float RAGDOLL_FORCE = 10000000f;

    /// <summary>The ragdoll's bodies; the first is pinned to the figure while it ragdolls.</summary>
    public RigidBody[] m_rigidbodies = Array.Empty<RigidBody>();
    public Collider[] m_colliders = Array.Empty<Collider>();
    public bool m_clapping;
    public bool m_cheering;
    public bool m_running;
    [NoClone] private UIAnimator? m_animator;
    [NoClone] private bool m_ragdolling;

    public bool IsRagdolling => m_ragdolling;

    protected override void OnCreate()
    {
        m_animator = GetComponent<UIAnimator>();
        string state;
        // The first flag set wins, so a figure with both m_clapping and m_running claps; with none
        // set, a random draw picks cheering or clapping.
        if (m_clapping) state = ANIM_CLAPLOOP;
        else if (m_cheering) state = ANIM_WINLOOP;
        else if (m_running) state = ANIM_RUNARMS;
        else state = GameRandom.Range(0, 2) == 1 ? ANIM_WINLOOP : ANIM_CLAPLOOP;
        m_animator.OrNull()?.PlayAnimation(state, null, 0f, false);
    }

    protected override void Update()
    {
        if (!m_ragdolling || m_rigidbodies.Length == 0) return;
        var pinned = m_rigidbodies[0];
        if (pinned != null) pinned.Position = Transform.Position;
    }

    public void RagdollMan()
    {
        // Left enabled, the animator would keep posing the parts that physics should move.
        var animator = m_animator.OrNull()?.GetAnimator();
        if (animator != null) animator.Enabled = false;
        for (int i = 0; i < m_rigidbodies.Length; i++)
            if (m_rigidbodies[i] != null) m_rigidbodies[i].IsKinematic = false;
        // As triggers, the parts pass through other colliders instead of being blocked.
        for (int i = 0; i < m_colliders.Length; i++)
            if (m_colliders[i] != null) m_colliders[i].IsTrigger = true;
        m_ragdolling = true;
    }

    public void ApplyRandomForces()
    {
        // Each body draws its own direction and a strength of up to RAGDOLL_FORCE, so the parts
        // scatter.
        for (int i = 0; i < m_rigidbodies.Length; i++)
            if (m_rigidbodies[i] != null) m_rigidbodies[i].AddForce(GameRandom.InsideUnitSphere * RAGDOLL_FORCE, ForceMode.Force);
    }
}
