using Platform;

namespace ZQCore.SaveData;

/// <summary>
/// A named group of values kept as one settings-store entry: a small JSON envelope whose "data" is the
/// table's JSON, gzipped and Base64-encoded. Writes change memory and set the dirty mark; the store
/// sees them only at <see cref="SaveToDisk"/>.
/// </summary>
public abstract class BucketBase
{
    public const string KEY_VERSION = "version";
    public const string KEY_COMPRESSED = "compressed";
    public const string KEY_DATA = "data";

    protected Dictionary<string, object?> m_data = new(StringComparer.Ordinal);
    protected bool m_needsSaveToDisk;

    /// <summary>The settings store this bucket lives in; set when the manager registers it.</summary>
    public SettingsStore? Store { get; internal set; }

    /// <summary>Where the last load found damaged text, or null when it loaded cleanly.</summary>
    public BucketDamage? LoadDamage { get; private set; }

    public bool NeedsSaveToDisk => m_needsSaveToDisk;

    /// <summary>The bucket's settings-store key.</summary>
    public abstract string GetBucketKey();

    /// <summary>Declares this bucket's value keys in the registry.</summary>
    public virtual void AddKeys(Dictionary<string, BucketBase> registry)
    {
    }

    public virtual void RemoveAnyOldKeys()
    {
    }

    public virtual void TransferAnyKeysToAnotherBucket()
    {
    }

    /// <summary>Called after every load.</summary>
    public virtual void ProcessDataFromDisk()
    {
    }

    /// <summary>Declares one key; a key another bucket already declared stays with that bucket.</summary>
    protected void AddKey(Dictionary<string, BucketBase> registry, string key)
    {
        if (registry.TryGetValue(key, out var owner))
        {
            GameLog.Error($"Save-data key '{key}' is declared by both {owner.GetBucketKey()} and {GetBucketKey()}; it stays with {owner.GetBucketKey()}.");
            return;
        }
        registry[key] = this;
    }

    public object? GetValue(string key, object? defaultValue, out bool hasKey)
    {
        hasKey = m_data.TryGetValue(key, out var value);
        return hasKey ? value : defaultValue;
    }

    public void SetValue(string key, object? value)
    {
        m_data[key] = value;
        m_needsSaveToDisk = true;
    }

    public void DeleteKey(string key)
    {
        if (m_data.Remove(key)) m_needsSaveToDisk = true;
    }

    /// <summary>Empties the table and removes the store entry; the next save writes an empty bucket.</summary>
    public void DeleteAll()
    {
        m_data.Clear();
        Store?.DeleteKey(GetBucketKey());
        m_needsSaveToDisk = true;
    }

    public Dictionary<string, object?> GetData() => m_data;

    /// <summary>The envelope as a table, or null when the data has a value with no JSON form.</summary>
    public Dictionary<string, object?>? GetCompressedData() => BucketEnvelope.Wrap(m_data);

    /// <summary>Writes the envelope into the store if the bucket is dirty; the dirty mark is cleared either way.</summary>
    public void SaveToDisk()
    {
        if (m_needsSaveToDisk && Store is not null)
        {
            var text = BucketEnvelope.Encode(m_data);
            if (text is null)
            {
                // Keep the mark and the last good entry: a value with no JSON form must not wipe the bucket.
                GameLog.Error($"Save-data bucket {GetBucketKey()} holds a value that cannot be stored; it was not saved.");
                return;
            }
            Store.SetString(GetBucketKey(), text);
        }
        m_needsSaveToDisk = false;
    }

    /// <summary>
    /// Loads the table from the store. Text that does not decode leaves the bucket empty and usable; the
    /// damaged text is copied aside first, and the bucket is marked dirty so that the next save replaces the
    /// store entry with the empty table (otherwise every start would meet the same damage again).
    /// </summary>
    public void LoadFromDisk()
    {
        LoadDamage = null;
        string text = Store?.GetString(GetBucketKey(), "") ?? "";
        if (text.Length == 0)
        {
            ProcessDataFromDisk();
            return;
        }
        var table = BucketEnvelope.Decode(text, out string problem);
        if (table is null)
        {
            m_data = new Dictionary<string, object?>(StringComparer.Ordinal);
            LoadDamage = BucketDamage.SetAside(this, text, problem);
            m_needsSaveToDisk = true;
        }
        else
        {
            m_data = table;
        }
        ProcessDataFromDisk();
    }
}
