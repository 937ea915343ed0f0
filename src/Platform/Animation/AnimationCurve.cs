namespace Platform;

/// <summary>
/// A float over time from keyframes with cubic Hermite segments. An infinite tangent on either
/// side of a segment makes it a step that holds the earlier key's value.
/// </summary>
[ShareOnClone]
public sealed class AnimationCurve
{
    private Keyframe[] m_keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys) Validate(k);
        m_keys = (Keyframe[])keys.Clone();
        Array.Sort(m_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Before the first key.</summary>
    public CurveWrap PreWrap { get; set; } = CurveWrap.Clamp;

    /// <summary>After the last key.</summary>
    public CurveWrap PostWrap { get; set; } = CurveWrap.Clamp;

    public int KeyCount => m_keys.Length;

    public Keyframe this[int index] => m_keys[index];

    /// <summary>A copy of the keys, earliest first.</summary>
    public Keyframe[] Keys => (Keyframe[])m_keys.Clone();

    /// <summary>Time of the first key (0 when empty).</summary>
    public float StartTime => m_keys.Length == 0 ? 0f : m_keys[0].Time;

    /// <summary>Time of the last key (0 when empty).</summary>
    public float EndTime => m_keys.Length == 0 ? 0f : m_keys[^1].Time;

    /// <summary>Adds a key in time order and returns its index; a key at the same time is replaced.</summary>
    public int AddKey(Keyframe key)
    {
        Validate(key);
        int i = 0;
        while (i < m_keys.Length && m_keys[i].Time < key.Time) i++;
        if (i < m_keys.Length && m_keys[i].Time == key.Time)
        {
            m_keys[i] = key;
            return i;
        }
        var keys = new Keyframe[m_keys.Length + 1];
        Array.Copy(m_keys, 0, keys, 0, i);
        keys[i] = key;
        Array.Copy(m_keys, i, keys, i + 1, m_keys.Length - i);
        m_keys = keys;
        return i;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    /// <summary>One value held from t0 to t1.</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>From v0 to v1 with flat ends (smooth start and stop).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Steps through the values at the given times, holding each until the next.</summary>
    public static AnimationCurve Steps(params (float time, float value)[] steps)
    {
        var keys = new Keyframe[steps.Length];
        for (int i = 0; i < steps.Length; i++)
            keys[i] = new Keyframe(steps[i].time, steps[i].value, float.PositiveInfinity, float.PositiveInfinity);
        return new AnimationCurve(keys);
    }

    /// <summary>The curve's value at a time; 0 for a curve without keys.</summary>
    public float Evaluate(float time)
    {
        var keys = m_keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys[0].Value;

        float start = keys[0].Time;
        float end = keys[n - 1].Time;
        if (time < start) time = Wrap(time, start, end, PreWrap);
        else if (time > end) time = Wrap(time, start, end, PostWrap);
        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[n - 1].Value;

        // Last key at or before time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        return Segment(in keys[lo], in keys[hi], time);
    }

    private static float Segment(in Keyframe a, in Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        // h00 = 1 - h01, written so that equal keys with flat tangents give their value exactly.
        return a.Value + h01 * (b.Value - a.Value) + h10 * dt * a.OutTangent + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float end, CurveWrap mode)
    {
        float span = end - start;
        if (mode == CurveWrap.Clamp || span <= 0f) return time;
        float local = (time - start) % span;
        if (local < 0f) local += span;
        if (mode == CurveWrap.Loop) return start + local;
        // Ping-pong: even spans run forwards, odd spans backwards.
        float cycles = MathF.Floor((time - start) / span);
        bool backwards = ((long)cycles & 1) != 0;
        return backwards ? end - local : start + local;
    }

    private static void Validate(Keyframe k)
    {
        if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
            throw new ArgumentException($"A keyframe needs a finite time and value (got time {k.Time}, value {k.Value}).");
        if (float.IsNaN(k.InTangent) || float.IsNaN(k.OutTangent))
            throw new ArgumentException($"The keyframe at time {k.Time} has a NaN tangent.");
    }
}
