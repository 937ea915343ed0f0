using System.Numerics;
using Platform;

/// <summary>What makes an engine this game's: its window title, its data folder and its portrait view.</summary>
public static class GameIdentity
{
    public const string TITLE = "Gulp Lane";
    public const string DATA_FOLDER = "gulp-lane";
    public static readonly Vector2 VIEW = new(540, 960);

    /// <summary>The engine options every run of the game starts from.</summary>
    public static EngineOptions EngineOptions() => new()
    {
        Title = TITLE,
        DataFolderName = DATA_FOLDER,
        ReferenceResolution = VIEW,
        Orientation = ScreenOrientation.Portrait,
    };
}
