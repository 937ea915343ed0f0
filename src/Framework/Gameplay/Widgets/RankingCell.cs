/*
 * Writes one participant's data into the texts and images of a list row. RankingWidget clones a
 * template cell for each ranked player and calls Init once on the clone, passing the list index as
 * the position. Unassigned images and the name text are skipped.
 */
using Platform;
using ZQCore.Utils;

namespace ZQGameplay;

/// <summary>One row of a full ranking list: name, points, 1-based place with podium colours.</summary>
public sealed class RankingCell : BaseBehaviour
{
    public string m_pointsSuffix = "pts";
    public string m_pointsPrefix = "$";
    public Image? m_renderer;
    public Text? m_name;
    public Text? m_points;
    public Text? m_position;
    public bool m_colorLocalPlayerDifferent;
    public Color m_otherColor = RankingColors.Black;
    public Color m_playerColor = RankingColors.Grey;
    public bool m_colorWinningPositions = true;
    public Color m_firstColor = RankingColors.Yellow;
    public Color m_secondColor = RankingColors.Grey;
    public Color m_thirdColor = RankingColors.Magenta;
    public Color m_normalColor = RankingColors.Black;

    /// <summary>Fills the cell; <paramref name="position"/> is 0-based.</summary>
    public void Init(string name, int points, int position, bool isPlayer)
    {
        if (m_name != null) m_name.Value = name;
        WidgetText.Number(m_points, points, m_pointsPrefix, m_pointsSuffix, false);
        // With the switch off, the background keeps the colour it already has.
        if (m_colorLocalPlayerDifferent && m_renderer != null) m_renderer.Color = isPlayer ? m_playerColor : m_otherColor;
        WidgetText.Number(m_position, position + 1, null, null, false);
        // Chosen by the 0-based position, while the text shows one more: position 2 reads 3 and
        // gets the third colour, position 3 the normal one.
        if (m_colorWinningPositions && m_position != null)
            m_position.Color = position switch { 0 => m_firstColor, 1 => m_secondColor, 2 => m_thirdColor, _ => m_normalColor };
    }
}
