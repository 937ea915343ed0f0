/*
 * Plays a repeating round of moves on the audio manager and its mixer, and shows the result on
 * meters and labels. Build makes the panels first, then an AudioDemo component that holds them. In
 * Update that component runs the script entries that are due, through AudioMoves; in LateUpdate it
 * has AudioUi read the sources, mixer and channel afresh. The buttons call the same AudioMoves
 * methods, so script and user act on one music channel and may interleave. Channel and mixer
 * outlive the scene, which is why OnDestroy puts them back.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using ZQAudio;
using static UI.UiBuild;

namespace Showcase;

/// <summary>
/// The audio manager on its mixer: music and effects channels with level meters, the four snapshots and
/// their timed transitions, a cross-fade between two loops, a channel's volume moved over time, a timed
/// pause, and the click every button makes by itself. A script plays it all round; the buttons do the same.
/// </summary>
public sealed class AudioScene : IShowcaseScene
{
    public string Name => "audio";

    public string Caption => "mixer groups · snapshot transitions · channel volumes · cross-fade · meters · auto click";

    public void Build(Engine engine)
    {
        var canvas = MakeCanvas();
        var ui = new AudioUi(canvas.Transform);
        ui.Build();
        var demo = new SceneObject("Audio demo").AddComponent<AudioDemo>();
        demo.Ui = ui;
    }
}

/// <summary>What the scene does to the audio manager, for the script and the buttons alike.</summary>
public static class AudioMoves
{
    /// <summary>
    /// Both fit the gaps in AudioDemo's script: the snapshot set at 5.5 s is done by 6.7 s, before
    /// the cross-fade at 7 s, which ends at 9 s, before the volume move at 10 s.
    /// </summary>
    public const float SNAPSHOT_SECONDS = 1.2f, CROSS_FADE_SECONDS = 2f;

    private static AudioManager? Manager => AudioManager.Current;

    /// <summary>
    /// A missing mixer, or a name FindSnapshot does not know, ends the call quietly through the
    /// null checks, so a misspelt name raises no error.
    /// </summary>
    public static void Snapshot(string name)
    {
        var mixer = ShowcaseServices.Audio?.m_audioMixer;
        mixer?.FindSnapshot(name)?.TransitionTo(SNAPSHOT_SECONDS);
    }

    /// <summary>
    /// Looping matters because the script starts the music once and later rounds skip this step.
    /// The 0.8 is the value CrossFade passes too, so both loops are asked for at one volume.
    /// </summary>
    public static void StartMusic() => Manager?.Play(new AudioClipReference(ShowcaseSounds.Groove, 0.8f), AudioManager.CHANNEL_MUSIC, looping: true);

    /// <summary>Over to the other loop: the one playing fades out as the other fades in.</summary>
    public static void CrossFade()
    {
        var m = Manager;
        if (m == null) return;
        var playing = m.GetAudioSourceForChannel(AudioManager.CHANNEL_MUSIC)?.Clip;
        // Chosen by the clip now on the channel: Groove gives Drone, and anything else gives
        // Groove, including null when there is no source or clip. Two calls in a row therefore
        // come back to the first loop.
        var next = ReferenceEquals(playing, ShowcaseSounds.Groove) ? ShowcaseSounds.Drone : ShowcaseSounds.Groove;
        m.CrossFade(new AudioClipReference(next, 0.8f), CROSS_FADE_SECONDS);
    }

    public static void Duck(bool down) => Manager?.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, down ? 0.25f : 1f, 0.8f);

    public static void Chime() => Manager?.Play(new AudioClipReference(ShowcaseSounds.Chime, 0.9f), AudioManager.CHANNEL_SFX);

    public static void PauseMusic(bool pause)
    {
        if (pause) Manager?.PauseChannel(AudioManager.CHANNEL_MUSIC, 0.6f);
        else Manager?.UnpauseChannel(AudioManager.CHANNEL_MUSIC, 0.6f);
    }
}

/// <summary>Plays the scene's round of moves, saying each one as it comes.</summary>
public sealed class AudioDemo : Component
{
    public AudioUi? Ui;

    /// <summary>
    /// Entries must stand in rising order of time, because Update stops at the first one not yet
    /// due, and below ROUND, or the clock would wrap before reaching them. The music start must
    /// stay at index 0, since later rounds begin at index 1.
    /// </summary>
    private static readonly (float at, string what, Action move)[] s_script =
    {
        (0.0f, "music starts on its channel; effects chime on theirs", AudioMoves.StartMusic),
        (3.0f, "snapshot \"Music\": the effects group fades out", () => AudioMoves.Snapshot("Music")),
        (5.5f, "snapshot \"All\": both groups back", () => AudioMoves.Snapshot("All")),
        (7.0f, "cross-fade: one loop out as the other comes in", AudioMoves.CrossFade),
        (10.0f, "music channel's volume moved down over 0.8 s", () => AudioMoves.Duck(true)),
        (12.0f, "and back up", () => AudioMoves.Duck(false)),
        (13.5f, "a timed pause fades the music to rest", () => AudioMoves.PauseMusic(true)),
        (15.0f, "and a timed unpause brings it back", () => AudioMoves.PauseMusic(false)),
        (16.5f, "cross-fade back to the first loop", AudioMoves.CrossFade),
    };

    private const float ROUND = 19f, CHIME_EVERY = 1.2f;

    private float m_time;
    private int m_next;
    /// <summary>
    /// Measured on the m_time clock, so it is moved back with m_time when a round ends. The first
    /// round chimes last at 18.6 s; the next, due at 19.8 s, becomes 0.8 s of the second round and
    /// keeps the 1.2 s spacing.
    /// </summary>
    private float m_nextChime = 0.6f;

    protected override void Update()
    {
        m_time += Time.DeltaTime;
        // A loop and not a single test, so that after a long frame the entries that came due run
        // in order at once; the label then shows the last of them.
        while (m_next < s_script.Length && m_time >= s_script[m_next].at)
        {
            var (_, what, move) = s_script[m_next++];
            move();
            Ui?.Say(what);
        }
        if (m_time >= m_nextChime)
        {
            m_nextChime += CHIME_EVERY;
            AudioMoves.Chime();
        }
        if (m_time < ROUND) return;
        // Subtracting keeps the overshoot: a round that ends at 19.02 s starts the next at 0.02 s,
        // so the rounds do not drift.
        m_time -= ROUND;
        m_nextChime -= ROUND;
        m_next = 1; // the music plays on
    }

    protected override void LateUpdate() => Ui?.Refresh();

    // The channels outlive the scene: the next one opens quiet, on the full mix.
    protected override void OnDestroy()
    {
        var m = AudioManager.Current;
        if (m == null) return;
        // The script may be cut off at 11 s with the volume at 0.25, or at 14 s with the channel
        // paused, so pause, volume and snapshot are each set back. Zero seconds leaves no fade
        // running on into the next scene.
        m.Stop(AudioManager.CHANNEL_MUSIC);
        m.Stop(AudioManager.CHANNEL_SFX);
        m.UnpauseChannel(AudioManager.CHANNEL_MUSIC);
        m.SetChannelVolumeInTime(AudioManager.CHANNEL_MUSIC, 1f, 0f);
        ShowcaseServices.Audio?.m_audioMixer?.FindSnapshot("All")?.TransitionTo(0f);
    }
}

/// <summary>The scene's panels: a meter and a readout per mixer group, the snapshot, and the buttons.</summary>
public sealed class AudioUi
{
    private static readonly Color s_back = ColorUtility.ParseHtmlString("#14202E");
    private static readonly Color s_card = new(1f, 1f, 1f, 0.07f);
    private static readonly Color s_gold = ColorUtility.ParseHtmlString("#FFD23F");
    private static readonly Color s_mint = ColorUtility.ParseHtmlString("#41E0A3");
    private static readonly Color s_pink = ColorUtility.ParseHtmlString("#FF5D8F");
    private static readonly Color s_faint = new(1f, 1f, 1f, 0.6f);
    private static readonly Vector2 Top = new(0.5f, 1f), Center = new(0.5f, 0.5f), Left = new(0f, 0.5f);
    private static readonly float s_top = -ShowcaseStage.TABS_HEIGHT;

    private readonly Transform m_root;
    private readonly List<Meter> m_meters = new();
    private readonly List<AudioSource> m_sources = new();
    private Text? m_snapshot, m_now, m_music;

    public AudioUi(Transform root) => m_root = root;

    private sealed class Meter
    {
        public AudioMixerGroup? Group;
        public Image? Fill, Peak;
        public Text? Db, Level;
        /// <summary>
        /// Shown and PeakLevel are bar positions from 0 to 1, not levels or decibels; PeakHold is
        /// the seconds left before the mark begins to fall.
        /// </summary>
        public float Shown, PeakLevel, PeakHold;
    }

    public void Say(string line)
    {
        if (m_now != null) m_now.Value = "now: " + line;
    }

    public void Build()
    {
        var bg = Box(m_root, "Background", Center, Vector2.Zero, Vector2.Zero, s_back, raycastTarget: false);
        bg.RectTransform.StretchToParent();
        Label(m_root, "Title", "AUDIO", 44, Top, new Vector2(0, s_top - 34), new Vector2(520, 54), color: s_gold, face: Typeface.Display, raycastTarget: false);

        var mixer = ShowcaseServices.Audio?.m_audioMixer;
        var panel = Box(m_root, "Mixer", Top, new Vector2(0, s_top - 250), new Vector2(500, 340), s_card, 16, raycastTarget: false);
        Text(panel.Transform, "Caption", "MIXER GROUPS", 18, new Vector2(0, 146), new Vector2(480, 24), s_faint);
        m_snapshot = Text(panel.Transform, "Snapshot", "", 17, new Vector2(0, 118), new Vector2(480, 24), s_mint);
        if (mixer is not null)
        {
            // Rows sit 82 apart: 62, -20, -102. The panel is 340 high, so its lower edge is at
            // -170 and a fourth row at -184 would fall outside it.
            for (int i = 0; i < mixer.Groups.Count; i++) m_meters.Add(MeterRow(panel.Transform, mixer.Groups[i], 62 - i * 82));
        }

        var snapshots = Box(m_root, "Snapshots", Top, new Vector2(0, s_top - 500), new Vector2(500, 100), s_card, 16, raycastTarget: false);
        Text(snapshots.Transform, "Caption", "SNAPSHOTS (timed transition)", 16, new Vector2(0, 32), new Vector2(480, 22), s_faint);
        string[] names = { "All", "Music", "SFX", "None" };
        for (int i = 0; i < names.Length; i++)
        {
            // A local of its own per pass: the click handler runs after the loop has ended, and a
            // captured i would by then be 4, past the end of names.
            string name = names[i];
            ButtonBox(snapshots.Transform, name, new Vector2(-180 + i * 120, -14), new Vector2(108, 46), () => AudioMoves.Snapshot(name));
        }

        var channels = Box(m_root, "Channels", Top, new Vector2(0, s_top - 680), new Vector2(500, 190), s_card, 16, raycastTarget: false);
        Text(channels.Transform, "Caption", "CHANNELS", 16, new Vector2(0, 76), new Vector2(480, 22), s_faint);
        m_music = Text(channels.Transform, "Music", "", 16, new Vector2(0, 50), new Vector2(480, 22), Color.White);
        ButtonBox(channels.Transform, "Cross-fade", new Vector2(-125, 4), new Vector2(230, 46), AudioMoves.CrossFade);
        ButtonBox(channels.Transform, "Chime", new Vector2(125, 4), new Vector2(230, 46), AudioMoves.Chime);
        ButtonBox(channels.Transform, "Duck music", new Vector2(-185, -54), new Vector2(110, 46), () => AudioMoves.Duck(true));
        ButtonBox(channels.Transform, "Restore", new Vector2(-62, -54), new Vector2(110, 46), () => AudioMoves.Duck(false));
        ButtonBox(channels.Transform, "Pause", new Vector2(62, -54), new Vector2(110, 46), () => AudioMoves.PauseMusic(true));
        ButtonBox(channels.Transform, "Resume", new Vector2(185, -54), new Vector2(110, 46), () => AudioMoves.PauseMusic(false));

        m_now = Label(m_root, "Now", "", 17, Top, new Vector2(0, s_top - 810), new Vector2(500, 26), color: s_gold, raycastTarget: false);
        Label(m_root, "Click", "every button clicks by itself: the automatic button sound, on the effects channel", 14, Top,
            new Vector2(0, s_top - 842), new Vector2(510, 22), color: s_faint, raycastTarget: false);
    }

    private Meter MeterRow(Transform parent, AudioMixerGroup group, float y)
    {
        var m = new Meter { Group = group };
        Text(parent, group.Name, group.Path, 17, new Vector2(-170, y + 14), new Vector2(140, 24), Color.White, TextAnchor.MiddleLeft);
        m.Db = Text(parent, group.Name + " dB", "", 15, new Vector2(170, y + 14), new Vector2(120, 22), s_faint, TextAnchor.MiddleRight);
        var track = Box(parent, group.Name + " track", Center, new Vector2(0, y - 12), new Vector2(460, 20), new Color(1, 1, 1, 0.1f), 6, raycastTarget: false);
        m.Fill = Box(track.Transform, "Level", Center, Vector2.Zero, new Vector2(460, 20), s_mint, 6, raycastTarget: false);
        m.Fill.Type = ImageType.Filled;
        m.Fill.FillMethod = FillMethod.Horizontal;
        m.Fill.FillAmount = 0f;
        // Hung from the track's left edge, so that its x is the distance along the bar; Refresh
        // relies on this and on the track's width of 460.
        m.Peak = Box(track.Transform, "Peak", Left, new Vector2(0, 0), new Vector2(4, 24), s_pink, 0, raycastTarget: false);
        m.Level = Text(parent, group.Name + " level", "", 13, new Vector2(0, y + 14), new Vector2(160, 20), s_faint);
        return m;
    }

    /// <summary>Reads what plays now: each group's sources, their clips' level where they are, their volumes and the group's gain.</summary>
    public void Refresh()
    {
        var mixer = ShowcaseServices.Audio?.m_audioMixer;
        if (mixer is null) return;
        m_sources.Clear();
        Engine.Current.Scenes.FindActiveComponents(m_sources);
        foreach (var m in m_meters)
        {
            var group = m.Group!;
            float sum = 0f;
            foreach (var s in m_sources)
            {
                if (!s.IsPlaying || s.Clip is null) continue;
                var into = s.OutputAudioMixerGroup ?? mixer.Root;
                if (!Feeds(into, group)) continue;
                float rms = Rms(s.Clip, s.TimeSamples);
                // Sources are added as power, the square of amplitude: two at 0.3 and 0.4 give
                // 0.09 + 0.16 = 0.25, and the root below makes that 0.5. The gain comes from the
                // group the source plays into, not from the one being metered.
                sum += rms * rms * s.Volume * s.Volume * into.EffectiveGain * into.EffectiveGain;
            }
            float level = MathF.Sqrt(sum);
            // The floor of 1e-5 keeps the logarithm finite in silence, at -100 dB. The bar covers
            // the top 48 dB: a level of 0.25 is about -12 dB, which gives 36 / 48 = 0.75, and -48
            // dB or less gives an empty bar.
            float db = 20f * MathF.Log10(MathF.Max(level, 1e-5f));
            float bar = Math.Clamp((db + 48f) / 48f, 0f, 1f);
            // Quick up, slow down, and a peak mark that holds a moment: a meter you can read.
            m.Shown = bar > m.Shown ? bar : MathF.Max(bar, m.Shown - Time.UnscaledDeltaTime * 1.5f);
            // A bar that reaches the mark moves it and restarts the 0.8 s hold. Otherwise the hold
            // runs down, and then the mark falls by 0.6 of the width a second, but not below the
            // bar.
            if (bar >= m.PeakLevel) (m.PeakLevel, m.PeakHold) = (bar, 0.8f);
            else if ((m.PeakHold -= Time.UnscaledDeltaTime) <= 0f) m.PeakLevel = MathF.Max(bar, m.PeakLevel - Time.UnscaledDeltaTime * 0.6f);
            m.Fill!.FillAmount = m.Shown;
            m.Peak!.RectTransform.AnchoredPosition = new Vector2(m.PeakLevel * 460f, 0f);
            m.Db!.Value = group.Volume <= AudioMixerGroup.MIN_DB ? "group -inf dB" : string.Create(CultureInfo.InvariantCulture, $"group {group.Volume:0.0} dB");
            m.Level!.Value = level > 1e-4f ? string.Create(CultureInfo.InvariantCulture, $"{db:0} dBFS") : "silent";
        }
        var snap = mixer.CurrentSnapshot;
        if (m_snapshot != null) m_snapshot.Value = snap is null ? "snapshot: none yet" : $"snapshot: {snap.Name}{(mixer.IsTransitioning ? "  (moving)" : "")}";
        var music = AudioManager.Current?.GetChannel(AudioManager.CHANNEL_MUSIC);
        var source = music?.GetAudioSource();
        if (m_music != null && music != null && source != null)
            m_music.Value = string.Create(CultureInfo.InvariantCulture,
                $"music: {source.Clip?.Name ?? "-"}  ·  volume {source.Volume:0.00} of base {music.GetVolume():0.00}{(music.GetChannelPaused() ? "  ·  paused" : "")}");
    }

    /// <summary>
    /// Walks from the group a source plays into up through its parents, the group itself included.
    /// The root's meter thus takes in its subgroups, while a subgroup's meter leaves out its
    /// siblings.
    /// </summary>
    private static bool Feeds(AudioMixerGroup from, AudioMixerGroup meter)
    {
        for (var g = from; g is not null; g = g.Parent)
            if (ReferenceEquals(g, meter)) return true;
        return false;
    }

    /// <summary>
    /// Root mean square of up to 1024 frames from the play position, using the first sample of each
    /// frame. Near the end the window is cut short and does not wrap: frame 4800 of 5000 uses 200
    /// frames. A clip with no frames returns 0 without dividing.
    /// </summary>
    private static float Rms(AudioClip clip, int frame)
    {
        const int WINDOW = 1024;
        var data = clip.Data;
        int channels = clip.Channels;
        int start = Math.Clamp(frame, 0, Math.Max(0, clip.FrameCount - 1));
        int end = Math.Min(clip.FrameCount, start + WINDOW);
        double sum = 0;
        for (int f = start; f < end; f++)
        {
            float v = data[f * channels];
            sum += v * v;
        }
        return end > start ? (float)Math.Sqrt(sum / (end - start)) : 0f;
    }

    private static Text Text(Transform parent, string name, string value, int size, Vector2 pos, Vector2 box, Color colour, TextAnchor align = TextAnchor.MiddleCenter) =>
        Label(parent, name, value, size, Center, pos, box, align, colour, raycastTarget: false);

    private static void ButtonBox(Transform parent, string label, Vector2 pos, Vector2 size, Action onClick)
    {
        var box = Box(parent, label, Center, pos, size, new Color(1, 1, 1, 0.14f), 12);
        box.SceneObject.AddComponent<Button>().OnClick.AddListener(onClick);
        Label(box.Transform, "Label", label, 16, Center, Vector2.Zero, size, color: Color.White, raycastTarget: false);
    }
}
