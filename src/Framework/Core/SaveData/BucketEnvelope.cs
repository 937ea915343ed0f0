using System.IO.Compression;
using System.Text;
using ZQCore.Utils;

namespace ZQCore.SaveData;

/// <summary>The stored form of a bucket: {"version", "compressed": true, "data": Base64 of gzip of the table's JSON}.</summary>
public static class BucketEnvelope
{
    /// <summary>A bucket larger than this when unpacked is refused as damaged (a gzip bomb must not eat the memory).</summary>
    public const int MAX_UNPACKED_BYTES = 16 * 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(false, true);

    /// <summary>The envelope table of a bucket's table, or null when the table has no JSON form.</summary>
    public static Dictionary<string, object?>? Wrap(Dictionary<string, object?> data)
    {
        var json = JsonSerializer.JsonEncode(data);
        if (json is null) return null;
        return new Dictionary<string, object?>(3, StringComparer.Ordinal)
        {
            [BucketBase.KEY_VERSION] = EmbededVersion.Version,
            [BucketBase.KEY_COMPRESSED] = true,
            [BucketBase.KEY_DATA] = Convert.ToBase64String(Compress(s_utf8.GetBytes(json))),
        };
    }

    /// <summary>The envelope's JSON text, or null when the table has no JSON form.</summary>
    public static string? Encode(Dictionary<string, object?> data)
    {
        var envelope = Wrap(data);
        return envelope is null ? null : JsonSerializer.JsonEncode(envelope);
    }

    /// <summary>
    /// The table inside a stored text, or null with a one-line problem. An envelope without a true
    /// "compressed" member is the table itself (the older, uncompressed form).
    /// </summary>
    public static Dictionary<string, object?>? Decode(string text, out string problem)
    {
        var outer = JsonSerializer.JsonDecode(text, out bool ok);
        if (!ok)
        {
            problem = "it is not valid JSON";
            return null;
        }
        if (outer is not Dictionary<string, object?> envelope)
        {
            problem = "it is not a JSON object";
            return null;
        }
        if (!envelope.TryGetValue(BucketBase.KEY_COMPRESSED, out var compressed) || compressed is not true)
        {
            problem = "";
            return envelope;
        }
        if (!envelope.TryGetValue(BucketBase.KEY_DATA, out var dataValue) || dataValue is not string data)
        {
            problem = "its \"data\" member is missing or not a text";
            return null;
        }
        byte[] packed;
        try
        {
            packed = Convert.FromBase64String(data);
        }
        catch (FormatException)
        {
            problem = "its \"data\" member is not valid Base64";
            return null;
        }
        if (!TryDecompress(packed, out var bytes, out problem)) return null;
        string json;
        try
        {
            json = s_utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "its unpacked data is not UTF-8";
            return null;
        }
        var inner = JsonSerializer.JsonDecode(json, out ok);
        if (!ok)
        {
            problem = "its unpacked data is not valid JSON";
            return null;
        }
        if (inner is not Dictionary<string, object?> table)
        {
            problem = "its unpacked data is not a JSON object";
            return null;
        }
        problem = "";
        return table;
    }

    public static byte[] Compress(byte[] bytes)
    {
        using var output = new MemoryStream(bytes.Length / 2 + 64);
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            gzip.Write(bytes, 0, bytes.Length);
        return output.ToArray();
    }

    private static bool TryDecompress(byte[] packed, out byte[] bytes, out string problem)
    {
        bytes = Array.Empty<byte>();
        try
        {
            using var input = new MemoryStream(packed, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream(packed.Length * 4 + 64);
            var buffer = new byte[8192];
            int n;
            while ((n = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + n > MAX_UNPACKED_BYTES)
                {
                    problem = $"its data unpacks to more than {MAX_UNPACKED_BYTES / (1024 * 1024)} MB";
                    return false;
                }
                output.Write(buffer, 0, n);
            }
            if (packed.Length == 0)
            {
                problem = "its \"data\" member is empty";
                return false;
            }
            bytes = output.ToArray();
            problem = "";
            return true;
        }
        catch (InvalidDataException)
        {
            problem = "its \"data\" member is not valid gzip";
            return false;
        }
    }
}
