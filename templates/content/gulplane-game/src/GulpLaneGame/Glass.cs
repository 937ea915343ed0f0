using System.Numerics;
using Platform;

namespace GulpLaneGame;

/// <summary>The play screen's hold control: holding pours, letting go is judged against the band.</summary>
public sealed class Glass : Component
{
    /// <summary>Glasses a second at the first pour; each good pour adds a tenth.</summary>
    public const float BASE_RATE = 0.4f;

    public HoldToFill? Game;
    public Image? Water;
    public RectTransform? Band;
    public Text? ScoreLabel;
    public float Height;

    /// <summary>How full the glass is, 0 to 1.</summary>
    public float Level { get; private set; }

    /// <summary>The band the pour must stop in, as fractions of the glass.</summary>
    public float BandLow { get; private set; }
    public float BandHigh { get; private set; }

    public float Rate => BASE_RATE * (1f + 0.1f * (Game?.Score ?? 0));

    private bool m_waitForRelease;

    protected override void OnStart()
    {
        // The tap that opened this screen is not a pour: a hold counts once the pointer has been up.
        m_waitForRelease = Input.Holding;
        NewBand();
    }

    protected override void Update()
    {
        if (Game is null) return;
        if (m_waitForRelease)
        {
            m_waitForRelease = Input.Holding;
            return;
        }
        if (Input.Holding)
        {
            Level = MathF.Min(1f, Level + Rate * Time.DeltaTime);
            if (Level >= 1f)
            {
                Game.Finish("overflow");
                return;
            }
        }
        else if (Level > 0f)
        {
            if (Level < BandLow || Level > BandHigh)
            {
                Game.Finish("missed");
                return;
            }
            Game.Scored();
            Level = 0f;
            NewBand();
        }
        Show();
    }

    private void NewBand()
    {
        int score = Game?.Score ?? 0;
        float width = MathF.Max(0.07f, 0.2f - 0.015f * score);
        BandLow = GameRandom.Range(0.35f, 0.95f - width);
        BandHigh = BandLow + width;
        Show();
    }

    private void Show()
    {
        if (Water != null) Water.FillAmount = Level;
        if (Band != null)
        {
            Band.AnchoredPosition = new Vector2(0f, BandLow * Height);
            Band.Pivot = new Vector2(0.5f, 0f);
            Band.SizeDelta = new Vector2(Band.SizeDelta.X, (BandHigh - BandLow) * Height);
        }
        ScoreLabel?.SetNumber(Game?.Score ?? 0);
    }
}
