/*
 * Keeps named values in memory, grouped into buckets, and carries them to and from the settings
 * store. Initialise has to run first: it creates the buckets, maps value keys to them, loads them,
 * then lets them transfer data and drop old keys. A read or write finds its bucket by the bare
 * key, then addresses the value inside it by key plus sub-key. Longs, lists and dictionaries are
 * held as text. Setters change only the bucket; Save, which also runs on pause and on quit, pushes
 * the buckets into the store and flushes it.
 */
using System.Globalization;
using Platform;

namespace ZQCore.SaveData;

/// <summary>
/// The framework's persistent values, in buckets registered by key. Reads and writes address a value
/// by its key (the bucket that declares it) and an optional sub-key appended without a separator.
/// Writes touch memory only; dirty buckets reach the settings store at the save points.
/// </summary>
public class SaveDataManager
{
    /// <summary>A project's hook to add buckets of its own.</summary>
    public interface IDelegate
    {
        /// <summary>
        /// Fills the list it is given. CreateBuckets calls it after the framework's own buckets are
        /// registered, so a project bucket that repeats one of their bucket keys is ignored.
        /// </summary>
        void CreateProjectBuckets(List<BucketBase> buckets);
    }

    protected IDelegate? m_delegate;
    protected List<BucketBase> m_buckets = new();
    /// <summary>
    /// Bucket key to bucket; AddBucket uses it to detect a second bucket with the same key.
    /// </summary>
    protected Dictionary<string, BucketBase> m_storageKeyBucketDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Value key, without sub-key, to the bucket that declares it. It is filled during Initialise;
    /// until then reads return their defaults and writes are dropped.
    /// </summary>
    protected Dictionary<string, BucketBase> m_keyBucketDict = new(StringComparer.Ordinal);
    private readonly SettingsStore m_store;
    /// <summary>
    /// Keys already reported, so a write repeated every frame logs one error instead of flooding
    /// the log.
    /// </summary>
    private readonly HashSet<string> m_undeclaredWarned = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_nonFiniteWarned = new(StringComparer.Ordinal);

    /// <summary>A manager on the running engine's settings store.</summary>
    public SaveDataManager() : this(Engine.Current.Settings)
    {
    }

    public SaveDataManager(SettingsStore store) => m_store = store;

    public SettingsStore Store => m_store;

    /// <summary>
    /// The live list, not a copy. Initialise builds a new list, so a reference kept across that
    /// call goes stale.
    /// </summary>
    public IReadOnlyList<BucketBase> Buckets => m_buckets;

    /// <summary>Buckets whose stored text did not decode at start-up.</summary>
    public IEnumerable<BucketDamage> LoadDamage
    {
        get
        {
            foreach (var b in m_buckets)
                if (b.LoadDamage is { } d) yield return d;
        }
    }

    public virtual bool WantsServerTransfer() => false;

    /// <summary>Creates, registers and loads the buckets.</summary>
    public void Initialise(IDelegate? del)
    {
        m_delegate = del;
        m_buckets = new List<BucketBase>();
        m_storageKeyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        m_keyBucketDict = new Dictionary<string, BucketBase>(StringComparer.Ordinal);
        CreateBuckets();
        foreach (var b in m_buckets) b.AddKeys(m_keyBucketDict);
        foreach (var b in m_buckets) b.LoadFromDisk();
        // Runs last because a transfer between buckets needs the source and the target both mapped
        // and loaded.
        TransferAnyDataBetweenBuckets();
    }

    public virtual void CreateBuckets()
    {
        AddBucket(new BucketDevice(), false);
        AddBucket(new BucketUseStats(), false);
        AddBucket(new BucketAudio(), false);
        if (m_delegate is null) return;
        var project = new List<BucketBase>();
        m_delegate.CreateProjectBuckets(project);
        foreach (var b in project) AddBucket(b, false);
    }

    public virtual void TransferAnyDataBetweenBuckets()
    {
        // Two passes, so that no bucket removes its old keys before all buckets have had their
        // turn to transfer.
        foreach (var b in m_buckets) b.TransferAnyKeysToAnotherBucket();
        foreach (var b in m_buckets) b.RemoveAnyOldKeys();
    }

    /// <summary>Registers a bucket by its bucket key; an existing one is replaced only when asked.</summary>
    public void AddBucket(BucketBase bucket, bool allowReplaceBucket)
    {
        // Only registers the bucket. Mapping its value keys and loading it happen in Initialise,
        // after CreateBuckets returns, so CreateBuckets is the place to call this from. A
        // replacement goes to the end of the list, not into the old bucket's position.
        string key = bucket.GetBucketKey();
        if (m_storageKeyBucketDict.TryGetValue(key, out var old))
        {
            if (!allowReplaceBucket) return;
            m_buckets.Remove(old);
        }
        bucket.Store = m_store;
        m_buckets.Add(bucket);
        m_storageKeyBucketDict[key] = bucket;
    }

    public BucketBase? GetBucketForKey(string key) => m_keyBucketDict.GetValueOrDefault(key);

    /// <summary>
    /// Key "level" with sub-key "3" gives "level3"; a null or empty sub-key gives the key alone.
    /// </summary>
    private static string FullKey(string key, string? subKey) => string.IsNullOrEmpty(subKey) ? key : key + subKey;

    // ---- Reads ------------------------------------------------------------

    public int GetInt(string key, string? subKey, int defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        var value = bucket.GetValue(FullKey(key, subKey), null, out bool has);
        if (!has) return m_store.GetInt(key, defaultValue); // written straight into the store by older versions
        // A long is narrowed only when it fits: 3000000000 gives the default instead of a wrapped
        // number. A stored value of another type, such as text, also gives the default.
        return value switch
        {
            int i => i,
            long l when l is >= int.MinValue and <= int.MaxValue => (int)l,
            _ => defaultValue,
        };
    }

    /// <summary>
    /// Only a stored 1 reads as true; 0, 2 or -1 read as false. The default travels through GetInt
    /// as 1 or 0.
    /// </summary>
    public bool GetBool(string key, string? subKey, bool defaultValue) => GetInt(key, subKey, defaultValue ? 1 : 0) == 1;

    public float GetFloat(string key, string? subKey, float defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        var value = bucket.GetValue(FullKey(key, subKey), null, out bool has);
        if (!has) return m_store.GetFloat(key, defaultValue);
        // Any numeric type is accepted, as is text in invariant format: "0.5" reads as 0.5
        // whatever the device's language.
        return value switch
        {
            float f => f,
            int i => i,
            long l => l,
            double d => (float)d,
            string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float parsed) => parsed,
            _ => defaultValue,
        };
    }

    public string GetString(string key, string? subKey, string defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        var value = bucket.GetValue(FullKey(key, subKey), null, out bool has);
        if (!has) return m_store.GetString(key, defaultValue);
        return value as string ?? defaultValue;
    }

    /// <summary>
    /// Reads the decimal text that SetLong writes. A value that is missing or not text gives the
    /// default, while text that does not parse gives 0. Unlike the int, float and string reads, it
    /// does not fall back to the settings store.
    /// </summary>
    public long GetLong(string key, string? subKey, long defaultValue)
    {
        var bucket = GetBucketForKey(key);
        if (bucket is null) return defaultValue;
        var value = bucket.GetValue(FullKey(key, subKey), null, out bool has);
        if (!has || value is not string text) return defaultValue;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long parsed) ? parsed : 0;
    }

    public List<T> GetList<T>(string key, string? subKey)
    {
        string text = GetString(key, subKey, "");
        if (text.Length == 0) return new List<T>();
        // Text that does not decode yields an empty list, so callers never receive null.
        return ObjectJson.FromJson<ListSaveHolder<T>>(text)?.savedList ?? new List<T>();
    }

    public Dictionary<K, V> GetDictionary<K, V>(string key, string? subKey) where K : notnull
    {
        var result = new Dictionary<K, V>();
        string text = GetString(key, subKey, "");
        if (text.Length == 0) return result;
        var holder = ObjectJson.FromJson<TemplateDictionary<K, V>>(text);
        if (holder is null) return result;
        // Pairs are taken by position up to the shorter list: three keys with two values give two
        // entries. If a key occurs twice, the later value wins.
        int n = Math.Min(holder.key.Count, holder.value.Count);
        for (int i = 0; i < n; i++) result[holder.key[i]] = holder.value[i];
        return result;
    }

    // ---- Writes -----------------------------------------------------------

    private BucketBase? BucketToWrite(string key)
    {
        // The common gate for setters and DeleteKey: null means no bucket declares the key and the
        // caller skips its change. Add returns false for a key seen before, which limits the error
        // to one per key.
        var bucket = GetBucketForKey(key);
        if (bucket is null && m_undeclaredWarned.Add(key))
            GameLog.Error($"Save-data key '{key}' is declared by no bucket, so what is written to it is lost: a game keeps its own values " +
                "in Platform.Settings, or declares the key in a bucket of its SaveDataInterface.");
        return bucket;
    }

    public void SetInt(string key, string? subKey, int value) => BucketToWrite(key)?.SetValue(FullKey(key, subKey), value);

    public void SetBool(string key, string? subKey, bool value) => SetInt(key, subKey, value ? 1 : 0);

    public void SetFloat(string key, string? subKey, float value)
    {
        var bucket = BucketToWrite(key);
        if (bucket is null) return;
        string full = FullKey(key, subKey);
        // JSON has no NaN or infinity: stored, it would keep the whole bucket from saving for the rest of the run.
        if (!float.IsFinite(value))
        {
            // Tracked by full key, so each sub-key gets its own single warning.
            if (m_nonFiniteWarned.Add(full))
                GameLog.Warning($"Save-data value '{full}' was set to {value.ToString(CultureInfo.InvariantCulture)}, which cannot be stored; it keeps its last value.");
            return;
        }
        bucket.SetValue(full, value);
    }

    /// <summary>
    /// Null is stored as an empty string, so a later read finds a value and does not fall back to
    /// the caller's default.
    /// </summary>
    public void SetString(string key, string? subKey, string value) => BucketToWrite(key)?.SetValue(FullKey(key, subKey), value ?? "");

    /// <summary>
    /// Stored as text, so it must be read back with GetLong; GetInt on such a value returns its
    /// default.
    /// </summary>
    public void SetLong(string key, string? subKey, long value) =>
        BucketToWrite(key)?.SetValue(FullKey(key, subKey), value.ToString(CultureInfo.InvariantCulture));

    public void SetList<T>(string key, string? subKey, List<T> list) =>
        SetString(key, subKey, ObjectJson.ToJson(new ListSaveHolder<T> { savedList = list ?? new List<T>() }));

    /// <summary>
    /// Splits the entries into two parallel lists, which GetDictionary joins again by position. A
    /// null dictionary is stored as an empty one.
    /// </summary>
    public void SetDictionary<K, V>(string key, string? subKey, Dictionary<K, V> dictionary) where K : notnull
    {
        var holder = new TemplateDictionary<K, V>();
        if (dictionary is not null)
        {
            foreach (var (k, v) in dictionary)
            {
                holder.key.Add(k);
                holder.value.Add(v);
            }
        }
        SetString(key, subKey, ObjectJson.ToJson(holder));
    }

    public void DeleteKey(string key, string? subKey) => BucketToWrite(key)?.DeleteKey(FullKey(key, subKey));

    public void DeleteAll()
    {
        foreach (var b in m_buckets) b.DeleteAll();
    }

    // ---- Save points ------------------------------------------------------

    /// <summary>Writes every dirty bucket into the settings store (not yet to disk).</summary>
    public void SaveToDisk()
    {
        foreach (var b in m_buckets) b.SaveToDisk();
    }

    /// <summary>Writes the dirty buckets, then flushes the store to storage.</summary>
    public void Save()
    {
        // The buckets must reach the store before the flush, or the flush would leave out their
        // latest changes.
        SaveToDisk();
        m_store.Flush();
    }

    public void DoOnAppPause(bool paused)
    {
        // Saves on the way into the background only; a resume has nothing to write.
        if (paused) Save();
    }

    public void DoOnAppQuit() => Save();
}
