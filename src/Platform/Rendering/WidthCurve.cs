namespace Platform;

/// <summary>One key of a <see cref="WidthCurve"/>: a value at a time along the line (0 at the start, 1 at the end).</summary>
public readonly record struct WidthKey(float Time, float Value);

/// <summary>A line's width along its length: keys joined linearly, held flat before the first and after the last. Immutable, so lines may share one.</summary>
[ShareOnClone]
public sealed class WidthCurve
{
    private readonly WidthKey[] m_keys;

    public WidthCurve(params WidthKey[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value)) throw new ArgumentException($"width keys need finite times and values, not {k}", nameof(keys));
        m_keys = (WidthKey[])keys.Clone();
        Array.Sort(m_keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public static WidthCurve Constant(float width) => new(new WidthKey(0f, width));

    /// <summary>From one width at the start to another at the end.</summary>
    public static WidthCurve Linear(float start, float end) => new(new WidthKey(0f, start), new WidthKey(1f, end));

    public ReadOnlySpan<WidthKey> Keys => m_keys;

    public float Evaluate(float t)
    {
        var k = m_keys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].Time) continue;
            var a = k[i - 1];
            var b = k[i];
            float span = b.Time - a.Time;
            return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((t - a.Time) / span);
        }
        return k[^1].Value;
    }
}
