using Platform;
using ZQCore.Debugging;
using ZQCore.Events;
using ZQCore.Network;
using ZQCore.SaveData;
using ZQCore.Stats;
using ZQCore.UI;
using ZQCore.Utils;

namespace ZQCore;

/// <summary>
/// Starts the core framework from the first scene: once per process it builds the logger, the save
/// data, the usage statistics, the app-event relay, the device settings, local notifications, the core
/// UI and the network settings, publishes them through <see cref="Umbrella"/>, then the audio, and last
/// switches on the scene's listed objects in order. It fans the application's pause, resume and quit
/// out to the services. A bootstrap in a later-loaded scene removes its own object.
/// </summary>
public class Bootstrap : Component
{
    public const string PERMISSIONS_ASKED = "permissions_asked";

    private static Bootstrap? s_instance;

    public CoreUIInterface? m_coreUIInterface;
    public SaveDataInterface? m_saveDataInterface;

    /// <summary>The scene's audio supply (mixer, snapshots, sound list), handed to the audio manager.</summary>
    public ZQAudio.Interface.AudioInterface? m_audioInterface;

    public List<SceneObject> m_sceneExecutionOrder = new();

    [NoClone] protected SaveDataManager? m_saveDataManager;
    [NoClone] protected UseStatsManager? m_useStatsManager;
    [NoClone] protected AppDelegateLoudspeaker? m_appDelegateLoudspeaker;
    [NoClone] protected DeviceSettingsManager? m_deviceSettingsManager;
    [NoClone] protected LocalPushNotification? m_localPushNotification;
    [NoClone] protected CoreUI? m_coreUI;
    [NoClone] protected NetworkSettingsManager? m_networkSettingsManager;
    [NoClone] protected IAudioService? m_audioManager;

    static Bootstrap()
    {
        SingletonState.Register(typeof(Bootstrap), static () =>
        {
            s_instance = null;
            AudioManagerFactory = null;
            AppDelegateLoudspeaker.ResetForTesting();
        });
    }

    /// <summary>
    /// Builds the audio service from the scene's audio supply in place of the <see cref="ZQAudio.AudioManager"/>
    /// (test hosts that record what is played); null builds the audio manager.
    /// </summary>
    public static Func<ZQAudio.Interface.AudioInterface?, IAudioService?>? AudioManagerFactory { get; set; }

    /// <summary>The bootstrap that started this process's services, if it still exists.</summary>
    public static Bootstrap? Instance => s_instance != null ? s_instance : null;

    public SaveDataManager? SaveDataManager => m_saveDataManager;
    public UseStatsManager? UseStatsManager => m_useStatsManager;
    public CoreUI? CoreUI => m_coreUI;

    protected override void OnCreate()
    {
        if (s_instance != null && !ReferenceEquals(s_instance, this))
        {
            // The services and the managers start once per process: a scene loaded again would sit there with its
            // managers switched off, so say so rather than leave a game that silently never moves.
            if (m_sceneExecutionOrder.Count > 0)
                GameLog.Warning($"A second Bootstrap (scene '{SceneObject.Scene?.Name}') stands down: the services start once per process, so its {m_sceneExecutionOrder.Count} listed objects stay switched off.");
            Destroy(SceneObject);
            return;
        }
        s_instance = this;
        SceneObject.DontDestroyOnLoad(SceneObject);
        InitDebugger();
        InitCore();
        InitAudio();
        InitSceneExecutionOrder();
    }

    protected virtual void InitDebugger() => Debugger.Init(typeof(SharedSystems.Systems));

    protected virtual void InitCore()
    {
        InitSaveData();
        InitAppDelegateLoudspeaker();
        InitDeviceSettingsManager();
        InitLocalPushNotification();
        InitCoreUI();
        InitNetworkManager();
        Umbrella.Instance.InitialiseCoreUmbrella(m_saveDataManager, m_useStatsManager, m_deviceSettingsManager, m_localPushNotification, m_coreUI, m_networkSettingsManager);
    }

    protected virtual void InitSaveData()
    {
        m_saveDataManager = new SaveDataManager(Engine.Current.Settings);
        m_saveDataManager.Initialise(m_saveDataInterface);
        m_useStatsManager = new UseStatsManager();
        m_useStatsManager.Initialise(m_saveDataManager);
    }

    protected virtual void InitAppDelegateLoudspeaker()
    {
        var obj = new SceneObject(AppDelegateLoudspeaker.OBJECT_NAME);
        SceneObject.DontDestroyOnLoad(obj);
        m_appDelegateLoudspeaker = obj.AddComponent<AppDelegateLoudspeaker>();
        m_appDelegateLoudspeaker.SetReadyForMessages();
        AppDelegateLoudspeaker.ReceivedMemoryWarning -= HandleRecievedMemoryWarning;
        AppDelegateLoudspeaker.ReceivedMemoryWarning += HandleRecievedMemoryWarning;
    }

    protected virtual void InitDeviceSettingsManager()
    {
        var obj = new SceneObject("DeviceSettingsManager");
        obj.Transform.SetParent(Transform.Parent, worldPositionStays: false);
        SceneObject.DontDestroyOnLoad(obj);
        m_deviceSettingsManager = obj.AddComponent<DeviceSettingsManager>();
    }

    protected virtual void InitLocalPushNotification()
    {
        m_localPushNotification = new LocalPushNotification();
        m_localPushNotification.Initialise();
    }

    protected virtual void InitCoreUI()
    {
        m_coreUI = new CoreUI();
        m_coreUI.Initialise(m_coreUIInterface);
        // Pop-ups outlive scene loads, and so does the canvas they open on.
        if (m_coreUIInterface != null) SceneObject.DontDestroyOnLoad(m_coreUIInterface.Transform.Root.SceneObject);
    }

    protected virtual void InitNetworkManager()
    {
        m_networkSettingsManager = new NetworkSettingsManager();
        m_networkSettingsManager.Initialise(m_coreUIInterface);
    }

    /// <summary>Creates the audio manager from the scene's audio supply (it reads the two switches through the core services, so it comes after them) and publishes it.</summary>
    protected virtual void InitAudio()
    {
        if (AudioManagerFactory is { } factory)
        {
            m_audioManager = factory(m_audioInterface);
        }
        else
        {
            var manager = new ZQAudio.AudioManager();
            manager.Initialise(m_audioInterface);
            m_audioManager = manager;
        }
        if (m_audioManager is not null) Umbrella.Instance.InitialiseAudioUmbrella(m_audioManager);
    }

    protected virtual void InitSceneExecutionOrder()
    {
        foreach (var obj in m_sceneExecutionOrder)
            if (obj != null) obj.SetActive(true);
    }

    protected override void OnStart() => AskAndroidPermissions();

    // The system's back key (Esc on the desktop) reaches the framework's listeners: a lone pop-up closes on it.
    protected override void Update()
    {
        if (Input.BackPressed && ReferenceEquals(s_instance, this)) CoreEvents.SendSystemBackPressedEvent();
    }

    /// <summary>Asks for storage at most once per installation (on the desktop everything is granted, so nothing is asked).</summary>
    protected virtual void AskAndroidPermissions()
    {
        var settings = Engine.Current.Settings;
        if (settings.GetInt(PERMISSIONS_ASKED, 0) != 0) return;
        if (m_deviceSettingsManager != null && m_deviceSettingsManager.HasStoragePermission()) return;
        settings.SetInt(PERMISSIONS_ASKED, 1);
        var platform = PlatformPermissions.Current;
        if (platform.HasUserAuthorizedPermission(PlatformPermissions.WRITE_EXTERNAL_STORAGE)) return;
        platform.RequestUserPermission(PlatformPermissions.WRITE_EXTERNAL_STORAGE);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!ReferenceEquals(s_instance, this)) return;
        CoreEvents.SendHighPriorityAppPauseEvent(paused);
        m_useStatsManager?.DoOnAppPause(paused);
        m_saveDataManager?.DoOnAppPause(paused);
        m_localPushNotification?.DoOnAppPause(paused);
        CoreEvents.SendLowPriorityAppPauseEvent(paused);
    }

    protected override void OnApplicationQuit()
    {
        if (!ReferenceEquals(s_instance, this)) return;
        CoreEvents.SendHighPriorityAppQuitEvent();
        m_saveDataManager?.DoOnAppQuit();
        CoreEvents.SendLowPriorityAppQuitEvent();
    }

    private void HandleRecievedMemoryWarning() => Application.UnloadUnusedAssets();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) AppDelegateLoudspeaker.ReceivedMemoryWarning -= HandleRecievedMemoryWarning;
    }
}
