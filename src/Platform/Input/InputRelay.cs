using System.Numerics;

namespace Platform;

/// <summary>Everything the game is told by its host in one frame's input stage: the pointer, its edges, the hold key, the back key, the pause.</summary>
public struct InputFrame
{
    /// <summary>The real seconds the frame was run with (before clamping).</summary>
    public float Delta;
    public bool Held;
    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 Position;
    /// <summary>The edges the host saw since the last frame (see <see cref="IBackend.PollPointerEdges"/>).</summary>
    public bool Pressed;
    public bool Released;
    /// <summary>The hold key (Space on the desktop): down now, and whether it went down since the last frame.</summary>
    public bool KeyHeld;
    public bool KeyPressed;
    public bool Back;
    /// <summary>The menu keys and pad moves since the last frame (see <see cref="IBackend.PollNavigation"/>).</summary>
    public NavigationKeys Navigation;
    /// <summary>The last key pressed since the last frame, by key code, or 0.</summary>
    public int KeyCode;
    /// <summary>Whether the application is in the background (minimised, out of focus).</summary>
    public bool Paused;
}

/// <summary>
/// Sees, and may replace, what the input stage hands the game each frame, after the backend and the
/// pointer source: a replay's recorder writes it down, its player puts the recorded frame in its place.
/// </summary>
public interface IInputRelay
{
    /// <summary>
    /// True when the relay alone decides when the application pauses: the host's own pauses (the window losing
    /// its focus) are then not passed on, so a replay watched in a window pauses only where the recorded run did.
    /// </summary>
    bool OwnsPause { get; }

    void Relay(ref InputFrame frame);
}
