using System.Numerics;

namespace Platform;

/// <summary>
/// The UI's pointer input and canvas list. Each frame, right after input is read, it finds the topmost
/// graphic under the pointer that takes pointer input (later canvases by sort order over earlier ones;
/// within one, children over parents and later siblings over earlier ones) and sends down, up, click and
/// drag to the nearest handler in that graphic's parents. It also keeps the selected control.
/// </summary>
public sealed class EventSystem : IEngineModule
{
    private readonly Engine m_engine;
    private readonly List<Canvas> m_canvases = new();
    private readonly PointerEventData m_data = new();
    private UiRenderer? m_renderer;
    private SceneObject? m_pressObject;   // got the down (or would get the click)
    private Component? m_clickHandler;    // the click handler found at the press
    private Vector2 m_lastPosition;

    private EventSystem(Engine engine) => m_engine = engine;

    /// <summary>The event system of an engine, made on first use.</summary>
    public static EventSystem Of(Engine engine)
    {
        var es = engine.GetModule<EventSystem>();
        if (es is null)
        {
            es = new EventSystem(engine);
            engine.AddModule(es);
        }
        return es;
    }

    /// <summary>The running engine's event system.</summary>
    public static EventSystem Current => Of(Engine.Current);

    /// <summary>The control the last press selected (a selectable control), or null.</summary>
    public SceneObject? SelectedObject
    {
        get => m_selected is { } s && EngineObject.IsAlive(s) ? s : null;
        set => m_selected = value;
    }

    private SceneObject? m_selected;

    /// <summary>The graphic under the pointer after this frame's input, or null.</summary>
    public Graphic? Hovered { get; private set; }

    /// <summary>The object holding the current press, or null.</summary>
    public SceneObject? PressedObject => m_pressObject is { } p && EngineObject.IsAlive(p) ? p : null;

    /// <summary>True when the pointer is over a graphic that takes input (the game can ignore such presses).</summary>
    public bool IsPointerOverUi => Hovered is not null;

    /// <summary>The root canvases, lowest sort order first (drawing order).</summary>
    public IReadOnlyList<Canvas> Canvases => m_canvases;

    internal void RegisterCanvas(Canvas canvas)
    {
        if (m_canvases.Contains(canvas)) return;
        int i = 0;
        while (i < m_canvases.Count && m_canvases[i].SortOrder <= canvas.SortOrder) i++;
        m_canvases.Insert(i, canvas);
        if (m_renderer is null && !m_engine.Backend.IsHeadless)
        {
            m_renderer = new UiRenderer(this);
            m_engine.AddDrawLayer(m_renderer);
        }
    }

    internal void UnregisterCanvas(Canvas canvas) => m_canvases.Remove(canvas);

    /// <summary>Re-sorts canvases whose sort order changed since they were enabled.</summary>
    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always in order.
        for (int i = 1; i < m_canvases.Count; i++)
        {
            var c = m_canvases[i];
            int j = i - 1;
            while (j >= 0 && m_canvases[j].SortOrder > c.SortOrder)
            {
                m_canvases[j + 1] = m_canvases[j];
                j--;
            }
            m_canvases[j + 1] = c;
        }
    }

    /// <summary>Runs the layout groups of every canvas (before pointer tests and drawing).</summary>
    internal void UpdateLayouts()
    {
        SortCanvases();
        for (int i = 0; i < m_canvases.Count; i++) ApplyLayouts(m_canvases[i].Transform);
    }

    private static void ApplyLayouts(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        if (so.GetComponent<VerticalLayoutGroup>() is { Enabled: true } group) group.Apply();
        for (int i = 0; i < t.ChildCount; i++) ApplyLayouts(t.GetChild(i));
    }

    void IEngineModule.OnInput()
    {
        try
        {
            ProcessPointer();
        }
        catch (Exception e)
        {
            GameLog.Exception("UI pointer input", e);
        }
    }

    private void ProcessPointer()
    {
        var input = m_engine.Input;
        UpdateLayouts();
        var screen = input.PointerPosition;
        Hovered = Raycast(screen, out var canvas, out var canvasPoint);

        m_data.ScreenPosition = screen;
        m_data.Position = canvasPoint;
        m_data.Hit = Hovered;
        m_data.Canvas = canvas;

        bool down = input.RawPointerDown, up = input.RawPointerUp;
        if (input.PointerUpFirst) Release();
        if (down) Press(canvasPoint);
        else if (input.PointerHeld && PressedObject is { } pressed && screen != m_lastPosition) Drag(pressed);
        if (up && !input.PointerUpFirst) Release();
        if (down) m_focused = null; // the pointer takes over from the keys
        NavigateKeys(input);
        m_lastPosition = screen;
    }

    // ---- Keyboard and pad focus -------------------------------------------

    private Selectable? m_focused;
    private readonly List<Selectable> m_reachable = new();
    private readonly List<Selectable> m_scratch = new();

    /// <summary>
    /// The control the menu keys (or a pad) moved to, or null: shown with a ring, pressed by Enter, the hold key or a
    /// face button. A pointer press clears it, so the keys never act on a control the mouse rests on.
    /// </summary>
    public Selectable? Focused
    {
        get
        {
            var f = m_focused;
            if (f is null || !EngineObject.IsAlive(f) || !f.IsActiveAndEnabled || !f.IsInteractable() || !IsReachable(f)) return null;
            return f;
        }
        set => m_focused = value;
    }

    /// <summary>Moves the focus or presses the focused control for this frame's menu keys and hold key.</summary>
    private void NavigateKeys(InputState input)
    {
        var nav = input.Navigation;
        const NavigationKeys moves = NavigationKeys.Up | NavigationKeys.Down | NavigationKeys.Left | NavigationKeys.Right | NavigationKeys.Next | NavigationKeys.Previous;
        if ((nav & moves) != 0) Move(nav);
        bool submit = (nav & NavigationKeys.Submit) != 0;
        if (!submit && !input.HoldKeyDown) return;
        if (Focused is { } focused)
        {
            Submit(focused);
            input.ConsumeHoldKey(); // a hold key that pressed a control holds nothing after it
        }
        else if (PressHoldKey() is { LetsHoldThrough: false }) input.ConsumeHoldKey(); // with nothing focused, Enter and the hold key press the "tap anywhere" area
    }

    private void Move(NavigationKeys nav)
    {
        Reachable(m_reachable);
        if (m_reachable.Count == 0)
        {
            m_focused = null;
            return;
        }
        var current = Focused;
        if (current is Slider slider && (nav & (NavigationKeys.Left | NavigationKeys.Right)) != 0)
        {
            float step = (slider.MaxValue - slider.MinValue) / 20f;
            if (slider.WholeNumbers) step = MathF.Max(1f, MathF.Round(step));
            slider.Value += (nav & NavigationKeys.Right) != 0 ? step : -step;
            return;
        }
        bool back = (nav & (NavigationKeys.Up | NavigationKeys.Left | NavigationKeys.Previous)) != 0;
        int at = current is null ? -1 : m_reachable.IndexOf(current);
        int n = m_reachable.Count;
        int next = at < 0 ? (back ? n - 1 : 0) : (at + (back ? n - 1 : 1)) % n;
        m_focused = m_reachable[next];
        m_selected = m_focused.SceneObject;
    }

    private void Submit(Selectable focused)
    {
        m_selected = focused.SceneObject;
        switch (focused)
        {
            case Button b: Call(b, b, static (x, _) => x.Press()); break;
            case TapArea a: Call(a, a, static (x, _) => x.Press()); break;
            case Toggle t: Call(t, t, static (x, _) => x.IsOn = !x.IsOn); break;
        }
    }

    /// <summary>
    /// The controls the keys can reach, top to bottom and left to right on the screen: interactable ones whose
    /// middle no other control or backdrop covers (what a menu over a screen hides stays out of reach).
    /// </summary>
    internal void Reachable(List<Selectable> into)
    {
        into.Clear();
        for (int i = m_canvases.Count - 1; i >= 0; i--)
        {
            var c = m_canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            m_scratch.Clear();
            c.GetComponentsInChildren(m_scratch);
            foreach (var s in m_scratch)
                if (s.IsActiveAndEnabled && s.IsInteractable() && IsReachable(s)) into.Add(s);
        }
        into.Sort((a, b) =>
        {
            var pa = CentreOnScreen(a);
            var pb = CentreOnScreen(b);
            int byRow = MathF.Round(pa.Y).CompareTo(MathF.Round(pb.Y));
            return byRow != 0 ? byRow : pa.X.CompareTo(pb.X);
        });
    }

    private static Vector2 CentreOnScreen(Selectable s)
    {
        var rect = s.GetComponent<RectTransform>();
        var canvas = rect?.FindCanvas();
        return rect is null || canvas is null ? Vector2.Zero : canvas.CanvasToScreen(rect.CanvasRect.Center);
    }

    private bool IsReachable(Selectable s)
    {
        if (s.GetComponent<RectTransform>() is not { } rect || rect.FindCanvas() is not { } canvas) return false;
        var hit = Raycast(canvas.CanvasToScreen(rect.CanvasRect.Center));
        return hit is not null && hit.Transform.IsChildOf(s.Transform) || hit is not null && FindHandler<Selectable>(hit.SceneObject) == s;
    }

    /// <summary>
    /// The hold key presses the topmost <see cref="TapArea"/> wherever the pointer rests, and nothing else: only
    /// when nothing that takes the pointer covers the area's middle (a pop-up, a menu, a closing cover).
    /// </summary>
    private TapArea? PressHoldKey()
    {
        m_selected = null;
        for (int i = m_canvases.Count - 1; i >= 0; i--)
        {
            var c = m_canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var area = TopmostTapArea(c.Transform);
            if (area is null) continue;
            if (area.GetComponent<RectTransform>() is not { } rect) return null;
            var hit = Raycast(c.CanvasToScreen(rect.CanvasRect.Center));
            if (hit is null || !hit.Transform.IsChildOf(area.Transform) || !area.IsInteractable()) return null;
            m_selected = area.SceneObject;
            Call(area, area, static (x, _) => x.Press());
            return area;
        }
        return null;
    }

    private static TapArea? TopmostTapArea(Transform t)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return null;
        if (so.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var found = TopmostTapArea(t.GetChild(i));
            if (found is not null) return found;
        }
        return so.GetComponent<TapArea>() is { Enabled: true } area && !area.IsDestroyed ? area : null;
    }

    /// <summary>The topmost graphic taking pointer input under a window pixel, or null.</summary>
    public Graphic? Raycast(Vector2 screenPixels) => Raycast(screenPixels, out _, out _);

    private Graphic? Raycast(Vector2 screenPixels, out Canvas? canvas, out Vector2 canvasPoint)
    {
        canvas = null;
        canvasPoint = default;
        if (!Screen.View.Contains(screenPixels)) return null;
        for (int i = m_canvases.Count - 1; i >= 0; i--)
        {
            var c = m_canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            var p = c.ScreenToCanvas(screenPixels);
            if (canvas is null)
            {
                canvas = c;
                canvasPoint = p;
            }
            var hit = RaycastNode(c.Transform, p);
            if (hit is not null)
            {
                canvas = c;
                canvasPoint = p;
                return hit;
            }
        }
        return null;
    }

    // Children are drawn after (over) their parent and later siblings over earlier ones, so test in reverse.
    private static Graphic? RaycastNode(Transform t, Vector2 p)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return null;
        if (so.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return null;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(t.GetChild(i), p);
            if (hit is not null) return hit;
        }
        for (int i = so.ComponentCount - 1; i >= 0; i--)
        {
            if (so.GetComponentAt(i) is Graphic { Enabled: true, RaycastTarget: true } g && !g.IsDestroyed && g.HitTest(p)) return g;
        }
        return null;
    }

    private void Press(Vector2 canvasPoint)
    {
        m_data.PressPosition = canvasPoint;
        m_pressObject = null;
        m_clickHandler = null;
        var hit = Hovered;
        if (hit is null)
        {
            m_selected = null;
            return;
        }
        var down = FindHandler<IPointerDownHandler>(hit.SceneObject);
        m_clickHandler = FindHandler<IPointerClickHandler>(hit.SceneObject);
        var target = down ?? m_clickHandler;
        m_pressObject = target?.SceneObject;
        // The control's press is no input for the code that polls the pointer, nor for a screen it opens.
        if (target is not null) m_engine.Input.ConsumePress(target is not TapArea { LetsHoldThrough: true });
        m_data.PressObject = m_pressObject;

        var selectable = FindHandler<Selectable>(hit.SceneObject) as Selectable;
        m_selected = selectable is not null && selectable.IsInteractable() ? selectable.SceneObject : null;

        if (down is IPointerDownHandler h) Call(down, h, static (x, d) => x.OnPointerDown(d));
    }

    private void Drag(SceneObject pressed)
    {
        m_data.PressObject = pressed;
        var drag = FindHandler<IDragHandler>(pressed);
        if (drag is IDragHandler h) Call(drag, h, static (x, d) => x.OnDrag(d));
    }

    private void Release()
    {
        var pressed = PressedObject;
        var click = m_clickHandler;
        m_pressObject = null;
        m_clickHandler = null;
        if (pressed is null) return;
        m_data.PressObject = pressed;

        var up = FindHandler<IPointerUpHandler>(pressed);
        if (up is IPointerUpHandler uh) Call(up, uh, static (x, d) => x.OnPointerUp(d));

        // A click needs the release over the same handler that took the press.
        if (click is IPointerClickHandler ch && EngineObject.IsAlive(click) && Hovered is { } hit &&
            ReferenceEquals(FindHandler<IPointerClickHandler>(hit.SceneObject), click))
            Call(click, ch, static (x, d) => x.OnPointerClick(d));
    }

    private void Call<T>(Component owner, T handler, Action<T, PointerEventData> call)
    {
        if (!owner.IsActiveAndEnabled) return;
        try
        {
            call(handler, m_data);
        }
        catch (Exception e)
        {
            GameLog.Exception($"pointer event of {owner}", e);
        }
    }

    /// <summary>The first enabled component of type T on the object or its parents.</summary>
    private static Component? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            for (int i = 0; i < so.ComponentCount; i++)
                if (so.GetComponentAt(i) is T and Component { Enabled: true } c && !c.IsDestroyed) return c;
            if (so.GetComponent<Canvas>() is not null && t.Parent is null) break;
        }
        return null;
    }

    void IEngineModule.OnShutdown()
    {
        m_renderer?.Dispose();
        m_canvases.Clear();
    }
}
