using System.Numerics;
using Platform;
using ZQGameplay;
using static UiKit;

/// <summary>The progression pieces the start and level-complete screens share: the coin pill, the level pill and the rivals board.</summary>
internal static class ProgressionParts
{
    /// <summary>A pill with a gold coin and the bank balance counting to each new value.</summary>
    public static CoinWidget Coins(Transform parent, Vector2 pos, float width = 400)
    {
        // Inactive while it is wired: the widget reads its label on creation.
        var pill = Node(parent, "Coins", Middle, pos, new Vector2(width, 120));
        pill.SetActive(false);
        Image(pill.Transform, "Drop", Middle, new Vector2(0, -8), new Vector2(width, 120), ScreenPalette.Shadow, 60);
        Image(pill.Transform, "Pill", Middle, Vector2.Zero, new Vector2(width, 120), ScreenPalette.PanelDeep, 60);
        var coinX = -width / 2 + 62;
        Image(pill.Transform, "CoinRim", Middle, new Vector2(coinX, 0), new Vector2(84, 84), ScreenPalette.Orange, sprite: UiSprites.Disc);
        Image(pill.Transform, "CoinFace", Middle, new Vector2(coinX, 0), new Vector2(64, 64), ScreenPalette.Gold, sprite: UiSprites.Disc);
        var widget = pill.AddComponent<CoinWidget>();
        widget.m_currentMoney = Label(pill.Transform, "Balance", "0", 64, Middle, new Vector2(40, 0), new Vector2(width - 150, 90), ScreenPalette.White,
            shadow: false, align: TextAnchor.MiddleLeft, fit: true);
        widget.m_currentMoney.Typeface = Typeface.Display;
        pill.AddComponent<WidgetLanguage>().Coins = widget;
        pill.SetActive(true);
        return widget;
    }

    /// <summary>A pill with the experience level and a bar filling toward the next.</summary>
    public static ExperienceWidget Level(Transform parent, Vector2 pos, float width = 400)
    {
        var pill = Node(parent, "Experience", Middle, pos, new Vector2(width, 120));
        pill.SetActive(false);
        Image(pill.Transform, "Drop", Middle, new Vector2(0, -8), new Vector2(width, 120), ScreenPalette.Shadow, 60);
        Image(pill.Transform, "Pill", Middle, Vector2.Zero, new Vector2(width, 120), ScreenPalette.PanelDeep, 60);
        var widget = pill.AddComponent<ExperienceWidget>();
        widget.m_prefix = Strings.Get(WidgetLanguage.LEVEL_KEY);
        pill.AddComponent<WidgetLanguage>().Experience = widget;
        widget.m_levelText = Label(pill.Transform, "Level", "LV 1", 46, Middle, new Vector2(-width / 2 + 100, 0), new Vector2(170, 70), ScreenPalette.Mint,
            shadow: false);
        widget.m_levelText.Typeface = Typeface.Display;
        float barWidth = width - 230;
        Bar(pill.Transform, "Track", new Vector2(80, 0), new Vector2(barWidth, 34), ScreenPalette.Track, 1f);
        widget.m_progressImage = Bar(pill.Transform, "Fill", new Vector2(80, 0), new Vector2(barWidth, 34), ScreenPalette.Mint, 0f);
        pill.SetActive(true);
        return widget;
    }

    /// <summary>The rivals board: four live rows and an extra row with the player's place when below them.</summary>
    public static (SceneObject board, Text caption) RivalsBoard(Transform parent, Vector2 pos)
    {
        const int ROWS = 4;
        const float W = 760, ROW_H = 62;
        var board = Node(parent, "Rivals", Middle, pos, new Vector2(W, 500));
        board.SetActive(false);
        var caption = Label(board.Transform, "Caption", Say(LevelRewards.RIVALS_KEY, new[] { LevelRewards.RIVALS_KEY, LevelRewards.RIVALS_BEST_KEY }, new[] { "1234567" }), 36, Top, new Vector2(0, -26), new Vector2(W, 50), ScreenPalette.Lilac, shadow: false);
        var w = board.AddComponent<RealTimeRankingWidget>();
        w.m_elements = new SceneObject[ROWS];
        w.m_rankingRenderers = new Image[ROWS];
        w.m_rankingNames = new Text[ROWS];
        w.m_rankingPoints = new Text[ROWS];
        w.m_pointsSuffix = "";
        // The widget colours a row's back and name only: the back is the row's edge, under a dark face that the place
        // colours and the white points read on, so the player's row is marked by a mint edge and a mint name.
        w.m_playerColor = ScreenPalette.Mint;
        w.m_otherColor = ScreenPalette.RowFace;
        w.m_playerTextColour = ScreenPalette.Mint;
        w.m_otherPlayerTextColour = ScreenPalette.White;
        for (int i = 0; i < ROWS; i++)
        {
            var (row, name, points) = Row(board.Transform, "Row" + i, new Vector2(0, -90 - i * (ROW_H + 8)), W, ROW_H, w.m_otherColor,
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), i switch { 0 => ScreenPalette.Gold, 1 => ScreenPalette.Lilac, 2 => ScreenPalette.PinkLight, _ => ScreenPalette.WhiteSoft });
            w.m_elements[i] = row.SceneObject;
            w.m_rankingRenderers[i] = row;
            w.m_rankingNames[i] = name;
            w.m_rankingPoints[i] = points;
        }
        // The player's place below the rows, marked as their row above would be.
        var (extra, extraName, extraPoints) = Row(board.Transform, "Extra", new Vector2(0, -90 - ROWS * (ROW_H + 8) - 6), W, ROW_H, ScreenPalette.Mint, "", ScreenPalette.WhiteSoft);
        extraName.Color = ScreenPalette.Mint;
        w.m_extraElement = extra.SceneObject;
        w.m_rankingExtraRenderer = extra;
        w.m_rankingExtraName = extraName;
        w.m_rankingExtraPoints = extraPoints;
        w.m_extraRank = extra.Transform.Find("Place")!.SceneObject.GetComponent<Text>();
        board.SetActive(true);
        return (board, caption);
    }

    private static (Image row, Text name, Text points) Row(Transform parent, string id, Vector2 pos, float width, float height, Color edge, string place, Color placeColor)
    {
        const float EDGE = 8;
        var row = Image(parent, id, Top, pos, new Vector2(width, height), edge, height / 2f);
        Image(row.Transform, "Face", Middle, Vector2.Zero, new Vector2(width - 2 * EDGE, height - 2 * EDGE), ScreenPalette.RowFace, height / 2f - EDGE);
        var placeText = Label(row.Transform, "Place", place, 40, Middle, new Vector2(-width / 2 + 50, 0), new Vector2(80, height), placeColor, shadow: false);
        placeText.Typeface = Typeface.Display;
        var name = Label(row.Transform, "Name", "", 38, Middle, new Vector2(-20, 0), new Vector2(width - 300, height), ScreenPalette.White, shadow: false,
            align: TextAnchor.MiddleLeft, bold: false);
        name.Typeface = Typeface.Text;
        var points = Label(row.Transform, "Points", "", 38, Middle, new Vector2(width / 2 - 110, 0), new Vector2(180, height), ScreenPalette.White, shadow: false,
            align: TextAnchor.MiddleRight, fit: true);
        return (row, name, points);
    }
}
