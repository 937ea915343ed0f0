using Platform;

namespace ZQGameplay;

/// <summary>Letterboxes its camera to a fixed width-to-height ratio before the first frame: bars above and below on narrower screens, at the sides on wider ones.</summary>
public sealed class CameraAutoFit : Component
{
    public const float REFERENCE_ASPECT = 0.56097174f;

    protected override void OnStart()
    {
        var camera = GetComponent<Camera>();
        if (camera == null)
        {
            GameLog.Error($"{this}: no camera on the object to fit");
            return;
        }
        camera.Rect = Fit(Screen.Width, Screen.Height);
    }

    /// <summary>The viewport (fractions of the screen) that fits the reference ratio on a screen of this size.</summary>
    public static ViewRect Fit(float screenWidth, float screenHeight)
    {
        float a = screenWidth / screenHeight / REFERENCE_ASPECT;
        // Both cases are centred, so the rectangle reads the same from a top or a bottom origin.
        return a < 1f ? new ViewRect(0f, (1f - a) / 2f, 1f, a) : new ViewRect((1f - 1f / a) / 2f, 0f, 1f / a, 1f);
    }
}
