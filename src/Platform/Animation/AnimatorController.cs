/*
 * Keeps two parallel lists indexed by layer number, one of the layer's states and one of its
 * default, which must grow together. Layer 0 exists from construction, so states can be added at
 * once. AddState creates the states and keeps name hashes unique within a layer, which is what
 * lets FindState stop at the first match on the hash alone. No method here removes a layer or a
 * state.
 */
namespace Platform;

/// <summary>
/// The states an animator can play, per layer, with each layer's default state (the first added
/// unless set). Shared by every animator that uses it, as clips are.
/// </summary>
[ShareOnClone]
public sealed class AnimatorController
{
    private readonly List<List<AnimatorState>> m_layers = new() { new List<AnimatorState>() };
    private readonly List<AnimatorState?> m_defaults = new() { null };

    public AnimatorController(string name = "Controller")
    {
        Name = name ?? "";
    }

    public string Name { get; }
    public int LayerCount => m_layers.Count;

    /// <summary>Adds a layer; later layers write over earlier ones where they animate the same property.</summary>
    public int AddLayer()
    {
        m_layers.Add(new List<AnimatorState>());
        m_defaults.Add(null);
        return m_layers.Count - 1;
    }

    public AnimatorState AddState(string name, AnimationClip? clip, int layer = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        CheckLayer(layer);
        int hash = Animator.StringToHash(name);
        foreach (var s in m_layers[layer])
        {
            // Compares hashes, not names, because lookup by hash could not tell two colliding
            // names apart. The same name may be used again on another layer.
            if (s.NameHash == hash)
                throw new ArgumentException(s.Name == name
                    ? $"Layer {layer} already has a state named '{name}'."
                    : $"State names '{name}' and '{s.Name}' share a hash; rename one.", nameof(name));
        }
        var state = new AnimatorState(layer, name, clip);
        m_layers[layer].Add(state);
        // Only the first state added to a layer lands here; later ones leave the default alone.
        m_defaults[layer] ??= state;
        return state;
    }

    public IReadOnlyList<AnimatorState> States(int layer = 0)
    {
        CheckLayer(layer);
        return m_layers[layer];
    }

    public AnimatorState? DefaultState(int layer = 0)
    {
        CheckLayer(layer);
        return m_defaults[layer];
    }

    public void SetDefaultState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        CheckLayer(state.Layer);
        // A valid layer number does not prove membership, since another controller's state can
        // carry the same one.
        if (!m_layers[state.Layer].Contains(state)) throw new ArgumentException($"State '{state.Name}' is not in this controller.", nameof(state));
        m_defaults[state.Layer] = state;
    }

    public AnimatorState? FindState(int nameHash, int layer = 0)
    {
        // The cast turns a negative layer into a huge number, so one comparison covers both ends.
        // A bad layer gives null here, where CheckLayer would throw.
        if ((uint)layer >= (uint)m_layers.Count) return null;
        var list = m_layers[layer];
        for (int i = 0; i < list.Count; i++)
            if (list[i].NameHash == nameHash) return list[i];
        return null;
    }

    public AnimatorState? FindState(string name, int layer = 0) => FindState(Animator.StringToHash(name), layer);

    private void CheckLayer(int layer)
    {
        if ((uint)layer >= (uint)m_layers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, $"the controller has layers 0 to {m_layers.Count - 1}");
    }
}
