using System.Numerics;
using Platform;

/// <summary>Breathes its object's scale on a sine, on real time, so tap hints keep inviting a touch.</summary>
public sealed class UiPulse : Component
{
    public float m_amount = 0.06f;
    public float m_period = 1.2f;
    [NoClone] private float m_time;

    protected override void OnEnable() => m_time = 0f;

    protected override void Update()
    {
        if (m_period <= 0f) return;
        m_time = (m_time + Time.UnscaledDeltaTime) % m_period;
        float s = 1f + m_amount * MathF.Sin(m_time / m_period * MathF.Tau);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
