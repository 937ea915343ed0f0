namespace Platform;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the objects below it:
/// samples each layer's clip onto the bound properties and calls the clip's events.
/// <para>Time: a looping state's normalised time keeps growing (1.25 is a quarter into the second
/// pass); a non-looping state stops at 1 and holds its last pose, or hands over to its
/// <see cref="AnimatorState.NextState"/> carrying the time left over. Each event fires once per pass,
/// also when one step crosses several passes or lands exactly on the event; events at the state's
/// start time fire on entry.</para>
/// <para>A played state shows in the queries at once; its pose and entry events come with the next
/// advance. Played during a frame, that frame's pass shows the start pose without moving time
/// (the frame's time passed before the state began); a manual <see cref="Update(float)"/> always advances. On enable the animator enters the
/// default states, unless a state was played while it was off or <see cref="KeepStateOnDisable"/> is set.</para>
/// </summary>
public sealed partial class Animator : Component
{
    private const int MAX_HANDOVERS = 32;
    private const int MAX_PASSES = 1000;
    private const double MIN_LOOP_LENGTH = 1e-4;

    private AnimatorController? m_controller;
    private float m_speed = 1f;

    [NoClone] private AnimatorLayer[] m_layers = Array.Empty<AnimatorLayer>();
    [NoClone] private Dictionary<AnimationClip, ClipBinding>? m_bindings;
    [NoClone] private bool m_needsReset = true;
    [NoClone] internal int m_moduleIndex = -1;
    [NoClone] private bool m_warnedPasses;

    /// <summary>Which clock the frame loop advances this animator with.</summary>
    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Keep the playing states through a disable instead of going back to the defaults.</summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>The states this animator plays; changing it starts over from the default states.</summary>
    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            if (ReferenceEquals(m_controller, value)) return;
            m_controller = value;
            m_bindings?.Clear();
            m_layers = Array.Empty<AnimatorLayer>();
            m_needsReset = true;
            if (IsActiveAndEnabled) ResetIfNeeded();
        }
    }

    /// <summary>Playback speed of every layer (each state multiplies its own).</summary>
    public float Speed
    {
        get => m_speed;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the animator's speed is finite");
            m_speed = value;
        }
    }

    public int LayerCount => m_controller?.LayerCount ?? 0;

    /// <summary>The stable hash of a state name (32-bit FNV-1a of its UTF-8 bytes); the animator reports states by it.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint hash = 2166136261;
        Span<byte> utf8 = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int n = rune.EncodeToUtf8(utf8);
            for (int i = 0; i < n; i++)
            {
                hash ^= utf8[i];
                hash *= 16777619;
            }
        }
        return unchecked((int)hash);
    }

    // ---- Playing ---------------------------------------------------------

    /// <summary>
    /// Plays a state on a layer from a normalised time. With no time given a state that already
    /// plays keeps playing and any other starts at 0. An unknown state changes nothing and logs.
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        PlayHash(StringToHash(stateName), layer, normalizedTime, stateName);
    }

    /// <summary>Plays a state by its name hash; see <see cref="Play(string,int,float)"/>.</summary>
    public void Play(int stateNameHash, int layer = 0, float normalizedTime = float.NegativeInfinity) =>
        PlayHash(stateNameHash, layer, normalizedTime, null);

    private void PlayHash(int hash, int layer, float normalizedTime, string? name)
    {
        var state = m_controller?.FindState(hash, layer);
        if (state is null)
        {
            GameLog.Warning($"Animator on '{SceneObjectName}' has no state {(name is null ? hash.ToString() : $"'{name}'")} on layer {layer}.");
            return;
        }
        ResetIfNeeded();
        var l = m_layers[layer];
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (ReferenceEquals(l.State, state)) return;
            normalizedTime = 0f;
        }
        if (float.IsNaN(normalizedTime)) normalizedTime = 0f;
        if (!state.Loop) normalizedTime = MathUtil.Clamp01(normalizedTime);
        else if (normalizedTime < 0f) normalizedTime = 0f;
        l.Enter(state, (double)normalizedTime * state.Length);
    }

    /// <summary>Whether a layer has a state with this name hash.</summary>
    public bool HasState(int layer, int stateNameHash) => m_controller?.FindState(stateNameHash, layer) is not null;

    // ---- Queries ---------------------------------------------------------

    /// <summary>The state a layer plays now (all zero when it plays none).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        ResetIfNeededForQuery();
        if ((uint)layer >= (uint)m_layers.Length || m_layers[layer].State is not { } s) return default;
        return new AnimatorStateInfo(s.NameHash, NormalizedTime(m_layers[layer]), s.Length, s.Loop, s.Speed);
    }

    public int CurrentStateHash(int layer = 0) => GetCurrentAnimatorStateInfo(layer).NameHash;

    public float CurrentNormalizedTime(int layer = 0) => GetCurrentAnimatorStateInfo(layer).NormalizedTime;

    /// <summary>Length in seconds of the clip a layer plays now.</summary>
    public float CurrentClipLength(int layer = 0) => GetCurrentAnimatorStateInfo(layer).Length;

    /// <summary>Name of the state a layer plays now, or the empty text.</summary>
    public string CurrentStateName(int layer = 0)
    {
        ResetIfNeededForQuery();
        return (uint)layer < (uint)m_layers.Length ? m_layers[layer].State?.Name ?? "" : "";
    }

    private static float NormalizedTime(AnimatorLayer l)
    {
        float len = l.State!.Length;
        if (len <= 0f) return 1f;
        return (float)(l.Time / len);
    }

    // ---- Advancing -------------------------------------------------------

    /// <summary>Advances every layer by a time step (seconds, scaled by the speeds), applies the pose and fires the events passed. Works while disabled too.</summary>
    public void Update(float deltaTime)
    {
        if (!(deltaTime >= 0f) || float.IsPositiveInfinity(deltaTime))
            throw new ArgumentOutOfRangeException(nameof(deltaTime), deltaTime, "a time step is finite and not negative");
        Advance(deltaTime, manual: true);
    }

    /// <summary>Binds the clips again (after objects or components below the animator changed).</summary>
    public void Rebind()
    {
        m_bindings?.Clear();
        foreach (var l in m_layers) l.Binding = null;
    }

    internal void Advance(float dt, bool manual = false)
    {
        if (m_controller is null || IsDestroyed || m_sceneObject is null) return;
        ResetIfNeededForQuery(); // a disabled animator advances where it stopped
        bool wasRunning = IsActiveAndEnabled;
        int frame = manual || Engine.CurrentOrNull is not { } engine ? -2 : engine.Clock.FrameCount;
        for (int i = 0; i < m_layers.Length; i++)
        {
            var l = m_layers[i];
            float step = l.EnteredFrame == frame ? 0f : dt;
            AdvanceLayer(l, step, wasRunning);
            if (IsDestroyed || (wasRunning && !IsActiveAndEnabled)) return;
        }
    }

    private void AdvanceLayer(AnimatorLayer l, float dt, bool wasRunning)
    {
        int generation = l.Generation;
        double realLeft = dt;
        for (int handovers = 0; handovers <= MAX_HANDOVERS; handovers++)
        {
            var s = l.State;
            if (s is null) return;
            var binding = BindingFor(l, s.Clip);
            double rate = (double)m_speed * s.Speed;
            double len = s.Length;
            double from = l.Time;
            bool inclusive = l.Entered;
            l.Entered = false;

            if (s.Loop && len >= MIN_LOOP_LENGTH)
            {
                double to = from + realLeft * rate;
                if (to < 0) to = 0; // played backwards past the first pass
                l.Time = to;
                Apply(binding, (float)(to - Math.Floor(to / len) * len));
                FireEvents(l, binding, from, to, inclusive, len, generation, wasRunning);
                return;
            }

            double target = from + realLeft * rate;
            if (target >= len && s.NextState is not null && rate >= 0 && handovers < MAX_HANDOVERS)
            {
                double used = rate > 0 ? (len - from) / rate : 0;
                l.Time = len;
                Apply(binding, (float)len);
                if (!FireEvents(l, binding, from, len, inclusive, 0, generation, wasRunning)) return;
                realLeft = Math.Max(0, realLeft - used);
                l.Enter(s.NextState, 0);
                l.EnteredFrame = -1; // already moving: the time left over is spent on it now
                generation = l.Generation;
                continue;
            }
            target = Math.Clamp(target, 0, len);
            l.Time = target;
            Apply(binding, (float)target);
            FireEvents(l, binding, from, target, inclusive, 0, generation, wasRunning);
            return;
        }
    }

    private ClipBinding? BindingFor(AnimatorLayer l, AnimationClip? clip)
    {
        if (clip is null) return null;
        var b = l.Binding;
        if (b is not null && ReferenceEquals(b.Clip, clip) && b.Version == clip.Version) return b;
        m_bindings ??= new Dictionary<AnimationClip, ClipBinding>();
        if (!m_bindings.TryGetValue(clip, out b) || b.Version != clip.Version)
        {
            b = ClipBinding.Build(clip, Transform);
            m_bindings[clip] = b;
        }
        l.Binding = b;
        return b;
    }

    private static void Apply(ClipBinding? binding, float time)
    {
        if (binding is null) return;
        Span<float> values = stackalloc float[AnimationProperty.MAX_CHANNELS];
        var props = binding.Properties;
        for (int i = 0; i < props.Length; i++)
        {
            var p = props[i];
            if (p.Owner.IsDestroyed) continue;
            var curves = p.Curves;
            var span = values[..curves.Length];
            if (!p.AllChannels) p.Property.Read(p.Target, span);
            for (int c = 0; c < curves.Length; c++)
                if (curves[c] is { } curve) span[c] = curve.Evaluate(time);
            p.Property.Write(p.Target, span);
        }
    }

    /// <summary>Fires the events between two times (loopLength > 0: a looping clip, once per pass). False when an event changed the state or stopped the animator.</summary>
    private bool FireEvents(AnimatorLayer l, ClipBinding? binding, double from, double to, bool inclusive, double loopLength, int generation, bool wasRunning)
    {
        if (binding is null || binding.Clip.Events.Count == 0 || from == to && !inclusive) return true;
        binding.EnsureEvents(m_sceneObject);
        var events = binding.Clip.Events;
        if (to >= from)
        {
            long first = 0, last = 0;
            if (loopLength > 0)
            {
                first = (long)Math.Floor(from / loopLength);
                last = (long)Math.Floor(to / loopLength);
                if (last - first >= MAX_PASSES)
                {
                    if (!m_warnedPasses) GameLog.Warning($"Animator on '{SceneObjectName}' skipped events: one step crossed more than {MAX_PASSES} passes.");
                    m_warnedPasses = true;
                    first = last - MAX_PASSES + 1;
                }
            }
            for (long pass = first; pass <= last; pass++)
            {
                double start = pass * loopLength;
                for (int i = 0; i < events.Count; i++)
                {
                    double at = start + EventTime(events[i], loopLength);
                    if (at > to) break;
                    if (at > from || (inclusive && at == from))
                        if (!Fire(l, binding, i, generation, wasRunning)) return false;
                }
            }
        }
        else
        {
            // Playing backwards: the same passes, latest first.
            long first = loopLength > 0 ? (long)Math.Floor(from / loopLength) : 0;
            long last = loopLength > 0 ? (long)Math.Floor(to / loopLength) : 0;
            if (first - last >= MAX_PASSES) last = first - MAX_PASSES + 1;
            for (long pass = first; pass >= last; pass--)
            {
                double start = pass * loopLength;
                for (int i = events.Count - 1; i >= 0; i--)
                {
                    double at = start + EventTime(events[i], loopLength);
                    if (at < to) break;
                    if (at < from || (inclusive && at == from))
                        if (!Fire(l, binding, i, generation, wasRunning)) return false;
                }
            }
        }
        return true;
    }

    private static double EventTime(AnimationEvent e, double loopLength) => loopLength > 0 ? Math.Min(e.Time, loopLength) : e.Time;

    private bool Fire(AnimatorLayer l, ClipBinding binding, int index, int generation, bool wasRunning)
    {
        var e = binding.Clip.Events[index];
        var calls = binding.Events[index];
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (call.Owner.IsDestroyed) continue;
            try
            {
                call.Invoke(e);
            }
            catch (Exception ex)
            {
                GameLog.Exception($"animation event '{e.FunctionName}' of {call.Owner}", ex);
            }
            if (l.Generation != generation || IsDestroyed || (wasRunning && !IsActiveAndEnabled)) return false;
        }
        return true;
    }

    // ---- Lifecycle -------------------------------------------------------

    protected internal override void OnEnable()
    {
        ResetIfNeeded();
        AnimatorModule.Of(Engine.Current).Add(this);
    }

    protected internal override void OnDisable()
    {
        Engine.CurrentOrNull?.GetModule<AnimatorModule>()?.Remove(this);
        if (!KeepStateOnDisable) m_needsReset = true;
    }

    private void ResetIfNeededForQuery()
    {
        // Queries before the first enable see the default states without being entered for good.
        if (m_layers.Length == 0 && m_controller is not null) ResetIfNeeded();
    }

    private void ResetIfNeeded()
    {
        if (m_controller is null) return;
        if (m_layers.Length != m_controller.LayerCount)
        {
            var layers = new AnimatorLayer[m_controller.LayerCount];
            for (int i = 0; i < layers.Length; i++) layers[i] = i < m_layers.Length ? m_layers[i] : new AnimatorLayer();
            m_layers = layers;
            m_needsReset = true;
        }
        if (!m_needsReset) return;
        m_needsReset = false;
        for (int i = 0; i < m_layers.Length; i++) m_layers[i].Enter(m_controller.DefaultState(i), 0);
    }

    private string SceneObjectName => m_sceneObject?.Name ?? "(no object)";
}
