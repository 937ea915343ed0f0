using System.Globalization;
using Platform;
using ZQCore;
using ZQCore.SaveData;

/// <summary>One player setting: its save-data key, its default and the whole numbers it may hold.</summary>
public sealed record Setting(string Key, int Default, int Min, int Max, Func<int, bool>? Allowed = null)
{
    public bool InRange(int value) => value >= Min && value <= Max && (Allowed is null || Allowed(value));
}

/// <summary>
/// The player's settings, each declared once here with its default and range, kept in the "Settings" save-data
/// bucket. A stored value that is not a whole number in its range is put back to its default at load, with one
/// warning, so an edited or damaged file never reaches the game.
/// </summary>
public static class GameSettings
{
    public const int OFF = 0, ON = 1;
    public const int AA_AUTO = 0, AA_ON = 1, AA_OFF = 2;
    public const int HOLD_TO_OPEN = 0, TAP_TO_TOGGLE = 1;

    public static readonly Setting MusicVolume = new("MUSIC_VOLUME", 100, 0, 100);
    public static readonly Setting SoundVolume = new("SFX_VOLUME", 100, 0, 100);
    public static readonly Setting FullScreen = new("FULL_SCREEN", OFF, OFF, ON);
    public static readonly Setting Vsync = new("VSYNC", ON, OFF, ON);
    /// <summary>Auto: off on a software renderer (llvmpipe, softpipe), where 4x multisampling costs most of a frame; on otherwise.</summary>
    public static readonly Setting AntiAliasing = new("ANTI_ALIASING", AA_AUTO, AA_AUTO, AA_OFF);
    public static readonly Setting ReducedMotion = new("REDUCED_MOTION", OFF, OFF, ON);
    /// <summary>The hole's states told apart by lightness and rhythm rather than hue (see <c>HoleLook</c>).</summary>
    public static readonly Setting ColourBlindLook = new("COLOUR_BLIND_LOOK", OFF, OFF, ON);
    public static readonly Setting HoldMode = new("HOLD_MODE", HOLD_TO_OPEN, HOLD_TO_OPEN, TAP_TO_TOGGLE);

    /// <summary>The key that holds the hole, by key code (Space unless the player chose another).</summary>
    public static readonly Setting HoldKey = new("HOLD_KEY", KeyNames.SPACE, KeyNames.SPACE, KeyNames.LAST, KeyNames.CanHold);

    public static readonly IReadOnlyList<Setting> All = new[]
    {
        MusicVolume, SoundVolume, FullScreen, Vsync, AntiAliasing, ReducedMotion, ColourBlindLook, HoldMode, HoldKey,
    };

    /// <summary>Raised after a setting changes, with the setting.</summary>
    public static event Action<Setting> Changed { add => s_changed.Add(value); remove => s_changed.Remove(value); }

    private static readonly CallbackList<Action<Setting>> s_changed = new("GameSettings.Changed");

    public static int Get(Setting s)
    {
        int v = Tovali.GetInt(s.Key, s.Default);
        return s.InRange(v) ? v : s.Default;
    }

    public static bool IsOn(Setting s) => Get(s) == ON;

    /// <summary>Stores a value (held to the setting's range) and tells the listeners.</summary>
    public static void Set(Setting s, int value)
    {
        value = Math.Clamp(value, s.Min, s.Max);
        Tovali.SetInt(s.Key, value);
        s_changed.Raise(s, static (h, x) => h(x));
    }

    /// <summary>Steps a setting to its next value, back to the first after the last.</summary>
    public static void Cycle(Setting s) => Set(s, Get(s) >= s.Max ? s.Min : Get(s) + 1);

    public static bool ReducedMotionOn => IsOn(ReducedMotion);

    /// <summary>The window's anti-aliasing as an engine mode (auto leaves it to the renderer: off on a software one).</summary>
    public static Platform.AntiAliasing AsMode(int antiAliasing) => antiAliasing switch
    {
        AA_ON => Platform.AntiAliasing.On,
        AA_OFF => Platform.AntiAliasing.Off,
        _ => Platform.AntiAliasing.Auto,
    };

    /// <summary>
    /// The stored anti-aliasing in a data folder, read before the store opens (the window needs it first); anything
    /// missing or amiss reads as auto, and the store's own load says what is wrong once it opens.
    /// </summary>
    public static Platform.AntiAliasing StoredAntiAliasing(string dataDir)
    {
        if (SettingsStore.PeekString(dataDir, BucketSettings.BUCKET_KEY) is not { } text) return Platform.AntiAliasing.Auto;
        var table = BucketEnvelope.Decode(text, out _);
        if (table is null || !table.TryGetValue(AntiAliasing.Key, out var value)) return Platform.AntiAliasing.Auto;
        return value is long or int && Convert.ToInt64(value, CultureInfo.InvariantCulture) is var v && v >= AntiAliasing.Min && v <= AntiAliasing.Max
            ? AsMode((int)v)
            : Platform.AntiAliasing.Auto;
    }

    internal static string Describe(object? value) => value switch
    {
        null => "nothing",
        string text => $"\"{text}\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "?",
    };
}

/// <summary>A save-data bucket of declared settings: the player's settings, or the daily challenge's records.</summary>
public sealed class BucketSettings : BucketBase
{
    public const string BUCKET_KEY = "Settings", DAILY_BUCKET_KEY = "Daily";

    private readonly string m_key;
    private readonly IReadOnlyList<Setting> m_settings;

    public BucketSettings() : this(BUCKET_KEY, GameSettings.All) { }

    public BucketSettings(string key, IReadOnlyList<Setting> settings)
    {
        m_key = key;
        m_settings = settings;
    }

    public override string GetBucketKey() => m_key;

    public override void AddKeys(Dictionary<string, BucketBase> registry)
    {
        foreach (var s in m_settings) AddKey(registry, s.Key);
    }

    /// <summary>Every stored value that is not a whole number in its range goes back to its default, one warning each.</summary>
    public override void ProcessDataFromDisk()
    {
        foreach (var s in m_settings)
        {
            if (!m_data.TryGetValue(s.Key, out var value)) continue;
            bool good = value switch
            {
                int i => s.InRange(i),
                long l => l >= s.Min && l <= s.Max && s.InRange((int)l),
                _ => false,
            };
            if (good) continue;
            GameLog.Warning($"The stored setting {s.Key} is {GameSettings.Describe(value)}, not a whole number from {s.Min} to {s.Max}; " +
                $"it is back to its default, {s.Default}.");
            SetValue(s.Key, s.Default);
        }
    }
}

/// <summary>The game's own save-data buckets.</summary>
public sealed class GameSaveData : SaveDataInterface
{
    public override void CreateProjectBuckets(List<BucketBase> buckets)
    {
        buckets.Add(new BucketSettings());
        buckets.Add(new BucketSettings(BucketSettings.DAILY_BUCKET_KEY, DailyChallenge.All));
    }
}
