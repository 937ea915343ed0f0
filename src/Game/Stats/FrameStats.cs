/// <summary>
/// A fixed ring of recent frames (milliseconds of work and the real interval since the previous frame),
/// with the median, percentiles, worst and rate over all of it or over the newest stretch of time.
/// Adding and summarising allocate nothing: the sort works in a scratch array made with the ring.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] m_ms;
    private readonly double[] m_interval;
    private readonly double[] m_scratch;
    private int m_next;
    private int m_count;

    public FrameStats(int capacity = 256)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity), capacity, "a frame ring needs room for at least one frame");
        m_ms = new double[capacity];
        m_interval = new double[capacity];
        m_scratch = new double[capacity];
    }

    public int Capacity => m_ms.Length;

    /// <summary>Frames held now (at most the capacity; the oldest give way).</summary>
    public int Count => m_count;

    /// <summary>Records a frame: its milliseconds and the real seconds since the frame before (its own length when unknown).</summary>
    public void Add(double frameMs, double intervalSeconds)
    {
        if (double.IsNaN(frameMs) || frameMs < 0) frameMs = 0;
        if (double.IsNaN(intervalSeconds) || intervalSeconds < 0) intervalSeconds = 0;
        m_ms[m_next] = frameMs;
        m_interval[m_next] = intervalSeconds;
        m_next = (m_next + 1) % m_ms.Length;
        if (m_count < m_ms.Length) m_count++;
    }

    /// <summary>Records a frame whose interval is its own length (headless runs, where frames follow back to back).</summary>
    public void Add(double frameMs) => Add(frameMs, frameMs / 1000.0);

    public void Clear()
    {
        m_next = 0;
        m_count = 0;
    }

    /// <summary>Every frame held.</summary>
    public FrameSummary Summarize() => Summarize(m_count);

    /// <summary>
    /// The newest frames whose intervals add up to at most the given seconds (at least the newest one,
    /// when any is held).
    /// </summary>
    public FrameSummary SummarizeLast(double seconds)
    {
        int n = 0;
        double covered = 0;
        while (n < m_count)
        {
            double next = covered + m_interval[Index(n)];
            if (n > 0 && next > seconds + 1e-9) break;
            covered = next;
            n++;
        }
        return Summarize(n);
    }

    /// <summary>The given percentile (0 to 1) of every frame held, interpolated between neighbouring ranks; 0 when empty.</summary>
    public double Percentile(double p)
    {
        int n = Sort(m_count, out _);
        return PercentileOfSorted(n, p);
    }

    private FrameSummary Summarize(int newest)
    {
        int n = Sort(newest, out double seconds);
        if (n == 0) return default;
        return new FrameSummary(n, seconds, PercentileOfSorted(n, 0.5), PercentileOfSorted(n, 0.99), m_scratch[n - 1]);
    }

    // Copies the newest frames into the scratch array, sorted; returns how many and the time they cover.
    private int Sort(int newest, out double seconds)
    {
        seconds = 0;
        for (int i = 0; i < newest; i++)
        {
            int k = Index(i);
            m_scratch[i] = m_ms[k];
            seconds += m_interval[k];
        }
        Array.Sort(m_scratch, 0, newest);
        return newest;
    }

    private double PercentileOfSorted(int n, double p)
    {
        if (n == 0) return 0;
        if (!(p > 0)) return m_scratch[0];
        if (p >= 1) return m_scratch[n - 1];
        double pos = p * (n - 1);
        int lo = (int)pos;
        int hi = Math.Min(lo + 1, n - 1);
        return m_scratch[lo] + (m_scratch[hi] - m_scratch[lo]) * (pos - lo);
    }

    // The i-th newest frame's slot (0 = the newest).
    private int Index(int i)
    {
        int k = m_next - 1 - i;
        return k < 0 ? k + m_ms.Length : k;
    }
}
