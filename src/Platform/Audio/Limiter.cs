namespace Platform;

/// <summary>
/// The master bus's peak limiter: a short look-ahead lets the gain come down before a loud
/// burst arrives, and it recovers over a tenth of a second, so a pile of sounds never clips.
/// A soft knee above the ceiling catches whatever the look-ahead did not, so no sample ever
/// reaches full scale. Stereo-linked; allocates nothing once made.
/// </summary>
internal sealed class Limiter
{
    public const float THRESHOLD = 0.89f;   // -1 dB
    public const float CEILING = 0.99f;
    private const int LOOKAHEAD = 64;       // 1.5 ms
    private const float ATTACK = 4f / LOOKAHEAD;
    private const float RELEASE = 1f / (0.1f * SoftwareMixer.OUTPUT_RATE);
    private const float KNEE = 0.9f;

    private readonly float[] m_delay = new float[LOOKAHEAD * 2];
    private int m_at;
    private float m_gain = 1f;
    private float m_hold = 1f;
    private int m_holdLeft;

    /// <summary>Lowest gain applied since the last read (1: the limiter did nothing).</summary>
    public float TakeMinGain()
    {
        float g = m_minGain;
        m_minGain = 1f;
        return g;
    }

    private float m_minGain = 1f;

    /// <summary>Limits interleaved stereo in place; the output runs <see cref="LOOKAHEAD"/> frames behind the input.</summary>
    public void Process(Span<float> stereo)
    {
        int frames = stereo.Length / 2;
        for (int k = 0; k < frames; k++)
        {
            float l = stereo[2 * k], r = stereo[2 * k + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            float need = peak > THRESHOLD ? THRESHOLD / peak : 1f;
            if (need <= m_hold)
            {
                m_hold = need;
                m_holdLeft = LOOKAHEAD;
            }
            else if (--m_holdLeft <= 0)
            {
                m_hold = need;
            }
            m_gain += (m_hold - m_gain) * (m_hold < m_gain ? ATTACK : RELEASE);
            if (m_gain < m_minGain) m_minGain = m_gain;

            int d = 2 * m_at;
            float dl = m_delay[d], dr = m_delay[d + 1];
            m_delay[d] = l;
            m_delay[d + 1] = r;
            if (++m_at == LOOKAHEAD) m_at = 0;
            stereo[2 * k] = Soft(dl * m_gain);
            stereo[2 * k + 1] = Soft(dr * m_gain);
        }
    }

    /// <summary>Above the knee the level bends smoothly toward the ceiling.</summary>
    internal static float Soft(float x)
    {
        float a = MathF.Abs(x);
        if (a <= KNEE) return x;
        float room = CEILING - KNEE;
        float y = KNEE + room * MathF.Tanh((a - KNEE) / room);
        return x < 0f ? -y : y;
    }
}
