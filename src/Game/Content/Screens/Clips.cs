/*
 * Turns short lists of (time, value) keys into curves and binds those curves to the properties
 * that the screen templates animate. A template creates a clip, passes it to the binding helpers
 * together with a curve from Ease, Lines or Pop, then gives the finished clips to Controller and
 * the controller to AddAnimator. A path names a child relative to the object that carries the
 * animator, and an empty path means that object itself. The class holds no state of its own.
 */
using Platform;

/// <summary>Helpers that key the screens' clips: eased keys, slides, scales, fades, colours and switches.</summary>
internal static class Clips
{
    /// <summary>Keys with flat tangents: each segment eases in and out.</summary>
    public static AnimationCurve Ease(params (float time, float value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = new Keyframe(keys[i].time, keys[i].value);
        return new AnimationCurve(k);
    }

    /// <summary>Keys joined by straight lines.</summary>
    public static AnimationCurve Lines(params (float time, float value)[] keys)
    {
        var k = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            // The first key has no segment before it and the last has none after it, so those
            // outer slopes are 0. An inner key takes the slope of the segment on each side, and
            // where the two differ the curve turns a corner. For (0, 0), (0.1, 0), (0.35, 1) the
            // middle key gets 0 in and 1 / 0.25 = 4 out.
            float inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            float outSlope = i + 1 < keys.Length ? Slope(keys[i], keys[i + 1]) : 0f;
            k[i] = new Keyframe(keys[i].time, keys[i].value, inSlope, outSlope);
        }
        return new AnimationCurve(k);
    }

    /// <summary>
    /// Change in value per second from a to b. Two keys at the same time would divide by zero, so
    /// they give 0 and no infinite or NaN tangent reaches the curve.
    /// </summary>
    private static float Slope((float time, float value) a, (float time, float value) b) =>
        b.time == a.time ? 0f : (b.value - a.value) / (b.time - a.time);

    public static void SlideY(AnimationClip clip, string path, AnimationCurve curve) =>
        clip.SetCurve<RectTransform>(path, "anchoredPosition.y", curve);

    public static void SlideX(AnimationClip clip, string path, AnimationCurve curve) =>
        clip.SetCurve<RectTransform>(path, "anchoredPosition.x", curve);

    /// <summary>Uniform scale in x and y.</summary>
    public static void Scale(AnimationClip clip, string path, AnimationCurve curve)
    {
        clip.SetCurve<Transform>(path, "localScale.x", curve);
        clip.SetCurve<Transform>(path, "localScale.y", curve);
    }

    /// <summary>Fades a canvas group.</summary>
    public static void Fade(AnimationClip clip, string path, AnimationCurve curve) =>
        clip.SetCurve<CanvasGroup>(path, "alpha", curve);

    public static void FillAmount(AnimationClip clip, string path, AnimationCurve curve) =>
        clip.SetCurve<Image>(path, "fillAmount", curve);

    /// <summary>An image's colour through keyed colours, eased between keys.</summary>
    public static void Colour(AnimationClip clip, string path, params (float time, Color color)[] keys)
    {
        // A curve carries a single float, so the colour is split into four channel arrays that
        // share the same key times and are bound one by one below.
        var r = new (float, float)[keys.Length];
        var g = new (float, float)[keys.Length];
        var b = new (float, float)[keys.Length];
        var a = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var (t, c) = keys[i];
            r[i] = (t, c.R);
            g[i] = (t, c.G);
            b[i] = (t, c.B);
            a[i] = (t, c.A);
        }
        clip.SetCurve<Image>(path, "color.r", Ease(r));
        clip.SetCurve<Image>(path, "color.g", Ease(g));
        clip.SetCurve<Image>(path, "color.b", Ease(b));
        clip.SetCurve<Image>(path, "color.a", Ease(a));
    }

    /// <summary>Switches an object on or off at given times.</summary>
    public static void Active(AnimationClip clip, string path, params (float time, float on)[] steps) =>
        clip.SetCurve<SceneObject>(path, "active", AnimationCurve.Steps(steps));

    /// <summary>A pop: from a start scale up past 1 and settling on 1.</summary>
    public static AnimationCurve Pop(float start, float peakAt, float end, float from = 0f, float peak = 1.15f) =>
        Ease((start, from), (peakAt, peak), (end, 1f));

    public static AnimatorController Controller(string name, params (string state, AnimationClip clip)[] states)
    {
        var controller = new AnimatorController(name);
        foreach (var (state, clip) in states) controller.AddState(state, clip);
        return controller;
    }

    public static Animator AddAnimator(SceneObject so, AnimatorController controller)
    {
        var animator = so.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
