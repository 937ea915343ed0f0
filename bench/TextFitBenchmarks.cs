using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform;

namespace Bench;

/// <summary>
/// A score label written with a new number and laid out, as the HUD does every frame: at its size, with shrink to fit
/// while the number fits, and with a number too long for the box (headless widths).
/// </summary>
[MemoryDiagnoser]
public class TextFitBenchmarks
{
    private HeadlessHost m_host = null!;
    private Text m_plain = null!, m_fits = null!, m_shrinks = null!;
    private long m_n;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        m_plain = Label(canvas, false);
        m_fits = Label(canvas, true);
        m_shrinks = Label(canvas, true);
    }

    private static Text Label(SceneObject canvas, bool fit)
    {
        var so = new SceneObject("Score", canvas.Transform);
        so.AddComponent<RectTransform>().SizeDelta = new Vector2(560, 120);
        var t = so.AddComponent<Text>();
        t.FontSize = 96;
        t.Wrap = false;
        t.FontStyle = FontStyle.Bold;
        t.Alignment = TextAnchor.MiddleRight;
        t.ShrinkToFit = fit;
        t.MinFontSize = 19;
        return t;
    }

    [GlobalCleanup]
    public void Cleanup() => m_host.Dispose();

    private static float Lay(Text t, long value)
    {
        t.SetNumber(value);
        return t.PreferredWidth;
    }

    [Benchmark(Baseline = true)]
    public float Plain() => Lay(m_plain, 100000 + (m_n++ & 1023));

    [Benchmark]
    public float ShrinkToFitFitting() => Lay(m_fits, 100000 + (m_n++ & 1023));

    [Benchmark]
    public float ShrinkToFitShrinking() => Lay(m_shrinks, 1000000000000 + (m_n++ & 1023));
}
