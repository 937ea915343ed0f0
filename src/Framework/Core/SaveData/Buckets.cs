/*
 * Three concrete save buckets, each supplying the store key it is saved under and the value keys
 * it owns; loading, saving and the dirty mark all come from BucketBase. AddKeys fills a registry
 * shared between buckets, so value keys must be unique across them: the first bucket to declare a
 * key keeps it, and a later claim only logs an error.
 */
namespace ZQCore.SaveData;

/// <summary>The device's identity.</summary>
public sealed class BucketDevice : BucketBase
{
    /// <summary>
    /// Also begins the file name when damaged text is copied aside, so it may hold only characters
    /// legal in a file name.
    /// </summary>
    public const string BUCKET_KEY = "BUCKET_DEVICE";
    public const string VENDOR_ID = "vendor_id";

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> registry) => AddKey(registry, VENDOR_ID);
}

/// <summary>The usage statistics: boots, sessions, foreground time, plays, versions.</summary>
public sealed class BucketUseStats : BucketBase
{
    public const string BUCKET_KEY = "BUCKET_USE_STATS";
    public const string SESSION_COUNT = "stats_session_count";
    public const string BOOT_COUNT = "stats_boot_count";
    public const string INSTALL_TIME = "stats_install_time";
    public const string SESSION_COUNT_THIS_VERSION = "stats_session_count_this_version";
    public const string BOOT_COUNT_THIS_VERSION = "stats_boot_count_this_version";
    public const string SESSION_FINISHED_TIME_STAMP = "stats_session_finished_time_stamp";
    public const string ACCUMULATIVE_SESSION_TIME = "accumulative_session_time";
    public const string TOTAL_NUMBER_OF_PLAYS = "total_number_of_plays";
    public const string INTERSTITIALS_WATCHED = "interstitials_watched";
    public const string CURRENT_INSTALL_VERSION = "current_install_version";
    public const string ORIGINAL_INSTALL_VERSION = "original_install_version";

    public override string GetBucketKey() => BUCKET_KEY;

    /// <summary>
    /// A new constant needs its own line here to reach the registry; SetValue and GetValue on the
    /// bucket do not check for it.
    /// </summary>
    public override void AddKeys(Dictionary<string, BucketBase> registry)
    {
        AddKey(registry, SESSION_COUNT);
        AddKey(registry, BOOT_COUNT);
        AddKey(registry, INSTALL_TIME);
        AddKey(registry, SESSION_COUNT_THIS_VERSION);
        AddKey(registry, BOOT_COUNT_THIS_VERSION);
        AddKey(registry, SESSION_FINISHED_TIME_STAMP);
        AddKey(registry, ACCUMULATIVE_SESSION_TIME);
        AddKey(registry, TOTAL_NUMBER_OF_PLAYS);
        AddKey(registry, INTERSTITIALS_WATCHED);
        AddKey(registry, CURRENT_INSTALL_VERSION);
        AddKey(registry, ORIGINAL_INSTALL_VERSION);
    }
}

/// <summary>The music and sound-effect switches.</summary>
public sealed class BucketAudio : BucketBase
{
    /// <summary>
    /// Renaming this leaves saved switches under the old entry, where LoadFromDisk no longer looks.
    /// </summary>
    public const string BUCKET_KEY = "Audio";
    public const string MUSIC_ENABLED = "MUSIC_ENABLED";
    public const string SFX_ENABLED = "SFX_ENABLED";
    /// <summary>Both switches start on: a first launch plays music and sounds.</summary>
    public const bool MUSIC_DEFAULT = true;
    /// <summary>
    /// Applies only if the caller passes it to GetValue as the default; a stored false still wins,
    /// because the key is then present.
    /// </summary>
    public const bool SFX_DEFAULT = true;

    public override string GetBucketKey() => BUCKET_KEY;

    public override void AddKeys(Dictionary<string, BucketBase> registry)
    {
        AddKey(registry, MUSIC_ENABLED);
        AddKey(registry, SFX_ENABLED);
    }
}
