using System.Numerics;
using Platform;

/// <summary>
/// One eatable piece. It rides its group as a kinematic body until the hole's trigger catches it;
/// then it drops on the "HoleObject" layer with an extra pull, and counts once it is below world y -2.
/// </summary>
public sealed partial class WorldObject : Component
{
    public const string HOLE_LAYER = "HoleObject";
    public const string CHAR_TAG = "Char";
    private const float COUNT_HEIGHT = -2f;
    private const float REMOVE_DEPTH = -10f;
    private const float REMOVE_DEPTH_CHAR = -50f;
    private const float THROW_FORCE = 40000f;
    private const float THROW_TORQUE = 100000f;

    /// <summary>While false no piece counts: a bad piece closes counting until the hole's freeze ends.</summary>
    public static bool CanTriggerDeduction = true;

    public int m_score = 1;
    public bool m_canDamage;
    public bool m_isBomb;
    [NoClone] private int m_holeLayerMask;
    [NoClone] private bool m_consumed;
    [NoClone] private bool m_inHoleTrigger;
    [NoClone] private RigidBody? m_rigidBody;
    private Vector3 m_holeForce = new(0f, -150f, 0f);
    [NoClone] private Vector3 m_startPositionRB;
    [NoClone] private Bomb? m_bomb;

    /// <summary>The piece has been caught by the hole.</summary>
    public bool InHoleTrigger => m_inHoleTrigger;

    /// <summary>The piece has counted.</summary>
    public bool Consumed => m_consumed;

    protected override void OnCreate()
    {
        m_holeLayerMask = Layers.NameToLayer(HOLE_LAYER);
        m_bomb = GetComponent<Bomb>();
        m_rigidBody = GetComponent<RigidBody>();
        if (m_rigidBody != null) m_startPositionRB = m_rigidBody.Position;
        // Riding pieces cost nothing per frame: the updates start when the hole catches the piece.
        Enabled = false;
    }

    /// <summary>Where the piece stands as its group switches it on: a throw puts it back at this height.</summary>
    public void TakeStartPosition()
    {
        if (m_rigidBody != null) m_startPositionRB = m_rigidBody.Position;
    }

    /// <summary>Uncaught and riding again at its place in the group, as it was made (its object is inactive).</summary>
    internal void Rearm(Vector3 localPosition, Quaternion localRotation, int layer)
    {
        m_consumed = false;
        m_inHoleTrigger = false;
        Enabled = false;
        SceneObject.Layer = layer;
        var body = m_rigidBody != null ? m_rigidBody : GetComponent<RigidBody>();
        if (body != null) body.IsKinematic = true;
        Transform.SetLocalPositionAndRotation(localPosition, localRotation);
    }

    public void OnHoleEnter(bool jumpObject)
    {
        if (m_inHoleTrigger) return;
        Enabled = true;
        m_inHoleTrigger = true;
        if (m_holeLayerMask >= 0) SceneObject.Layer = m_holeLayerMask;
        if (m_rigidBody != null)
        {
            m_rigidBody.IsKinematic = false;
            if (jumpObject)
            {
                m_rigidBody.AddForce(Transform.Up * THROW_FORCE, ForceMode.Force);
                m_rigidBody.AddTorque(GameRandom.InsideUnitSphere * THROW_TORQUE, ForceMode.Force);
                var p = m_rigidBody.Position;
                m_rigidBody.Position = new Vector3(p.X, m_startPositionRB.Y, p.Z);
            }
        }
        if (CompareTag(CHAR_TAG) && GetComponent<CrowdMan>().OrNull() is { } man)
        {
            man.ApplyRandomForces();
            man.RagdollMan();
        }
    }

    protected override void FixedUpdate()
    {
        if (m_rigidBody != null) m_rigidBody.AddForce(m_holeForce, ForceMode.Force);
    }

    protected override void Update()
    {
        if (CanTriggerDeduction && !m_consumed && Transform.Position.Y < COUNT_HEIGHT)
        {
            if (!m_isBomb)
            {
                m_consumed = true;
                GameplayEvents.SendBlockAteEvent(!m_canDamage, m_score);
                if (m_canDamage) CanTriggerDeduction = false;
            }
            else if (m_bomb != null)
            {
                m_consumed = true;
                m_bomb.FizzBomb();
                GameManager.Instance.OrNull()?.BombConsumed(m_bomb);
            }
        }
        float depth = CompareTag(CHAR_TAG) ? REMOVE_DEPTH_CHAR : REMOVE_DEPTH;
        if (Transform.LocalPosition.Y < depth) SceneObject.SetActive(false);
    }
}
