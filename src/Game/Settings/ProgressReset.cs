using Platform;
using ZQCore;
using ZQCore.SaveData;

/// <summary>
/// Forgets the player's progress: every stored value but the settings, the sound switches, the window's place, the
/// device's identity and use statistics, and whether permissions were asked. What the running game holds in memory
/// would write some of it back at its next win, so the game closes right after; the next start is a first start.
/// </summary>
public static class ProgressReset
{
    /// <summary>What a reset keeps: the player's choices and the machine's, never the game's progress.</summary>
    public static bool Keeps(string key) =>
        key is BucketSettings.BUCKET_KEY or BucketAudio.BUCKET_KEY or BucketDevice.BUCKET_KEY or BucketUseStats.BUCKET_KEY or Bootstrap.PERMISSIONS_ASKED ||
        key.StartsWith("WINDOW_", StringComparison.Ordinal);

    /// <summary>Deletes the progress, writes the file now, and closes the game.</summary>
    public static void ResetAndQuit()
    {
        var store = Engine.Current.Settings;
        Tovali.Save(); // the settings and switches as they stand, before the file is written without the progress
        int forgotten = 0;
        foreach (var (key, _) in store.Values())
        {
            if (Keeps(key)) continue;
            store.DeleteKey(key);
            forgotten++;
        }
        store.Flush();
        GameLog.Info($"Progress reset: {forgotten} stored values forgotten; the game closes.");
        Application.Quit();
    }
}
