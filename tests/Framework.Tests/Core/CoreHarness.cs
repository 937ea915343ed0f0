using Platform;
using ZQAudio;
using ZQCore;
using ZQCore.UI;
using ZQCore.Utils;

namespace Framework.Tests.Core;

/// <summary>Records, at its creation, what a game manager would find of the core services.</summary>
public sealed class ServiceProbe : Component
{
    /// <summary>
    /// Static, so it goes on growing across loads and harnesses; a test that counts entries has to
    /// clear it first.
    /// </summary>
    public static readonly List<string> Created = new();
    public bool SawCore;
    public int BootsSeen;

    protected override void OnCreate()
    {
        Created.Add(Name);
        SawCore = Umbrella.Instance.Core is not null;
        // -1 stands for a missing core or missing statistics, which keeps that case apart from a
        // real count of 0.
        BootsSeen = Umbrella.Instance.Core?.GetUseStats()?.GetNumberOfBoots() ?? -1;
    }
}

/// <summary>An audio manager that writes down what it was asked to play.</summary>
public sealed class RecordingAudio : IAudioService
{
    public readonly List<string> Calls = new();
    public AudioSoundList? AudioSoundList { get; } = new();
    public bool SFXEnabled { get; set; } = true;
    public bool MusicEnabled { get; set; } = true;

    /// <summary>
    /// Writes down every argument, so a changed default in a forwarding call shows up as a
    /// different string. Of the callback it notes just whether there was one.
    /// </summary>
    public void Play(AudioClipReference clipRef, int channel, ulong delay, bool force, bool looping, Action? callback, float pitch) =>
        Calls.Add($"play {Name(clipRef)} ch{channel} delay{delay} force={force} loop={looping} cb={(callback is null ? "none" : "set")} pitch{pitch}");

    public void PlayOneShot(AudioClipReference clip, int channel, float volume, float pitch) => Calls.Add($"oneshot {Name(clip)} ch{channel} vol{volume} pitch{pitch}");

    public void Stop(int channel) => Calls.Add($"stop ch{channel}");

    /// <summary>
    /// Compares by reference: a different clip reference with equal contents is still reported as
    /// "clip".
    /// </summary>
    private string Name(AudioClipReference r) => ReferenceEquals(r, AudioSoundList!.ButtonNegative) ? "ButtonNegative" : "clip";
}

/// <summary>A first scene as the game builds one: a bootstrap, a core canvas with pop-up templates, and inactive managers in order.</summary>
public sealed class CoreHarness : IDisposable
{
    public const string SCENE = "First";

    /// <summary>
    /// Without a folder the engine keeps its data in memory; with one, a later harness on the same
    /// folder finds what this one stored. The scene is only registered here, so a test can still
    /// change things before it calls Load.
    /// </summary>
    public CoreHarness(string? dataDir = null, Action<Scene>? extra = null)
    {
        Host = new HeadlessHost(dataDir is null ? new EngineOptions { InMemory = true } : new EngineOptions { DataDir = dataDir });
        Host.Engine.Scenes.Register(SCENE, scene => Build(extra));
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;

    public Scene Load() => Engine.Scenes.Load(SCENE)!;

    /// <summary>
    /// Runs on every load, so a second Load makes a second bootstrap and new managers. The objects
    /// are put into the engine's current scene, which is why no scene is passed in.
    /// </summary>
    private static void Build(Action<Scene>? extra)
    {
        var bootstrap = new SceneObject("Bootstrap").AddComponent<Bootstrap>();
        var canvasObject = new SceneObject("CoreCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        var ui = canvasObject.AddComponent<CoreUIInterface>();
        ui.m_canvas = canvas;
        ui.m_prefabInfoPopUp = InfoTemplate(withOutro: false);
        bootstrap.m_coreUIInterface = ui;
        foreach (var name in new[] { "First manager", "Second manager", "Screens" })
        {
            var obj = new SceneObject(name);
            // Switched off before the probe is added: OnCreate then waits until the bootstrap
            // activates the object, and the order of creation can be observed.
            obj.SetActive(false);
            obj.AddComponent<ServiceProbe>();
            bootstrap.m_sceneExecutionOrder.Add(obj);
        }
        // Comes last, so a test's addition finds the finished scene and can change any of it.
        extra?.Invoke(Engine.Current.Scenes.ActiveScene);
    }

    /// <summary>An info pop-up template: a body text, and with an "Outro" state of the given length when asked.</summary>
    public static SceneObject InfoTemplate(bool withOutro, float outroSeconds = 0.5f)
    {
        // Detached, so the template itself is not part of the scene.
        var root = SceneObject.CreateDetached("PopUpInfo");
        root.AddComponent<RectTransform>();
        var popUp = root.AddComponent<PopUpInfo>();
        var body = new SceneObject("Body", root.Transform);
        popUp.m_bodyText = body.AddComponent<Text>();
        // A recognisable text, by which a test can tell whether the pop-up replaced it.
        popUp.m_bodyText.Value = "default";
        var intro = new AnimationClip(PopUpBase.ANIM_INTRO) { Length = 0.1f };
        var controller = new AnimatorController("PopUp");
        controller.AddState(PopUpBase.ANIM_INTRO, intro);
        var ui = root.AddComponent<UIAnimator>();
        // The state goes into both the controller and the UIAnimator, since the two lists have to
        // name the same states. Without it, the pop-up has no closing animation to wait for.
        if (withOutro)
        {
            controller.AddState(PopUpBase.ANIM_OUTRO, new AnimationClip(PopUpBase.ANIM_OUTRO) { Length = outroSeconds });
            ui.AddState(PopUpBase.ANIM_OUTRO);
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        ui.m_animator = animator;
        ui.AddState(PopUpBase.ANIM_INTRO);
        return root;
    }

    public void Dispose() => Host.Dispose();
}
