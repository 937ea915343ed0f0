using Platform;
using ZQCore.SaveData;
using ZQCore.Stats;
using ZQCore.UI;
using ZQCore.Network;
using ZQCore.Utils;

namespace ZQCore;

/// <summary>The service facade: the core services and the audio, published once by the bootstrap.</summary>
public sealed class Umbrella
{
    private static Umbrella? s_instance;

    private AudioAccess? m_audioAccess;
    private CoreAccess? m_coreAccess;
    private Engine? m_engine; // the services belong to the engine they were built on

    static Umbrella()
    {
        SingletonState.Register(typeof(Umbrella), static () => s_instance = null);
    }

    public static Umbrella Instance => s_instance ??= new Umbrella();

    /// <summary>The core services; null until the bootstrap has built them.</summary>
    public CoreAccess? Core => IsCurrent ? m_coreAccess : null;

    /// <summary>The audio; null until an audio manager exists.</summary>
    public AudioAccess? Audio => IsCurrent ? m_audioAccess : null;

    // A process runs one engine; tools and tests that run several in turn must not reach a finished one's services.
    private bool IsCurrent => m_engine is null || ReferenceEquals(m_engine, Engine.CurrentOrNull);

    /// <summary>Publishes the core services; a later call on the same engine changes nothing.</summary>
    public void InitialiseCoreUmbrella(SaveDataManager? saveDataManager, UseStatsManager? useStatsManager, DeviceSettingsManager? deviceSettingsManager,
        LocalPushNotification? localPushNotification, CoreUI? coreUI, NetworkSettingsManager? networkSettingsManager)
    {
        if (!IsCurrent)
        {
            m_coreAccess = null;
            m_audioAccess = null;
        }
        m_engine = Engine.CurrentOrNull;
        m_coreAccess ??= new CoreAccess(saveDataManager, useStatsManager, deviceSettingsManager, localPushNotification, coreUI, networkSettingsManager);
    }

    /// <summary>Publishes the audio manager, replacing the one before.</summary>
    public void InitialiseAudioUmbrella(IAudioService audioManager) => m_audioAccess = new AudioAccess(audioManager);
}
