using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// Animates one property of a transform (rotation, scale, local position, or position along a
/// spline) from an initial to an end value over a duration, shaped by a curve, with loops,
/// ping-pong, reversal, a start phase and a completion callback. <see cref="TYPE.DELAY"/> only lets
/// time pass. A <see cref="Pattern"/> on the same object takes over and chains the movements.
/// </summary>
public sealed class PatternMovement : BaseBehaviour
{
    public enum TYPE
    {
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    public TYPE m_type = TYPE.DELAY;

    /// <summary>Start value: Euler angles in degrees, a scale or a local position.</summary>
    public Vector3 m_initial = Vector3.Zero;

    public Vector3 m_end = Vector3.One;

    /// <summary>Each further cycle runs the other way.</summary>
    public bool m_pingpong;

    /// <summary>Play from end to start.</summary>
    public bool m_reversed;

    /// <summary>Seconds of one cycle.</summary>
    public float m_duration;

    /// <summary>Cycles after the first; negative repeats without end.</summary>
    public int m_loops;

    /// <summary>Start phase within the cycle, in seconds.</summary>
    public float m_initialTime;

    /// <summary>Added to the timer when the movement plays on its own at start.</summary>
    public float m_timeOffset;

    public bool m_playAtStart;

    /// <summary>The path of a <see cref="TYPE.SPLINE"/> movement.</summary>
    public Spline? m_spline;

    public DirectionVector m_rotationDirectionVector = DirectionVector.UP;

    /// <summary>Face along the spline while moving on it.</summary>
    public bool m_orientateToSplineDirection;

    /// <summary>Colour drawing tools show the movement in.</summary>
    public Color m_directionColour = new(0f, 1f, 0f, 1f);

    /// <summary>The transform that moves; none moves this component's own.</summary>
    public Transform? m_MovementTransform;

    // The shape is kept as keys, not as a curve object, so every clone owns its copy.
    private Keyframe[] m_curve = { new(0f, 0f, 1f, 1f), new(1f, 1f, 1f, 1f) };
    private CurveWrap m_curvePreWrap = CurveWrap.Clamp;
    private CurveWrap m_curvePostWrap = CurveWrap.Clamp;
    [NoClone] private AnimationCurve? m_curveShape;

    // Play state: a clone starts idle, as a new component does.
    [NoClone] private float m_timer;
    [NoClone] private bool m_active;
    [NoClone] private bool m_internalReversed;
    [NoClone] private int m_currentLoops;
    [NoClone] private Action<float>? m_callback;
    [NoClone] private float m_speedMultiplier = 1f;
    [NoClone] private int m_playFrame = -1;
    [NoClone] private bool m_missingSplineLogged;

    // Completion callbacks running on this thread: a movement they play was handed the time left over.
    [ThreadStatic] private static int s_callbackDepth;

    /// <summary>
    /// Maps the cycle ratio (0 to 1) to the interpolation factor, or for a spline to its parameter.
    /// Reading gives a copy; assign a curve to change it. Linear from 0 to 1 unless set.
    /// </summary>
    public AnimationCurve Curve
    {
        get => new(m_curve) { PreWrap = m_curvePreWrap, PostWrap = m_curvePostWrap };
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            m_curve = value.Keys;
            m_curvePreWrap = value.PreWrap;
            m_curvePostWrap = value.PostWrap;
            m_curveShape = null;
        }
    }

    public int Loops => m_loops;
    public TYPE PatternType => m_type;
    public TYPE GetPatternType() => m_type;
    public bool PlayAtStart => m_playAtStart;
    public float Duration => m_duration;
    public Vector3 Initial => m_initial;
    public Vector3 End => m_end;
    public Vector3 GetStart() => m_initial;
    public Vector3 GetEnd() => m_end;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    public Transform MovementTransform => m_MovementTransform != null ? m_MovementTransform : Transform;

    /// <summary>Playing (between a play and the end of its last cycle, a stop or a pause).</summary>
    public bool IsActive => m_active;

    /// <summary>Seconds into the cycle, counted from 0 at the start phase's beginning (the start phase included).</summary>
    public float Timer => m_timer;

    /// <summary>The current cycle runs from end to start.</summary>
    public bool IsRunningReversed => m_internalReversed;

    /// <summary>Cycles still to come after the current one.</summary>
    public int CurrentLoops => m_currentLoops;

    // ---- Lifecycle -------------------------------------------------------

    protected override void OnCreate()
    {
        if (GetComponent<Pattern>() != null) YieldToPattern();
    }

    protected override void OnStart()
    {
        // A pattern added after this movement was created still takes it over.
        if (GetComponent<Pattern>() != null) YieldToPattern();
        else if (m_playAtStart) Play(null, m_timeOffset, 1f);
    }

    /// <summary>A pattern on the object plays the movements itself: one cycle each, when it says.</summary>
    internal void YieldToPattern()
    {
        m_playAtStart = false;
        m_loops = 0;
        m_timeOffset = 0f;
        m_pingpong = false;
    }

    protected override void Update()
    {
        if (!m_active) return;
        // A movement played by another's completion callback counts time from the next frame: the time
        // it was handed already covers this one. Any other play moves in the frame it was made in.
        if (m_playFrame == Engine.Current.Clock.FrameCount) return;
        Advance(Time.DeltaTime);
    }

    // ---- Playing ---------------------------------------------------------

    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier)
    {
        Begin(callback, timeOffset, speedMultiplier, m_reversed);
    }

    /// <summary>Plays the movement the other way round from how it is set.</summary>
    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier)
    {
        Begin(callback, timeOffset, speedMultiplier, !m_reversed);
    }

    /// <summary>Stops and rewinds; with reset the initial pose is put back.</summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset) return;
        var t = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                t.LocalRotation = MathUtil.Euler(m_initial);
                break;
            case TYPE.SCALE:
                t.LocalScale = m_initial;
                break;
            case TYPE.POSITION:
                t.LocalPosition = m_initial;
                break;
            case TYPE.SPLINE:
                if (HasSpline()) t.LocalPosition = m_spline!.GetPoint(0f);
                t.LocalRotation = Quaternion.Identity;
                break;
        }
    }

    /// <summary>Stops where it is; a later play starts over.</summary>
    public void Pause() => m_active = false;

    /// <summary>Used from the next play.</summary>
    public void SetLoops(int loops) => m_loops = loops;

    public void SetMovementTarget(Transform? target) => m_MovementTransform = target;

    public void GrabRotationInitial() => m_initial = MovementTransform.LocalEulerAngles;
    public void GrabRotationEnd() => m_end = MovementTransform.LocalEulerAngles;
    public void GrabScaleInitial() => m_initial = MovementTransform.LocalScale;
    public void GrabScaleEnd() => m_end = MovementTransform.LocalScale;
    public void SetPositionInitial(Vector3 position) => m_initial = position;
    public void SetPositionEnd(Vector3 position) => m_end = position;

    /// <summary>Shifts both ends of the movement.</summary>
    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    /// <summary>The value at a cycle ratio: the curve's factor, held within 0..1, between the two ends.</summary>
    public Vector3 GetValue(float ratio)
    {
        float f = EvaluateCurve(ratio);
        f = f < 0f ? 0f : f > 1f ? 1f : f;
        return m_internalReversed ? Vector3.Lerp(m_end, m_initial, f) : Vector3.Lerp(m_initial, m_end, f);
    }

    /// <summary>Turns the movement transform to look along the spline at parameter s.</summary>
    public void SplineRotation(float distanceAlongSpline)
    {
        var t = MovementTransform;
        var up = SplineTools.Axis(t, m_rotationDirectionVector);
        // The spline's points are used as the local position, so the direction is taken in the same space
        // (world for a world-space path, the path's own otherwise), then turned by the parent into the world.
        var direction = SplineTools.PointSpaceDirection(m_spline!, distanceAlongSpline);
        var parent = t.Parent;
        // As a vector, so a parent scaled unevenly bends the direction as it bends the path.
        if (parent != null) direction = parent.TransformVector(direction);
        if (direction.LengthSquared() < 1e-12f) return;
        t.Rotation = MathUtil.LookRotation(direction, up);
    }

    public Vector3 GetSplinePoint(float t) => m_spline!.GetPoint(t);

    public Vector3 GetSplineDirection(float t)
    {
        var v = m_spline!.GetVelocity(t);
        float length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }

    public int GetSplineCount() => m_spline!.CurveCount;

    public Color GetSplineDirectionColour() => m_directionColour;

    public void SetEditorValues(Color colour) => m_directionColour = colour;

    // ---- Internals -------------------------------------------------------

    private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier, bool reversed)
    {
        m_callback = callback;
        m_speedMultiplier = speedMultiplier;
        m_internalReversed = reversed;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_active = true;
        m_playFrame = s_callbackDepth > 0 ? Engine.CurrentOrNull?.Clock.FrameCount ?? -1 : -1;
        if (m_type == TYPE.SPLINE) HasSpline();
    }

    /// <summary>One frame of the movement: advance, pose, then end the cycle or the movement.</summary>
    internal void Advance(float deltaTime)
    {
        float end = m_duration + m_initialTime;
        // Started past the end of its cycle (an offset longer than a cycle): the cycles it passed are ended
        // first, so this frame's time and pose still count.
        bool pastTheEnd = false;
        if (m_timer >= end && m_duration > 0f)
        {
            // Whole cycles at once (an offset may be many cycles long), then any rounding left over.
            long passed = (long)Math.Min((m_timer - end) / m_duration, int.MaxValue);
            if (m_currentLoops >= 0) passed = Math.Min(passed, m_currentLoops);
            if (passed > 0)
            {
                m_timer -= (float)(passed * (double)m_duration);
                if (m_currentLoops > 0) m_currentLoops -= (int)passed;
                if (m_pingpong && (passed & 1) == 1) m_internalReversed = !m_internalReversed;
            }
            while (m_timer >= end && m_currentLoops != 0)
            {
                m_currentLoops--;
                m_timer -= m_duration;
                if (m_pingpong) m_internalReversed = !m_internalReversed;
            }
            pastTheEnd = m_timer >= end;
        }
        if (m_timer < end || pastTheEnd)
        {
            m_timer += deltaTime * m_speedMultiplier;
            float tau = m_timer;
            if (tau > m_duration && m_initialTime > 0f) tau -= m_duration; // the phase wraps to the cycle's start
            if (m_type != TYPE.DELAY && m_duration > 0f) ApplyPose(MathF.Min(tau / m_duration, 1f));
        }
        if (m_timer < end) return;

        // A frame longer than a cycle ends every cycle it passed, so no time is dropped.
        while (true)
        {
            if (m_currentLoops == 0)
            {
                m_active = false;
                if (m_callback is { } callback)
                {
                    s_callbackDepth++;
                    try
                    {
                        callback(m_timer - end);
                    }
                    finally
                    {
                        s_callbackDepth--;
                    }
                }
                return;
            }
            m_currentLoops--;
            m_timer -= m_duration;
            if (m_pingpong) m_internalReversed = !m_internalReversed;
            if (!(m_duration > 0f) || m_timer < end) return;
        }
    }

    /// <summary>Shows the pose the movement ends a cycle in, played forwards or backwards; for a movement a pattern skips whole.</summary>
    internal void ShowEndPose(bool backwards)
    {
        if (m_type == TYPE.DELAY || !(m_duration > 0f)) return;
        m_internalReversed = backwards ? !m_reversed : m_reversed;
        // A start phase wraps, so the cycle ends where it started.
        float tau = m_initialTime > 0f ? m_initialTime : m_duration;
        ApplyPose(MathF.Min(tau / m_duration, 1f));
    }

    private void ApplyPose(float ratio)
    {
        var t = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                t.LocalRotation = MathUtil.Euler(GetValue(ratio));
                break;
            case TYPE.SCALE:
                t.LocalScale = GetValue(ratio);
                break;
            case TYPE.POSITION:
                t.LocalPosition = GetValue(ratio);
                break;
            case TYPE.SPLINE:
                if (m_spline == null) return;
                float s = EvaluateCurve(m_internalReversed ? 1f - ratio : ratio);
                t.LocalPosition = m_spline.GetPoint(s);
                if (m_orientateToSplineDirection) SplineRotation(s);
                break;
        }
    }

    private float EvaluateCurve(float x)
    {
        var shape = m_curveShape ??= new AnimationCurve(m_curve) { PreWrap = m_curvePreWrap, PostWrap = m_curvePostWrap };
        return shape.Evaluate(x);
    }

    private bool HasSpline()
    {
        if (m_spline != null) return true;
        if (!m_missingSplineLogged)
        {
            m_missingSplineLogged = true;
            GameLog.Error($"Spline is null (spline movement on '{SceneObject.Name}')");
        }
        return false;
    }
}
