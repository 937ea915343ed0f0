using Platform;

namespace ZQCore.Utils;

/// <summary>
/// Base of every manager: one live instance per type, reachable as <c>T.Instance</c>, whose
/// <see cref="Init"/> runs exactly once per process, at the component's creation or at the
/// first <c>Instance</c> read, whichever comes first.
/// </summary>
public abstract class MonoSingleton<T> : BaseBehaviour where T : MonoSingleton<T>, new()
{
    private static T? s_instance;
    private static bool s_isInitialized;
    private static ApplicationQuitting s_isQuitting = new();

    static MonoSingleton()
    {
        SingletonState.Register(typeof(T), static () =>
        {
            s_instance = null;
            s_isInitialized = false;
            s_isQuitting = new ApplicationQuitting();
            isTemporaryInstance = false;
        });
    }

    /// <summary>True when the singleton had to create its own scene object.</summary>
    public static bool isTemporaryInstance { get; set; }

    /// <summary>The one instance: found in the loaded scenes or created on demand. Empty while the application quits.</summary>
    public static T? Instance
    {
        get
        {
            if (s_instance != null) return s_instance;
            if (s_isQuitting.quitting) return null; // the instance is gone; nothing is created while quitting

            s_instance = Engine.Current.Scenes.FindActiveComponent<T>();
            if (s_instance == null)
            {
                isTemporaryInstance = true;
                var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                s_instance = obj.AddComponent<T>(); // its creation hook initialises it
            }
            if (!s_isInitialized)
            {
                SceneObject.DontDestroyOnLoad(s_instance.SceneObject);
                s_isInitialized = true;
                s_instance.Init();
            }
            return s_instance;
        }
    }

    /// <summary>Like <see cref="Instance"/> but searches for and creates the derived type U; null when the instance is not a U.</summary>
    public static U? GetTypedInstance<U>() where U : T, new()
    {
        if (s_instance != null) return s_instance as U;
        if (s_isQuitting.quitting) return null;

        s_instance = Engine.Current.Scenes.FindActiveComponent<U>();
        if (s_instance == null)
        {
            isTemporaryInstance = true;
            var obj = new SceneObject(typeof(U).FullName ?? typeof(U).Name);
            s_instance = obj.AddComponent<U>();
        }
        if (!s_isInitialized)
        {
            s_isInitialized = true;
            s_instance.Init();
        }
        return s_instance as U;
    }

    /// <summary>Does nothing; reading it makes sure the singleton exists.</summary>
    public void Touch()
    {
    }

    /// <summary>The manager's start-up work; runs once per process.</summary>
    public virtual void Init()
    {
    }

    protected override void OnCreate()
    {
        if (s_instance == null)
        {
            s_instance = (T)this;
        }
        else if (!ReferenceEquals(s_instance, this))
        {
            // A second manager of the same type: the first one stays.
            DestroyImmediate(this);
            return;
        }
        if (!s_isInitialized)
        {
            SceneObject.DontDestroyOnLoad(SceneObject);
            s_isInitialized = true;
            Init();
        }
    }

    protected override void OnApplicationQuit()
    {
        s_isQuitting.quitting = true;
    }
}

/// <summary>Process-wide singleton state, with a reset for hosts that play one run after another in a process.</summary>
public static class SingletonState
{
    private static readonly Dictionary<Type, Action> s_resets = new();

    internal static void Register(Type type, Action reset)
    {
        lock (s_resets) s_resets[type] = reset;
    }

    /// <summary>Forgets every singleton's instance, initialised and quitting flags, as a fresh process starts.</summary>
    public static void ResetAllForTesting() => ResetAll();

    /// <summary>
    /// Forgets every singleton's instance, initialised and quitting flags, as a fresh process starts: between tests,
    /// and between the runs of a batch, never while an engine plays.
    /// </summary>
    public static void ResetAll()
    {
        lock (s_resets)
        {
            foreach (var reset in s_resets.Values) reset();
        }
    }
}
