using System.Numerics;
using Platform;

/// <summary>Breathes its object's scale on a sine, on real time, so tap hints keep inviting a touch; it holds while time is stopped.</summary>
public sealed partial class UiPulse : Component
{
    public float Amount { get; set; } = 0.06f;
    public float Period { get; set; } = 1.2f;
    [NoClone] private float m_time;

    protected override void OnEnable() => m_time = 0f;

    protected override void Update()
    {
        if (Period <= 0f) return;
        m_time = (m_time + Time.EffectDeltaTime) % Period;
        float s = 1f + Amount * MathF.Sin(m_time / Period * MathF.Tau);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
