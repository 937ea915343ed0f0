namespace Platform;

/// <summary>The window's size, place and full-screen switch as the settings store keeps them between runs.</summary>
public readonly record struct WindowState(WindowRect Rect, bool FullScreen)
{
    public const string X_KEY = "WINDOW_X";
    public const string Y_KEY = "WINDOW_Y";
    public const string WIDTH_KEY = "WINDOW_WIDTH";
    public const string HEIGHT_KEY = "WINDOW_HEIGHT";
    public const string FULL_SCREEN_KEY = "WINDOW_FULL_SCREEN";

    /// <summary>The stored state, or null when none was stored (or only part of it).</summary>
    public static WindowState? Load(SettingsStore settings)
    {
        if (!settings.HasKey(X_KEY) || !settings.HasKey(Y_KEY) || !settings.HasKey(WIDTH_KEY) || !settings.HasKey(HEIGHT_KEY)) return null;
        var rect = new WindowRect(settings.GetInt(X_KEY), settings.GetInt(Y_KEY), settings.GetInt(WIDTH_KEY), settings.GetInt(HEIGHT_KEY));
        return new WindowState(rect, settings.GetInt(FULL_SCREEN_KEY) != 0);
    }

    /// <summary>Stores the state, writing only the values that changed (each write marks the store for saving).</summary>
    public void Save(SettingsStore settings)
    {
        Put(settings, X_KEY, Rect.X);
        Put(settings, Y_KEY, Rect.Y);
        Put(settings, WIDTH_KEY, Rect.Width);
        Put(settings, HEIGHT_KEY, Rect.Height);
        Put(settings, FULL_SCREEN_KEY, FullScreen ? 1 : 0);
    }

    private static void Put(SettingsStore settings, string key, int value)
    {
        if (!settings.HasKey(key) || settings.GetInt(key) != value) settings.SetInt(key, value);
    }
}
