/*
 * Builds in code the animations that FigureBuilder gives to the finish crowd. The controller is
 * made on first use, when BuildController fills it with one looping clip per CrowdMan state, and
 * is then kept and shared between figures. Each clip method describes its motion as curves over
 * one period and writes them through Rotate and Bob onto paths below the animator's object. Which
 * figure plays which state is not decided here: FigureBuilder hands the wanted pose to CrowdMan.
 */
using Platform;

/// <summary>The crowd figures' shared animator: clapping, cheering with raised arms, and running on the spot.</summary>
internal static class CrowdAnimations
{
    /// <summary>
    /// FigureBuilder gives this name to the child that holds the body parts, and names the parts
    /// arm_l, head and so on; the paths below must match that hierarchy for a curve to reach its
    /// part.
    /// </summary>
    public const string BODY = "Body";
    private const string ARM_L = BODY + "/arm_l";
    private const string ARM_R = BODY + "/arm_r";
    private const string LEG_L = BODY + "/leg_l";
    private const string LEG_R = BODY + "/leg_r";
    private const string HEAD = BODY + "/head";

    private static AnimatorController? s_controller;
    private static Material? s_material;

    /// <summary>White, so the voxel colours show as they are.</summary>
    public static Material VertexColoured => s_material ??= new Material("CrowdFigure", Color.White);

    public static AnimatorController Controller => s_controller ??= BuildController();

    private static AnimatorController BuildController()
    {
        var controller = new AnimatorController("CrowdMan");
        // FigureBuilder registers the same three names with UIAnimator, so a state renamed on one
        // side only would no longer match the other.
        controller.AddState(CrowdMan.ANIM_CLAPLOOP, Clap());
        controller.AddState(CrowdMan.ANIM_WINLOOP, Cheer());
        controller.AddState(CrowdMan.ANIM_RUNARMS, Run());
        return controller;
    }

    private static AnimationClip Clap()
    {
        // Arms held out in front, swinging in until the hands meet.
        const float T = 0.42f;
        var clip = new AnimationClip(CrowdMan.ANIM_CLAPLOOP) { Loop = true, Length = T };
        Rotate(clip, ARM_L, Loop(T, 80f, 80f), Constant(T, 0f), Loop(T, 40f, 4f));
        // The right arm mirrors the left by the sign of z: 40 to 4 against -40 to -4. The hands
        // are closest at 0.21 s, when the bob also peaks.
        Rotate(clip, ARM_R, Loop(T, 80f, 80f), Constant(T, 0f), Loop(T, -40f, -4f));
        Rotate(clip, HEAD, Loop(T, -6f, 4f), Constant(T, 0f), Constant(T, 0f));
        Bob(clip, Loop(T, 0f, 0.08f));
        return clip;
    }

    private static AnimationClip Cheer()
    {
        // Both arms up, waving, jumping for joy.
        const float T = 0.7f;
        var clip = new AnimationClip(CrowdMan.ANIM_WINLOOP) { Loop = true, Length = T };
        Rotate(clip, ARM_L, Constant(T, 0f), Constant(T, 0f), Loop(T, 140f, 170f));
        Rotate(clip, ARM_R, Constant(T, 0f), Constant(T, 0f), Loop(T, -140f, -170f));
        Rotate(clip, HEAD, Loop(T, -10f, 0f), Constant(T, 0f), Loop(T, 8f, -8f));
        // The legs reach -12 degrees at 0.35 s, the moment the body is 0.45 up, so the kick and
        // the jump peak together.
        Rotate(clip, LEG_L, Loop(T, 0f, -12f), Constant(T, 0f), Constant(T, 0f));
        Rotate(clip, LEG_R, Loop(T, 0f, -12f), Constant(T, 0f), Constant(T, 0f));
        Bob(clip, Loop(T, 0f, 0.45f));
        return clip;
    }

    private static AnimationClip Run()
    {
        // Arms and legs swing against each other, two strides per loop.
        const float T = 0.5f;
        var clip = new AnimationClip(CrowdMan.ANIM_RUNARMS) { Loop = true, Length = T };
        Rotate(clip, ARM_L, Loop(T, 55f, -55f), Constant(T, 0f), Constant(T, 8f));
        Rotate(clip, ARM_R, Loop(T, -55f, 55f), Constant(T, 0f), Constant(T, -8f));
        Rotate(clip, LEG_L, Loop(T, -40f, 40f), Constant(T, 0f), Constant(T, 0f));
        Rotate(clip, LEG_R, Loop(T, 40f, -40f), Constant(T, 0f), Constant(T, 0f));
        // Loop gives one peak per period, but a run needs one per stride. The peaks fall at 0.125
        // s and 0.375 s, between the leg extremes at 0, 0.25 and 0.5 s, so the body is low when
        // the legs are spread.
        var bob = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(T * 0.25f, 0.14f), new Keyframe(T * 0.5f, 0f), new Keyframe(T * 0.75f, 0.14f), new Keyframe(T, 0f));
        Bob(clip, bob);
        return clip;
    }

    /// <summary>From a to b at half time and back to a: a smooth loop.</summary>
    private static AnimationCurve Loop(float length, float a, float b) =>
        new(new Keyframe(0f, a), new Keyframe(length * 0.5f, b), new Keyframe(length, a));

    private static AnimationCurve Constant(float length, float value) => AnimationCurve.Constant(0f, length, value);

    private static void Rotate(AnimationClip clip, string path, AnimationCurve x, AnimationCurve y, AnimationCurve z)
    {
        clip.SetCurve<Transform>(path, "localEulerAngles.x", x);
        clip.SetCurve<Transform>(path, "localEulerAngles.y", y);
        clip.SetCurve<Transform>(path, "localEulerAngles.z", z);
    }

    /// <summary>
    /// Moves the parent of the parts rather than the figure's root, so the root's placement and
    /// catch box stay put while the figure bounces.
    /// </summary>
    private static void Bob(AnimationClip clip, AnimationCurve y)
    {
        clip.SetCurve<Transform>(BODY, "localPosition.y", y);
    }
}
