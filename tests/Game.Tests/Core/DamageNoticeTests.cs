/*
 * Checks what the player is told on the start screen when saved data is damaged or unreadable.
 * Each test prepares the data folder first, then StartGame boots the whole game on it, and
 * simulated seconds pass before ShownPopUp looks for the notice. The game keeps its state in
 * static singletons, so the constructor and Dispose both reset them.
 */
using Platform;
using ZQCore;
using ZQCore.SaveData;
using ZQCore.UI;
using ZQCore.Utils;
using ZQGameplay;

namespace Game.Tests.Core;

public sealed class DamageNoticeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets its own folder.
    /// </summary>
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-notice-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? m_host;

    public DamageNoticeTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        // The folder must exist before StartGame, because tests write damaged files into it first.
        Directory.CreateDirectory(m_dir);
    }

    public void Dispose()
    {
        // The host is shut down before its data folder is deleted; it is null if the test failed
        // before StartGame.
        m_host?.Dispose();
        SingletonState.ResetAllForTesting();
        Directory.Delete(m_dir, true);
    }

    /// <summary>
    /// Call this after the data folder has been prepared, since the host reads its settings from
    /// there.
    /// </summary>
    private HeadlessHost StartGame()
    {
        m_host = new HeadlessHost(new EngineOptions { DataDir = m_dir, Seed = 3 });
        GameScene.Register(m_host.Engine, LevelScriptFile.Load(null));
        m_host.Engine.Scenes.Load(GameScene.NAME);
        return m_host;
    }

    /// <summary>
    /// Returns null for no pop-up and also for several at once, so a notice shown twice fails the
    /// tests that expect one.
    /// </summary>
    private static PopUpInfo? ShownPopUp(HeadlessHost host)
    {
        var found = new List<PopUpInfo>();
        host.Engine.Scenes.FindActiveComponents(found);
        return found.Count == 1 ? found[0] : null;
    }

    [Fact]
    public void A_clean_start_shows_no_pop_up()
    {
        var host = StartGame();
        host.Seconds(2f);
        Assert.IsType<StartScreen>(UI.ScreenManager.Instance!.GetCurrentScreen());
        Assert.Null(ShownPopUp(host));
        // ShownPopUp would also give null for two pop-ups; this count proves that there are none.
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_damaged_settings_file_is_told_on_the_start_screen_once()
    {
        File.WriteAllText(Path.Combine(m_dir, SettingsStore.FILE_NAME), "GulpLaneSettings 1 3 0000\ngarbage");
        var host = StartGame();
        Assert.NotNull(host.Engine.Settings.SetAsidePath);
        host.Seconds(1f);
        var popUp = ShownPopUp(host);
        Assert.NotNull(popUp);
        Assert.Equal(Strings.Get(DamageNotice.MESSAGE), popUp!.BodyText);
        Assert.Same(Umbrella.Instance.Core!.GetCanvas()!.Transform, popUp.Transform.Parent);

        // A tap on it closes it (through its outro); the next start screen shows nothing again.
        host.Backend.Press();
        // A frame must pass between press and release so that the game sees the press.
        host.Step();
        host.Backend.Release();
        host.Seconds(1f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.IsType<StartScreen>(UI.ScreenManager.Instance!.GetCurrentScreen());
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_told_as_left_alone()
    {
        // A folder standing where the file should be makes reading fail, without relying on file
        // permissions.
        Directory.CreateDirectory(Path.Combine(m_dir, SettingsStore.FILE_NAME));
        var host = StartGame();
        host.Seconds(1f);
        Assert.Equal(Strings.Get(DamageNotice.READ_ONLY_MESSAGE), ShownPopUp(host)?.BodyText);
    }

    /// <summary>
    /// A null expectation means that the damage is recorded in LoadDamage but the player sees no
    /// pop-up.
    /// </summary>
    [Theory]
    [InlineData(BucketAudio.BUCKET_KEY, DamageNotice.BUCKET_MESSAGE)]
    [InlineData(BucketDevice.BUCKET_KEY, DamageNotice.BUCKET_MESSAGE)]
    [InlineData(BucketUseStats.BUCKET_KEY, null)]
    public void A_damaged_bucket_is_told_truthfully_and_keeps_the_progress(string bucketKey, string? expected)
    {
        var store = new SettingsStore(m_dir);
        store.SetInt(GameProgressManager.LEVEL_KEY, 3);
        store.SetInt(PlayerHole.BEST_SCORE_KEY, 777);
        store.SetString(bucketKey, "{\"compressed\":true, \"data\":\"AAAA\"}");
        // The values must be on disk before StartGame opens the same folder with a store of its
        // own.
        store.Flush();
        var host = StartGame();
        host.Seconds(1f);
        Assert.Contains(Umbrella.Instance.Core!.SaveDataManager!.LoadDamage, d => d.BucketKey == bucketKey);
        Assert.Equal(expected is null ? null : Strings.Get(expected), ShownPopUp(host)?.BodyText);
        // Level and best score share the store with the damaged bucket and must survive it
        // unchanged.
        Assert.Equal(3, host.Engine.Settings.GetInt(GameProgressManager.LEVEL_KEY, 0));
        Assert.Equal(777, host.Engine.Settings.GetInt(PlayerHole.BEST_SCORE_KEY, 0));
    }
}
