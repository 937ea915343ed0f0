using System.Numerics;
using Platform;
using ZQAudio;
using ZQAudio.Interface;
using ZQCore;
using ZQCore.UI;
using static UI.UiBuild;

namespace Showcase;

/// <summary>
/// The core and audio services every scene may use, started once by the framework's bootstrap and kept
/// across scene switches: save data, use statistics, the logger, a pop-up canvas with an info pop-up,
/// and the audio manager over a mixer with music and effects groups, its four snapshots, a sound list
/// made in code and the automatic button click.
/// </summary>
public static class ShowcaseServices
{
    private static readonly Color s_ink = ColorUtility.ParseHtmlString("#1B2340");

    public static AudioInterface? Audio { get; private set; }

    public static void Start()
    {
        var root = new SceneObject("Showcase services");
        root.SetActive(false);
        SceneObject.DontDestroyOnLoad(root);
        var bootstrap = root.AddComponent<Bootstrap>();
        bootstrap.m_saveDataInterface = root.AddComponent<ShowcaseSaveData>();
        bootstrap.m_coreUIInterface = BuildPopUpCanvas();
        bootstrap.m_audioInterface = Audio = BuildAudio(root.Transform);
        root.AddComponent<AudioAutoButton>();
        root.SetActive(true);
    }

    private static AudioInterface BuildAudio(Transform parent)
    {
        var mixer = new AudioMixer("Showcase");
        var music = mixer.AddGroup("Music");
        var sfx = mixer.AddGroup("SFX");
        var obj = new SceneObject("Audio", parent);
        var audio = obj.AddComponent<AudioInterface>();
        audio.m_audioMixer = mixer;
        audio.m_allSnapshot = mixer.AddSnapshot("All");
        audio.m_musicSnapshot = mixer.AddSnapshot("Music").SetVolume(sfx, AudioMixerGroup.MIN_DB);
        audio.m_sfxSnapshot = mixer.AddSnapshot("SFX").SetVolume(music, AudioMixerGroup.MIN_DB);
        audio.m_noneSnapshot = mixer.AddSnapshot("None").SetVolume(music, AudioMixerGroup.MIN_DB).SetVolume(sfx, AudioMixerGroup.MIN_DB);
        audio.m_audioSoundList = new AudioSoundList
        {
            AutoButton = new AudioClipReference(ShowcaseSounds.Click, 0.8f),
            ButtonPositive = new AudioClipReference(ShowcaseSounds.Chime, 0.9f),
            ButtonNegative = new AudioClipReference(ShowcaseSounds.Blip, 0.9f),
            MusicMain = new AudioClipReference(ShowcaseSounds.Groove, 0.8f),
            MusicMenu = new AudioClipReference(ShowcaseSounds.Drone, 0.8f),
        };
        return audio;
    }

    /// <summary>The canvas pop-ups open on, above the scenes and the tabs, with the info pop-up's template.</summary>
    private static CoreUIInterface BuildPopUpCanvas()
    {
        var canvas = MakeCanvas();
        canvas.SortOrder = 100;
        canvas.SceneObject.Name = "Pop-up canvas";
        var ui = canvas.SceneObject.AddComponent<CoreUIInterface>();
        ui.m_canvas = canvas;
        ui.m_prefabInfoPopUp = BuildInfoTemplate();
        return ui;
    }

    /// <summary>A message card over a dimmed screen; the OK button or a tap on the dim closes it.</summary>
    private static SceneObject BuildInfoTemplate()
    {
        var root = SceneObject.CreateDetached("PopUpInfo");
        Place(root, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).StretchToParent();
        var popUp = root.AddComponent<PopUpInfo>();
        var dim = Box(root.Transform, "Dim", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, s_ink.WithAlpha(0.6f));
        dim.RectTransform.StretchToParent();
        dim.SceneObject.AddComponent<Button>().AddPersistentListener(popUp, nameof(PopUpBase.OnClosedPopUpPressed));
        dim.SceneObject.Tag = AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG; // closing plays its own sound
        var card = Box(root.Transform, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 260), new Color(1f, 1f, 1f, 0.97f), 24);
        Label(card.Transform, "Title", "HEADS UP!", 30, new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(400, 40), color: ColorUtility.ParseHtmlString("#FF5D8F"),
            face: Typeface.Display, raycastTarget: false);
        var body = Label(card.Transform, "Body", "", 19, new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(370, 110), color: s_ink, raycastTarget: false);
        body.Wrap = true;
        popUp.m_bodyText = body;
        var ok = Box(card.Transform, "OkButton", new Vector2(0.5f, 0f), new Vector2(0, 42), new Vector2(160, 52), ColorUtility.ParseHtmlString("#41E0A3"), 26);
        ok.SceneObject.AddComponent<Button>().AddPersistentListener(popUp, nameof(PopUpBase.OnClosedPopUpPressed));
        ok.SceneObject.Tag = AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG;
        Label(ok.Transform, "Label", "OK", 24, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 48), color: s_ink, face: Typeface.Display, raycastTarget: false);
        return root;
    }
}

/// <summary>The showcase's sounds, synthesised once: a click, a chime, a blip, and two loops to fade between.</summary>
public static class ShowcaseSounds
{
    public static readonly AudioClip Click = Synth.ToClip("Click",
        Synth.Shape(Synth.Tone(Waveform.Square, 1400f, 0.03f, 0.25f), new Envelope(0.001f, 0.01f, 0.3f, 0.015f)));

    public static readonly AudioClip Chime = Synth.ToClip("Chime", Synth.Concat(
        Synth.Shape(Synth.Tone(Waveform.Triangle, 784f, 0.12f, 0.5f), new Envelope(0.005f, 0.05f, 0.6f, 0.05f)),
        Synth.Shape(Synth.Tone(Waveform.Triangle, 1175f, 0.25f, 0.5f), new Envelope(0.005f, 0.1f, 0.5f, 0.15f))));

    public static readonly AudioClip Blip = Synth.ToClip("Blip",
        Synth.Shape(Synth.Tone(Waveform.Square, 520f, 0.08f, 0.3f), new Envelope(0.002f, 0.03f, 0.4f, 0.04f)));

    /// <summary>Two bars of plucked notes over a bass pulse, for the music channel.</summary>
    public static readonly AudioClip Groove = Synth.ToClip("Groove", BuildGroove());

    /// <summary>A slow swelling chord, the loop the music cross-fades to.</summary>
    public static readonly AudioClip Drone = Synth.ToClip("Drone", Synth.Normalize(Synth.Mix(
        Synth.Shape(Synth.Tone(Waveform.Sine, Synth.NoteHz(57), 4f, 0.5f), new Envelope(1.2f, 0.5f, 0.8f, 1.2f)),
        Synth.Shape(Synth.Tone(Waveform.Triangle, Synth.NoteHz(64), 4f, 0.3f), new Envelope(1.6f, 0.5f, 0.8f, 1.2f)),
        Synth.Shape(Synth.Tone(Waveform.Sine, Synth.NoteHz(69), 4f, 0.3f), new Envelope(2f, 0.5f, 0.8f, 1f))), 0.6f));

    private static float[] BuildGroove()
    {
        const float BEAT = 0.25f;
        int[] notes = { 60, 64, 67, 72, 67, 64, 62, 65, 69, 74, 69, 65, 60, 64, 67, 71 };
        var track = Synth.Silence(BEAT * notes.Length);
        for (int i = 0; i < notes.Length; i++)
        {
            int at = Synth.Frames(BEAT * i);
            Synth.MixInto(track, Synth.Pluck(Synth.NoteHz(notes[i]), BEAT * 1.5f, 0.5f, 0.6f, (uint)(i + 1)), at);
            if (i % 2 == 0) Synth.MixInto(track, Synth.Shape(Synth.Tone(Waveform.Sine, Synth.NoteHz(36 + (i / 4 % 2) * 5), BEAT, 0.5f),
                new Envelope(0.005f, 0.08f, 0.5f, 0.08f)), at);
        }
        return Synth.Normalize(track, 0.7f);
    }
}
