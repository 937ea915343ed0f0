/*
 * Builds the level map: a grid of tappable tiles, a page line, a daily button with its record
 * line, and a back button. Build makes the tiles row by row and gathers their parts in lists,
 * which it hands to LevelSelectScreen as arrays in that same order. A tap on a tile goes through
 * its LevelTile, which knows the screen and its own index, while the daily and back buttons call
 * the screen directly. Points, page and daily record start as empty text.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using static UiKit;

/// <summary>The level map: a grid of level tiles (number, best stars, best points) and a back control.</summary>
internal static class LevelSelectTemplate
{
    /// <summary>
    /// Three columns by five rows make 15 tiles, and the lengths of the screen's arrays follow from
    /// these two numbers.
    /// </summary>
    private const int COLUMNS = 3;
    private const int ROWS = 5;
    /// <summary>
    /// A tile and a gap make a step of 246 units, used both for the grid's size and for the tiles'
    /// positions.
    /// </summary>
    private const float TILE = 210f;
    private const float GAP = 36f;

    public static SceneObject Build()
    {
        var root = Root("LevelSelectScreen");
        var screen = root.AddComponent<LevelSelectScreen>();
        var t = root.Transform;
        var bg = Backdrop(t, "Background", ScreenPalette.Cover);
        bg.RaycastTarget = true; // the scene below takes no taps while this is open
        Label(t, "Title", Say("levels.title"), 130, Top, new Vector2(0, -190), new Vector2(900, 170), ScreenPalette.Cream);

        var grid = Node(t, "Grid", Middle, new Vector2(0, -30), new Vector2(COLUMNS * (TILE + GAP), ROWS * (TILE + GAP)));
        var faces = new List<Image>();
        var numbers = new List<Text>();
        var starList = new List<Image>();
        var pointList = new List<Text>();
        for (int row = 0; row < ROWS; row++)
        {
            for (int col = 0; col < COLUMNS; col++)
            {
                // Counts from 1, left to right and then down: row 1, column 2 gives 1 * 3 + 2 + 1
                // = 6.
                int level = row * COLUMNS + col + 1;
                // Centres the grid on its node: columns fall at x = -246, 0 and 246, and rows run
                // from y = 492 down to -492. The row is subtracted because y grows upwards.
                var pos = new Vector2((col - (COLUMNS - 1) / 2f) * (TILE + GAP), ((ROWS - 1) / 2f - row) * (TILE + GAP));
                var tile = Node(grid.Transform, $"Level{level}", Middle, pos, new Vector2(TILE, TILE));
                Image(tile.Transform, "Drop", Middle, new Vector2(0, -10), new Vector2(TILE, TILE), ScreenPalette.Shadow, 44);
                var tileFace = Image(tile.Transform, "Face", Middle, Vector2.Zero, new Vector2(TILE, TILE), ScreenPalette.Panel, 44);
                var number = Label(tile.Transform, "Number", level.ToString(CultureInfo.InvariantCulture), 76, Middle, new Vector2(0, 34), new Vector2(TILE - 20, 90), ScreenPalette.White, fit: true);
                var stars = new Image[3];
                // Offsets of -50, 0 and 50 centre the three stars; at 46 wide they stand 4 units
                // apart.
                for (int k = 0; k < 3; k++)
                    stars[k] = Image(tile.Transform, $"Star{k}", Middle, new Vector2((k - 1) * 50, -26), new Vector2(46, 46), ScreenPalette.Gold, sprite: UiSprites.Star);
                var points = Label(tile.Transform, "Points", "", 34, Middle, new Vector2(0, -72), new Vector2(TILE - 24, 44), ScreenPalette.Cream, shadow: false, fit: true);
                tileFace.RaycastTarget = true; // the tile takes the tap
                var play = tile.AddComponent<LevelTile>();
                play.Screen = screen;
                // Counts from 0, one less than the number first shown, and so matches the tile's
                // place in the Faces, Numbers and Points arrays.
                play.Index = row * COLUMNS + col;
                var tileButton = tile.AddComponent<Button>();
                tileButton.TargetGraphic = tileFace;
                tileButton.AddPersistentListener(play, nameof(LevelTile.Tap));
                faces.Add(tileFace);
                numbers.Add(number);
                // Stars go into one flat list, three to a tile: star k of tile i is at 3 * i + k,
                // so tile 4's last star is at 14.
                starList.AddRange(stars);
                pointList.Add(points);
            }
        }

        // The arrays are copied out only after the loops, when the lists are complete. The order
        // of tiles must stay the same in all four.
        screen.Faces = faces.ToArray();
        screen.Numbers = numbers.ToArray();
        screen.Stars = starList.ToArray();
        screen.Points = pointList.ToArray();
        screen.Page = Label(t, "Page", "", 48, Top, new Vector2(0, -300), new Vector2(900, 70), ScreenPalette.Lilac, shadow: false, fit: true);

        // Its lower edge is at 280, 10 units above the top of the daily button at 270.
        screen.DailyRecord = Label(t, "DailyRecord", "", 44, Bottom, new Vector2(240, 310), new Vector2(460, 60), ScreenPalette.Lilac, shadow: false, fit: true);
        var daily = Node(t, "Daily", Bottom, new Vector2(240, 200), new Vector2(440, 140));
        Image(daily.Transform, "Drop", Middle, new Vector2(0, -10), new Vector2(440, 140), ScreenPalette.Shadow, 70);
        var dailyFace = Image(daily.Transform, "Face", Middle, Vector2.Zero, new Vector2(440, 140), ScreenPalette.Gold, 70);
        dailyFace.RaycastTarget = true;
        Label(daily.Transform, "Caption", Say("levels.daily"), 60, Middle, Vector2.Zero, new Vector2(420, 140), ScreenPalette.Ink, shadow: false);
        daily.AddComponent<Button>().AddPersistentListener(screen, nameof(LevelSelectScreen.PlayDaily));

        // Mirrors the daily button: centres at x = -240 and 240 with a width of 440 leave 40 units
        // between the two.
        var back = Node(t, "Back", Bottom, new Vector2(-240, 200), new Vector2(440, 140));
        Image(back.Transform, "Drop", Middle, new Vector2(0, -10), new Vector2(440, 140), ScreenPalette.Shadow, 70);
        var face = Image(back.Transform, "Face", Middle, Vector2.Zero, new Vector2(440, 140), ScreenPalette.Mint, 70);
        face.RaycastTarget = true; // the button's own graphic takes the tap
        Label(back.Transform, "Caption", Say("levels.back"), 68, Middle, Vector2.Zero, new Vector2(440, 140), ScreenPalette.Ink, shadow: false);
        back.AddComponent<Button>().AddPersistentListener(screen, nameof(LevelSelectScreen.OnBackPressed));
        return root;
    }
}
