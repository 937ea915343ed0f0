using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>
/// A path of cubic Bezier curves joined end to end, optionally closed into a loop, answered by a
/// parameter t from 0 (start) to 1 (end). Curve c uses points 3c to 3c + 3; points at multiples of 3
/// are joints, the others handles, and each joint's mode constrains its two handles.
/// </summary>
public sealed class Spline : BaseBehaviour
{
    /// <summary>Control points in this component's local space.</summary>
    public List<Vector3> m_points = DefaultPoints();

    /// <summary>One mode per joint.</summary>
    public BezierControlPointMode[] m_modes = { BezierControlPointMode.Free, BezierControlPointMode.Free };

    public bool m_loop;

    /// <summary><see cref="GetPoint"/> and <see cref="GetVelocity"/> give each curve a share of t equal to its share of the length.</summary>
    public bool m_distributedEvaluation;

    /// <summary>
    /// With distributed evaluation, equal steps of t cover equal lengths of the whole path, not only each
    /// curve its share: a rider keeps one pace through the joints. Off by default.
    /// </summary>
    public bool m_evenSpacing;

    /// <summary><see cref="GetPoint"/> answers world positions and <see cref="SetControlPoint"/> takes them.</summary>
    public bool m_isInWorldSpace;

    // Display settings for drawing tools.
    public bool m_showDirection;
    public Color m_directionColour = new(0f, 1f, 0f, 1f);
    public int m_stepsPerCurve = 10;
    public float m_directionScale = 0.5f;
    public bool m_renderWhenNotSelected;

    /// <summary>
    /// Fraction of the total length taken by each curve; computed on creation and again after an edit made
    /// through this class. Points changed in the list itself need <see cref="CalculateDistribution"/>.
    /// </summary>
    private float[] m_segmentDistribution = Array.Empty<float>();

    // Length from the start at even steps of the raw parameter, for even spacing; built when first needed.
    [NoClone] private float[]? m_lengthTable;
    [NoClone] private bool m_lengthTableStale = true;
    [NoClone] private bool m_distributionStale;

    private const int LengthSamplesPerCurve = 64;

    private static readonly Vector3 s_handleStep = new(1f, 0f, 0f);

    public int ControlPointCount => m_points.Count;

    public int CurveCount => (m_points.Count - 1) / 3;

    public List<Vector3> Points
    {
        get => m_points;
        set
        {
            m_points = value;
            m_distributionStale = true;
        }
    }

    /// <summary>Closing the path moves the last point onto the first and gives it the first joint's mode.</summary>
    public bool Loop
    {
        get => m_loop;
        set
        {
            m_loop = value;
            m_distributionStale = true;
            if (!value) return;
            m_modes[^1] = m_modes[0];
            SetControlPointLocal(0, m_points[0]);
        }
    }

    /// <summary>The share of the length of each curve, as last computed.</summary>
    public ReadOnlySpan<float> SegmentDistribution => m_segmentDistribution;

    public Vector3 GetControlPoint(int index) => m_points[index];

    public BezierControlPointMode GetControlPointMode(int index) => m_modes[(index + 1) / 3];

    public bool IsInWorldSpace() => m_isInWorldSpace;
    public bool ShowDirection() => m_showDirection;
    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;
    public Color GetDirectionColour() => m_directionColour;
    public float GetDirectionScale() => m_directionScale;
    public int GetDirectionStepSize() => m_stepsPerCurve;

    protected override void OnCreate()
    {
        CalculateDistribution();
    }

    // ---- Evaluation ------------------------------------------------------

    /// <summary>Position on the path: local, or world when the path is in world space.</summary>
    public Vector3 GetPoint(float t)
    {
        int i;
        float s;
        if (t >= 1f) LastCurve(out i, out s);
        else SelectCurve(MapParameter(t), out i, out s);
        var p = Bezier.GetPoint(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], s);
        return m_isInWorldSpace ? Transform.TransformPoint(p) : p;
    }

    /// <summary>
    /// Derivative of the path by its raw Bezier parameter at the place <see cref="GetPoint"/> answers for t
    /// (the same mapping), in the path's own axes (its control points' space) also when the path answers in
    /// world space: callers that face along it turn it themselves.
    /// </summary>
    public Vector3 GetVelocity(float t)
    {
        int i;
        float s;
        if (t >= 1f) LastCurve(out i, out s);
        else SelectCurve(MapParameter(t), out i, out s);
        return Bezier.GetFirstDerivative(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], s);
    }

    /// <summary>Length of the polyline through samples of the raw path between two parameters, in local units.</summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy)
    {
        float a = MathF.Max(0f, MathF.Min(startNormalizedT, endNormalizedT));
        float b = MathF.Min(1f, MathF.Max(startNormalizedT, endNormalizedT));
        if (!(b > a)) return 0f;
        // The same number of samples whatever the range's size.
        float step = (b - a) * AccuracyToStepSize(accuracy);
        var previous = RawPoint(a);
        float length = 0f;
        for (int k = 1; ; k++)
        {
            float t = a + k * step;
            if (!(t < b)) break;
            var p = RawPoint(t);
            length += Vector3.Distance(previous, p);
            previous = p;
        }
        return length + Vector3.Distance(previous, RawPoint(b));
    }

    /// <summary>The sampled point nearest a position (in the space <see cref="GetPoint"/> answers in) and its parameter; t = 1 is not sampled.</summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy)
    {
        normalizedT = -1f;
        var best = Vector3.Zero;
        float bestDistance = float.PositiveInfinity;
        float step = AccuracyToStepSize(accuracy);
        // Counted rather than accumulated, so rounding never adds a sample at t = 1.
        int samples = (int)MathF.Ceiling(1f / step - 1e-4f);
        for (int k = 0; k < samples; k++)
        {
            float t = k * step;
            var p = GetPoint(t);
            float d = Vector3.DistanceSquared(p, worldPos);
            if (d < bestDistance)
            {
                bestDistance = d;
                normalizedT = t;
                best = p;
            }
        }
        return best;
    }

    /// <summary>Sampling step for an accuracy in samples per unit of t: 1/accuracy within 0.001..0.2.</summary>
    public static float AccuracyToStepSize(float accuracy)
    {
        if (!(accuracy > 0f)) return 0.2f;
        return Math.Clamp(1f / accuracy, 0.001f, 0.2f);
    }

    /// <summary>Recomputes each curve's share of the length; the editing methods do it for you.</summary>
    public void CalculateDistribution()
    {
        m_distributionStale = false;
        m_lengthTableStale = true;
        int n = CurveCount;
        if (m_segmentDistribution.Length != n) m_segmentDistribution = new float[Math.Max(0, n)];
        if (n <= 0) return;
        // Each curve is measured with the same number of samples, and the total is their sum, so the
        // shares add up to 1 however many curves there are (one measurement of the whole path would
        // give a long path fewer samples per curve and shortchange its total).
        float total = 0f;
        for (int i = 0; i < n; i++)
        {
            m_segmentDistribution[i] = GetLengthApproximately((float)i / n, (float)(i + 1) / n, 100f);
            total += m_segmentDistribution[i];
        }
        for (int i = 0; i < n; i++)
            m_segmentDistribution[i] = total > 0f ? m_segmentDistribution[i] / total : 1f / n; // a path of no length: equal shares keep positions finite
    }

    // ---- Editing ---------------------------------------------------------

    /// <summary>Moves a point (a world position when the path is in world space); a joint carries its handles along.</summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        if (m_isInWorldSpace) point = Transform.InverseTransformPoint(point);
        SetControlPointLocal(index, point);
        m_distributionStale = true;
    }

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int k = (index + 1) / 3;
        m_modes[k] = mode;
        if (m_loop)
        {
            if (k == 0) m_modes[^1] = mode;
            else if (k == m_modes.Length - 1) m_modes[0] = mode;
        }
        EnforceMode(index);
        m_distributionStale = true;
    }

    /// <summary>Re-applies the joint's mode to the handle opposite the one at (or nearest) index.</summary>
    public void EnforceMode(int index)
    {
        int k = (index + 1) / 3;
        var mode = m_modes[k];
        if (mode == BezierControlPointMode.Free) return;
        if (!m_loop && (k == 0 || k == m_modes.Length - 1)) return;

        int joint = k * 3;
        int fixedIndex, enforcedIndex;
        if (index <= joint)
        {
            fixedIndex = joint - 1;
            enforcedIndex = joint + 1;
        }
        else
        {
            fixedIndex = joint + 1;
            enforcedIndex = joint - 1;
        }
        fixedIndex = WrapHandle(fixedIndex);
        enforcedIndex = WrapHandle(enforcedIndex);

        var middle = m_points[joint];
        var tangent = middle - m_points[fixedIndex];
        if (mode == BezierControlPointMode.Aligned)
        {
            // A handle sitting on its joint gives no direction to align to.
            float length = tangent.Length();
            if (length < 1e-12f) return;
            tangent *= Vector3.Distance(middle, m_points[enforcedIndex]) / length;
        }
        m_points[enforcedIndex] = middle + tangent;
    }

    /// <summary>Splits the curve that ends at joint number <paramref name="point"/> with a new joint halfway between its ends.</summary>
    public void AddPointAtIndex(int point)
    {
        int j = point * 3;
        if (j <= 0 || j > m_points.Count) return;
        var mid = (m_points[j - 3] + m_points[j]) / 2f;
        m_points.InsertRange(j - 1, new[] { mid - s_handleStep, mid, mid + s_handleStep });

        var modes = new BezierControlPointMode[m_modes.Length + 1];
        Array.Copy(m_modes, modes, m_modes.Length);
        modes[^1] = m_modes[^1];
        m_modes = modes;

        EnforceMode(m_points.Count - 4);
        if (m_loop)
        {
            m_points[^1] = m_points[0];
            m_modes[^1] = m_modes[0];
            EnforceMode(0);
        }
        m_distributionStale = true;
    }

    /// <summary>One straight curve from (1, 0, 0) to (4, 0, 0) with free joints.</summary>
    public void Reset()
    {
        m_points = DefaultPoints();
        m_modes = new[] { BezierControlPointMode.Free, BezierControlPointMode.Free };
        m_distributionStale = true;
    }

    /// <summary>Gives a path without points the default shape.</summary>
    public void InitSpline()
    {
        if (m_points is null || m_points.Count == 0) Reset();
    }

    // ---- Internals -------------------------------------------------------

    private static List<Vector3> DefaultPoints() => new() { new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f) };

    private void SetControlPointLocal(int index, Vector3 point)
    {
        if (index % 3 == 0)
        {
            var delta = point - m_points[index];
            int last = m_points.Count - 1;
            if (m_loop)
            {
                if (index == 0)
                {
                    m_points[1] += delta;
                    m_points[last - 1] += delta;
                    m_points[last] = point;
                }
                else if (index == last)
                {
                    m_points[0] = point;
                    m_points[1] += delta;
                    m_points[index - 1] += delta;
                }
                else
                {
                    m_points[index - 1] += delta;
                    m_points[index + 1] += delta;
                }
            }
            else
            {
                if (index > 0) m_points[index - 1] += delta;
                if (index + 1 < m_points.Count) m_points[index + 1] += delta;
            }
        }
        m_points[index] = point;
        EnforceMode(index);
    }

    private int WrapHandle(int index)
    {
        if (index < 0) return m_points.Count - 2;
        if (index >= m_points.Count) return 1;
        return index;
    }

    private void LastCurve(out int firstPoint, out float s)
    {
        firstPoint = m_points.Count - 4;
        s = 1f;
    }

    private void SelectCurve(float t, out int firstPoint, out float s)
    {
        int n = CurveCount;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        float x = t * n;
        int c = (int)x;
        if (c >= n)
        {
            // t' reached 1 (a distributed t at the end, or rounding): the end of the last curve.
            LastCurve(out firstPoint, out s);
            return;
        }
        s = x - c;
        firstPoint = c * 3;
    }

    private Vector3 RawPoint(float t)
    {
        int i;
        float s;
        if (t >= 1f) LastCurve(out i, out s);
        else SelectCurve(t, out i, out s);
        return Bezier.GetPoint(m_points[i], m_points[i + 1], m_points[i + 2], m_points[i + 3], s);
    }

    /// <summary>The raw parameter <see cref="GetPoint"/> and <see cref="GetVelocity"/> evaluate for t (below 1).</summary>
    private float MapParameter(float t)
    {
        if (!m_distributedEvaluation) return t;
        if (m_distributionStale || m_segmentDistribution.Length != CurveCount) CalculateDistribution();
        return m_evenSpacing ? EvenlySpaced(t) : Distribute(t);
    }

    /// <summary>The raw parameter at which the length from the start is the share t of the whole path's length.</summary>
    private float EvenlySpaced(float t)
    {
        if (m_lengthTableStale) BuildLengthTable();
        var table = m_lengthTable!;
        int last = table.Length - 1;
        float total = table[last];
        if (!(total > 0f)) return t; // a path of no length: any parameter is the same place
        if (t <= 0f) return 0f;
        float target = t * total;
        if (target >= total) return 1f;
        // First sample at or beyond the target; the parameter is interpolated between it and the one before.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (table[mid] < target) lo = mid;
            else hi = mid;
        }
        float span = table[hi] - table[lo];
        float f = span > 0f ? (target - table[lo]) / span : 0f;
        return (lo + f) / last;
    }

    private void BuildLengthTable()
    {
        int samples = Math.Max(1, CurveCount) * LengthSamplesPerCurve;
        // Kept while the curve count stays, so editing a path and reading it again allocates nothing.
        if (m_lengthTable is null || m_lengthTable.Length != samples + 1) m_lengthTable = new float[samples + 1];
        var table = m_lengthTable;
        m_lengthTableStale = false;
        var previous = RawPoint(0f);
        for (int k = 1; k <= samples; k++)
        {
            var p = RawPoint((float)k / samples);
            table[k] = table[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
    }

    /// <summary>Maps t so that each curve gets a share of it equal to its share of the length.</summary>
    private float Distribute(float t)
    {
        var d = m_segmentDistribution;
        int n = d.Length;
        if (n == 0) return t;
        float w = 1f / n;
        // A curve of no length (a duplicated joint) takes no share of t, and dividing by its share would give NaN:
        // a first one stands at the start, a last one at the end. One in between is never chosen by the loop
        // (t is already beyond what came before it).
        if (t <= d[0]) return d[0] > 0f ? w * (t / d[0]) : 0f;
        float before = d[0];
        int i = 1;
        for (; i < n; i++)
        {
            if (before + d[i] >= t) break;
            before += d[i];
        }
        if (i >= n)
        {
            // Rounding left t beyond the sum: the last curve, whose mapped value may reach 1.
            i = n - 1;
            before -= d[i];
            if (!(d[i] > 0f)) return 1f;
        }
        return w * i + w * ((t - before) / d[i]);
    }
}
