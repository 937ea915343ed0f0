/*
 * Checks how the framework's services start, pause, quit and behave when absent. Loading the
 * CoreHarness scene runs Bootstrap, which builds the services and publishes them in
 * Umbrella.Instance; the static Tovali calls forward to them, or give the caller's default when
 * nothing was built. That state is shared by the whole process, as are GameLog and
 * ServiceProbe.Created, so the constructor clears it before each test and a test that needs
 * services builds its own harness. m_folder holds stored data that has to outlive one harness.
 */
using Platform;
using ZQCore;
using ZQCore.Events;
using ZQCore.SaveData;
using ZQCore.Utils;

namespace Framework.Tests.Core;

public sealed class BootstrapTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public BootstrapTests()
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        ServiceProbe.Created.Clear();
    }

    public void Dispose()
    {
        // Clears the singletons for whichever test class runs next; the constructor protects only
        // the tests here.
        SingletonState.ResetAllForTesting();
        m_folder.Dispose();
    }

    [Fact]
    public void Start_up_builds_the_services_then_switches_the_listed_objects_on_in_order()
    {
        using var h = new CoreHarness();
        h.Load();
        Assert.Equal(new[] { "First manager", "Second manager", "Screens" }, ServiceProbe.Created);
        var probes = new List<ServiceProbe>();
        h.Engine.Scenes.FindActiveComponents(probes);
        // SawCore and a boot count of 1 in every probe show that the services, use statistics
        // included, were ready before the listed objects were switched on.
        Assert.All(probes, p => Assert.True(p.SawCore));
        Assert.All(probes, p => Assert.Equal(1, p.BootsSeen));
        var core = Umbrella.Instance.Core!;
        Assert.NotNull(core.SaveDataManager);
        Assert.NotNull(core.GetUseStats());
        Assert.NotNull(core.GetCanvas());
        Assert.False(string.IsNullOrEmpty(core.DeviceGetLanguageCode()));
        // A scene without audio content still gets an audio manager: no channels, every play a one-shot.
        Assert.Equal(0, Assert.IsType<ZQAudio.AudioManager>(Umbrella.Instance.Audio!.AudioManager).ChannelCount);
        Assert.NotNull(SceneObjectNamed(h, AppDelegateLoudspeaker.OBJECT_NAME));
        Assert.NotNull(SceneObjectNamed(h, "DeviceSettingsManager"));
    }

    /// <summary>
    /// Searches active components and not scene objects, so an object that is inactive or has no
    /// component is not found. Gives null when no name matches.
    /// </summary>
    private static SceneObject? SceneObjectNamed(CoreHarness h, string name)
    {
        var all = new List<Component>();
        h.Engine.Scenes.FindActiveComponents(all);
        return all.Find(c => c.Name == name)?.SceneObject;
    }

    [Fact]
    public void Loading_the_first_scene_again_builds_nothing_a_second_time()
    {
        using var h = new CoreHarness();
        h.Load();
        var core = Umbrella.Instance.Core;
        var first = Bootstrap.Instance;
        h.Host.Step();
        h.Load();
        h.Host.Step();
        Assert.Same(core, Umbrella.Instance.Core);
        Assert.Same(first, Bootstrap.Instance);
        // Two loads but one boot: services built a second time would have counted another.
        Assert.Equal(1, core!.GetUseStats()!.GetNumberOfBoots());
        // The second scene's bootstrap removed its own object; its managers stayed switched off, and it said so.
        Assert.Equal(3, ServiceProbe.Created.Count);
        Assert.Equal(1, GameLog.Count(LogLevel.Warning, "A second Bootstrap"));
        var bootstraps = new List<Bootstrap>();
        h.Engine.Scenes.FindActiveComponents(bootstraps);
        Assert.Single(bootstraps);
    }

    [Fact]
    public void Pause_resume_and_quit_reach_the_services_in_order_and_only_a_pause_saves()
    {
        using var h = new CoreHarness(m_folder.Path);
        h.Load();
        var log = new List<string>();
        var store = h.Engine.Settings;
        var stats = Umbrella.Instance.Core!.GetUseStats()!;
        // Each handler notes the session count and whether the statistics are stored at that
        // moment, so the log shows on which side of the high and low calls the services do their
        // work.
        CoreEvents.BasicEvent1ArgBool high = p => log.Add($"high {p} sessions={stats.GetNumberOfSessions()} saved={store.HasKey(BucketUseStats.BUCKET_KEY)}");
        CoreEvents.BasicEvent1ArgBool low = p => log.Add($"low {p} sessions={stats.GetNumberOfSessions()} saved={store.HasKey(BucketUseStats.BUCKET_KEY)}");
        CoreEvents.BasicEvent highQuit = () => log.Add("high quit");
        CoreEvents.BasicEvent lowQuit = () => log.Add("low quit");
        CoreEvents.highPriorityAppPause += high;
        CoreEvents.lowPriorityAppPause += low;
        CoreEvents.highPriorityAppQuit += highQuit;
        CoreEvents.lowPriorityAppQuit += lowQuit;
        try
        {
            h.Host.Step(); // the start-up resume
            h.Engine.SetPaused(true);
            h.Engine.SetPaused(false);
            h.Engine.RequestQuit();
        }
        finally
        {
            // CoreEvents is static, so a handler left attached would go on logging in later tests.
            CoreEvents.highPriorityAppPause -= high;
            CoreEvents.lowPriorityAppPause -= low;
            CoreEvents.highPriorityAppQuit -= highQuit;
            CoreEvents.lowPriorityAppQuit -= lowQuit;
        }
        // The services act between the high and the low handlers. At the first resume the session
        // count goes from 0 to 1 there, and at the pause saved turns from False to True. The
        // second resume raises the count to 2.
        Assert.Equal(new[]
        {
            "high False sessions=0 saved=False",
            "low False sessions=1 saved=False",
            "high True sessions=1 saved=False",
            "low True sessions=1 saved=True",
            "high False sessions=1 saved=True",
            "low False sessions=2 saved=True",
            "high quit",
            "low quit",
        }, log);
        // The pause reached the file, the later resume only at the quit.
        var reopened = new SaveDataManager(new SettingsStore(m_folder.Path));
        // This manager is separate from the running services, so the 2 it reads can only come from
        // the folder.
        reopened.Initialise(null);
        Assert.Equal(2, reopened.GetInt(BucketUseStats.SESSION_COUNT, null, 0));
    }

    [Fact]
    public void Without_services_every_forward_gives_the_callers_default()
    {
        // No harness is built in this test, so Core is null and the Tovali calls have nothing to
        // forward to.
        Assert.Null(Umbrella.Instance.Core);
        Assert.Equal(7, Tovali.GetInt("stats_boot_count", 7));
        Assert.Equal("d", Tovali.GetString("x", "d"));
        Assert.Equal(9L, Tovali.GetLong("x", 9));
        Assert.True(Tovali.GetBool("x", true));
        Assert.Equal(1.5f, Tovali.GetFloat("x", 1.5f));
        Assert.Empty(Tovali.GetList<int>("x"));
        Assert.Empty(Tovali.GetDictionary<string, int>("x"));
        // Without save data this must simply return. The checks below also keep a game playable:
        // play is allowed and airplane mode is reported as off.
        Tovali.Save();
        Assert.Null(Tovali.ShowPopUpInfo(null, "hello"));
        Assert.True(Tovali.CheckCanPlay());
        Assert.False(Tovali.IsInAirplaneMode());
        Tovali.PlaySFX(new ZQAudio.AudioClipReference());
    }

    [Theory]
    [InlineData("SetInt")]
    [InlineData("SetFloat")]
    [InlineData("SetBool")]
    [InlineData("SetLong")]
    [InlineData("SetString")]
    [InlineData("SetList")]
    [InlineData("SetDictionary")]
    public void Without_services_a_write_is_lost_with_one_error_that_says_where_a_games_values_go(string setter)
    {
        Assert.Null(Umbrella.Instance.Core);
        string key = "best_" + setter; // said once per key
        Action write = setter switch
        {
            "SetInt" => () => Tovali.SetInt(key, 1),
            "SetFloat" => () => Tovali.SetFloat(key, 1f),
            "SetBool" => () => Tovali.SetBool(key, true),
            "SetLong" => () => Tovali.SetLong(key, 1L),
            "SetString" => () => Tovali.SetString(key, "1"),
            "SetList" => () => Tovali.SetList(key, new List<int> { 1 }),
            _ => () => Tovali.SetDictionary(key, new Dictionary<string, int> { ["a"] = 1 }),
        };
        write();
        // The second write with the same key must stay quiet, or Assert.Single finds two errors.
        write();
        var error = Assert.Single(GameLog.Recent(), e => e.Level == LogLevel.Error).Message;
        Assert.StartsWith($"Tovali.{setter}(\"{key}\") is lost: no save data is running", error);
        Assert.Contains("Platform.Settings", error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_is_always_allowed_and_airplane_mode_is_no_internet(bool reachable)
    {
        using var h = new CoreHarness();
        h.Load();
        // The override answers in place of the real network check, so the result does not depend
        // on the connection of the machine running the test.
        Umbrella.Instance.Core!.NetworkSettingsManager!.ReachableOverride = () => reachable;
        Assert.True(Tovali.CheckCanPlay());
        Assert.Equal(!reachable, Tovali.IsInAirplaneMode());
    }

    [Fact]
    public void Keys_no_bucket_declares_read_as_the_default()
    {
        using var h = new CoreHarness();
        h.Load();
        Assert.Equal(42, Tovali.GetInt("no_such_key", 42));
        // The switch is written as an integer and read as a bool: 0 gives false, and the default
        // of true proves that the stored value was found.
        Tovali.SetInt(BucketAudio.MUSIC_ENABLED, 0);
        Assert.False(Tovali.GetBool(BucketAudio.MUSIC_ENABLED, true));
    }

    /// <summary>
    /// Refuses every permission and counts the requests, so a start-up that asks again after a
    /// refusal shows in Requests.
    /// </summary>
    private sealed class RefusingPlatform : PlatformPermissions
    {
        public int Requests;
        public override bool HasStoragePermission() => false;
        public override bool HasUserAuthorizedPermission(string permission) => false;
        public override void RequestUserPermission(string permission) => Requests++;
    }

    [Fact]
    public void Storage_permission_is_asked_at_most_once_per_installation()
    {
        var platform = new RefusingPlatform();
        // Each pass acts as one launch: the singletons are reset but the folder stays, so only the
        // stored PERMISSIONS_ASKED can hold back a second request. The harness is disposed at the
        // end of each pass, before the next opens the folder.
        for (int launch = 0; launch < 3; launch++)
        {
            SingletonState.ResetAllForTesting();
            // Set after the reset and before Load, because the request is made during start-up.
            PlatformPermissions.Current = platform;
            using var h = new CoreHarness(m_folder.Path);
            h.Load();
            h.Host.Step();
            Assert.Equal(1, h.Engine.Settings.GetInt(Bootstrap.PERMISSIONS_ASKED));
        }
        Assert.Equal(1, platform.Requests);
    }

    [Fact]
    public void On_the_desktop_nothing_is_asked_and_nothing_stored()
    {
        using var h = new CoreHarness();
        h.Load();
        h.Host.Step();
        // HasKey tells a key that was never written from one that holds 0, which GetInt could not.
        Assert.False(h.Engine.Settings.HasKey(Bootstrap.PERMISSIONS_ASKED));
    }

    [Fact]
    public void An_audio_manager_when_there_is_one_is_published_and_forwards_keep_their_defaults()
    {
        var audio = new RecordingAudio();
        // Must be set before Load, since that is when Bootstrap makes the audio manager.
        Bootstrap.AudioManagerFactory = _ => audio;
        using var h = new CoreHarness();
        h.Load();
        Assert.Same(audio, Umbrella.Instance.Audio!.AudioManager);
        var clip = new ZQAudio.AudioClipReference();
        Tovali.PlaySFX(clip);
        Tovali.PlayMusic(clip, looping: true);
        Tovali.PlayOneShotSFX(clip, 0.5f);
        Umbrella.Instance.Audio.Stop(1);
        // The recorded calls show what the short forms fill in: PlaySFX uses channel 2 and
        // PlayMusic channel 1, both with no delay, force on, no callback and pitch 1.
        Assert.Equal(new[]
        {
            "play clip ch2 delay0 force=True loop=False cb=none pitch1",
            "play clip ch1 delay0 force=True loop=True cb=none pitch1",
            "oneshot clip ch2 vol0.5 pitch1",
            "stop ch1",
        }, audio.Calls);
    }
}
