using System.Text.Json;
using System.Text.Json.Serialization;

namespace ZQCore.SaveData;

/// <summary>A list value as stored in a bucket: {"savedList":[...]}.</summary>
public sealed class ListSaveHolder<T>
{
    public List<T> savedList = new();
}

/// <summary>A dictionary value as stored in a bucket: {"key":[...],"value":[...]}, paired by position.</summary>
public sealed class TemplateDictionary<K, V>
{
    public List<K> key = new();
    public List<V> value = new();
}

/// <summary>Objects to JSON by their public fields, for list and dictionary values.</summary>
public static class ObjectJson
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    public static string ToJson<T>(T value) => System.Text.Json.JsonSerializer.Serialize(value, s_options);

    /// <summary>The object of a JSON text, or null when the text does not fit the type.</summary>
    public static T? FromJson<T>(string json) where T : class
    {
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<T>(json, s_options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Platform.GameLog.Warning($"A stored {typeof(T).Name} value could not be read ({e.Message.Split('\n')[0]}); using an empty one.");
            return null;
        }
    }
}
