/*
 * Registers named getter and setter pairs for UI components, so that an animated value is read
 * from and written to a live component through its own properties. Colours pass through a Vector4
 * on the way in and out.
 */
using System.Numerics;

namespace Platform;

// The UI properties clips may animate: screens slide, fade and fill through these.
public static partial class AnimationProperties
{
    static partial void RegisterUiProperties()
    {
        RegisterVector2<RectTransform>("anchoredPosition", r => r.AnchoredPosition, (r, v) => r.AnchoredPosition = v);
        RegisterColor<Graphic>("color", g => ToVector(g.Color), (g, v) => g.Color = FromVector(v));
        RegisterColor<Image>("color", g => ToVector(g.Color), (g, v) => g.Color = FromVector(v));
        RegisterColor<Text>("color", g => ToVector(g.Color), (g, v) => g.Color = FromVector(v));
        RegisterFloat<Image>("fillAmount", i => i.FillAmount, (i, v) => i.FillAmount = v);
        RegisterFloat<CanvasGroup>("alpha", g => g.Alpha, (g, v) => g.Alpha = v);
    }

    /// <summary>
    /// Must mirror the channel order in FromVector, or a colour read and written back would swap
    /// channels.
    /// </summary>
    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private static Color FromVector(Vector4 v) => new(v.X, v.Y, v.Z, v.W);
}
