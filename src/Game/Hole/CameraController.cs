using System.Numerics;
using Platform;

/// <summary>Shakes the main camera about its rest position (a bomb's explosion).</summary>
public sealed class CameraController : Component
{
    [NoClone] private float m_shakeDuration;
    [NoClone] private float m_shakeAmount = 0.7f;
    [NoClone] private float m_decreaseFactor = 1f;
    [NoClone] private bool m_canShakeCamera;
    [NoClone] private Vector3 m_originalPos;

    public bool IsShaking => m_canShakeCamera;

    /// <summary>The local position the camera returns to.</summary>
    public Vector3 RestPosition => m_originalPos;

    /// <summary>
    /// Shakes offset from this position and end on it, so a later move of the camera is lost at the
    /// next shake.
    /// </summary>
    protected override void OnStart() => m_originalPos = Transform.LocalPosition;

    /// <summary>Starts a shake, replacing one in progress.</summary>
    public void ShakeCamera(float duration, float magnitude, float decreaseFactor)
    {
        if (GameSettings.ReducedMotionOn) return; // the player asked for a still camera
        m_shakeDuration = duration;
        m_shakeAmount = magnitude;
        m_decreaseFactor = decreaseFactor;
        m_canShakeCamera = true;
    }

    protected override void Update()
    {
        // Under a menu or a dialog that stops time the picture holds still; the shake goes on after.
        if (!m_canShakeCamera || Time.IsStopped) return;
        if (m_shakeDuration > 0f)
        {
            Transform.LocalPosition = m_originalPos + GameRandom.InsideUnitSphere * m_shakeAmount;
            m_shakeDuration -= Time.DeltaTime * m_decreaseFactor;
        }
        else
        {
            m_shakeDuration = 0f;
            Transform.LocalPosition = m_originalPos;
            m_canShakeCamera = false;
        }
    }
}
