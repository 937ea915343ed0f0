using System.Numerics;

namespace Platform;

/// <summary>No window: a manual clock and scripted pointer input, for tests and simulations.</summary>
public sealed class HeadlessBackend : IBackend
{
    private bool m_back;
    private bool m_pageUp, m_pageDown;
    private bool m_held;
    private bool m_pressedEdge;
    private bool m_releasedEdge;
    private bool m_keyHeld;
    private bool m_keyPressedEdge;
    private Vector2 m_position;

    public HeadlessBackend(float frameDelta = 1f / 60f, Vector2? screenSize = null)
    {
        FrameDelta = frameDelta;
        ScreenSize = screenSize ?? new Vector2(540, 960);
    }

    public bool IsHeadless => true;

    /// <summary>The delta time of each frame the engine runs by itself.</summary>
    public float FrameDelta { get; set; }

    public Vector2 ScreenSize { get; set; }
    public bool CloseRequested { get; set; }

    public float NextDeltaTime() => FrameDelta;

    /// <summary>Presses the pointer (held from the next frame on) at a position, default the screen's centre.</summary>
    public void Press(Vector2? position = null)
    {
        if (!m_held) m_pressedEdge = true;
        m_held = true;
        if (position is { } p) m_position = p;
        else if (m_position == default) m_position = ScreenSize / 2f;
    }

    public void Release()
    {
        if (m_held) m_releasedEdge = true;
        m_held = false;
    }

    /// <summary>A press and a release before the next frame: a quick click or a touchpad tap.</summary>
    public void Tap(Vector2? position = null)
    {
        Press(position);
        Release();
    }

    public void PollPointerEdges(out bool pressed, out bool released)
    {
        pressed = m_pressedEdge;
        released = m_releasedEdge;
        m_pressedEdge = m_releasedEdge = false;
    }

    public void MoveTo(Vector2 position) => m_position = position;

    /// <summary>Presses the hold key (Space), held from the next frame on.</summary>
    public void PressKey()
    {
        if (!m_keyHeld) m_keyPressedEdge = true;
        m_keyHeld = true;
    }

    public void ReleaseKey() => m_keyHeld = false;

    public void PollHoldKey(out bool held, out bool pressed)
    {
        held = m_keyHeld;
        pressed = m_keyPressedEdge;
        m_keyPressedEdge = false;
    }

    /// <summary>Presses Page Up (or Page Down) once: the next frame sees it.</summary>
    public void PressPage(bool up)
    {
        if (up) m_pageUp = true;
        else m_pageDown = true;
    }

    public void PollPageKeys(out bool up, out bool down)
    {
        (up, down) = (m_pageUp, m_pageDown);
        m_pageUp = m_pageDown = false;
    }

    /// <summary>Presses the back key (Esc) once: the next frame sees it.</summary>
    public void PressBack() => m_back = true;

    public bool PollBackPressed()
    {
        bool back = m_back;
        m_back = false;
        return back;
    }

    public bool Held => m_held;

    private NavigationKeys m_nav;
    private int m_lastKey;
    private bool m_padFace, m_padFacePressed, m_padStart;
    private NavigationKeys m_padNav;

    /// <summary>Presses menu keys once: the next frame sees them.</summary>
    public void PressNavigation(NavigationKeys keys) => m_nav |= keys;

    /// <summary>Presses a key by its code once (what a player choosing a new hold key presses).</summary>
    public void PressKeyCode(int keyCode) => m_lastKey = keyCode;

    /// <summary>The hold key's code as the game last set it (Space, 32, until then).</summary>
    public int HoldKeyCode { get; private set; } = 32;

    public void SetHoldKey(int keyCode) => HoldKeyCode = keyCode;

    /// <summary>A scripted game pad: a face button down (held from the next frame on) or up.</summary>
    public void PadFace(bool down)
    {
        if (down && !m_padFace) m_padFacePressed = true;
        m_padFace = down;
    }

    /// <summary>The pad's Start button, pressed once.</summary>
    public void PadStart() => m_padStart = true;

    /// <summary>The pad's D-pad or stick moved once.</summary>
    public void PadMove(NavigationKeys direction) => m_padNav |= direction;

    public NavigationKeys PollNavigation()
    {
        var nav = m_nav;
        m_nav = NavigationKeys.None;
        return nav;
    }

    public int PollKeyPressed()
    {
        int key = m_lastKey;
        m_lastKey = 0;
        return key;
    }

    public GamepadReading PollGamepad()
    {
        var reading = new GamepadReading(m_padFace, m_padFacePressed, m_padStart, m_padNav);
        m_padFacePressed = m_padStart = false;
        m_padNav = NavigationKeys.None;
        return reading;
    }

    /// <summary>What the last <see cref="ApplyDisplay"/> asked for (a window would cover the monitor, wait for its refresh).</summary>
    public (bool FullScreen, bool Vsync)? Display { get; private set; }

    public void ApplyDisplay(bool fullScreen, bool vsync) => Display = (fullScreen, vsync);

    public void PollInput(out bool pointerHeld, out Vector2 pointerPosition)
    {
        pointerHeld = m_held;
        pointerPosition = m_position;
    }

    public void Present(Engine engine)
    {
    }

    public void Dispose()
    {
    }
}
