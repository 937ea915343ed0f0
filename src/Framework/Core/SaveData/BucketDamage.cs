using System.Globalization;
using System.Text;
using ZQCore.Utils;
using Platform;

namespace ZQCore.SaveData;

/// <summary>A bucket whose stored text did not decode at load, and where that text was kept.</summary>
public sealed class BucketDamage
{
    private BucketDamage(string bucketKey, string problem, string keptAt)
    {
        BucketKey = bucketKey;
        Problem = problem;
        KeptAt = keptAt;
    }

    public string BucketKey { get; }

    /// <summary>One line saying what was wrong.</summary>
    public string Problem { get; }

    /// <summary>The file the text was copied to, or the store key it was copied under.</summary>
    public string KeptAt { get; }

    /// <summary>The store key a damaged text goes under when the store has no folder to put a file in.</summary>
    public static string AsideKey(string bucketKey) => bucketKey + ".damaged";

    internal static BucketDamage SetAside(BucketBase bucket, string text, string problem)
    {
        string key = bucket.GetBucketKey();
        string keptAt = AsideKey(key);
        string? settingsFile = bucket.Store?.FilePath;
        bool written = false;
        if (settingsFile is not null)
        {
            string folder = Path.GetDirectoryName(settingsFile)!;
            // Unique per load, so two damaged starts in a row keep both copies.
            string stamp = TimeUtils.UtcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
            string file = Path.Combine(folder, $"{key}.damaged-{stamp}-{Guid.NewGuid().ToString("N")[..6]}.txt");
            try
            {
                File.WriteAllText(file, text, new UTF8Encoding(false));
                keptAt = file;
                written = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                GameLog.Warning($"The damaged save data {key} could not be copied to {file} ({e.Message}); it is kept in the settings under {keptAt}.");
            }
        }
        if (!written) bucket.Store?.SetString(keptAt, text);
        GameLog.Warning($"Save data {key} could not be read ({problem}); it starts empty and the damaged text is kept in {keptAt}.");
        return new BucketDamage(key, problem, keptAt);
    }
}
