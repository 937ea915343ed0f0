/*
 * Keeps the open full-screen UI as a stack of template clones under one root canvas, with the top
 * of the stack as the current screen. The overloads that take a path look the template up through
 * GetScreenModel and hand it to the overload that takes a Screen. That one clones the template,
 * changes the stack, queues the screens it took off, and ends in DoScreenSwap, which hides the
 * previous screen and destroys the queue. SetRootCanvas has to come first, since without a canvas
 * CloneScreen logs an error and the stack stays as it was.
 */
using System.Numerics;
using Platform;
using ZQCore.Utils;

namespace UI;

/// <summary>The game's full-screen UI as a stack of screens cloned under one root canvas.</summary>
public sealed class ScreenManager : MonoSingleton<ScreenManager>
{
    /// <summary>
    /// Parent of every clone; null until SetRootCanvas gives one.
    /// </summary>
    private Canvas? m_canvas;
    private CanvasScaler? m_canvasScaler;
    /// <summary>
    /// Holds clones only, never templates, so destroying an entry leaves its template intact.
    /// </summary>
    [NoClone] private readonly Stack<Screen> m_screenStack = new();
    /// <summary>
    /// Screens already off the stack but not yet destroyed. The methods that remove screens fill it
    /// just before DoScreenSwap, which empties it.
    /// </summary>
    private readonly List<Screen> m_screensToDestory = new();

    public void SetRootCanvas(Canvas? canvas)
    {
        m_canvas = canvas;
        // The scaler is looked up once here, so one added to the canvas later is not seen until
        // the canvas is set again.
        m_canvasScaler = canvas.OrNull()?.GetComponent<CanvasScaler>();
    }

    public Canvas? GetCanvas() => m_canvas;

    public Vector2 GetCanvasRefResolution() => m_canvasScaler.OrNull()?.ReferenceResolution ?? Vector2.Zero;

    /// <summary>
    /// The canvas rectangle's present size, unlike the fixed reference size its scaler works from.
    /// </summary>
    public Vector2 GetCanvasResolution()
    {
        if (m_canvas == null) return Vector2.Zero;
        var r = m_canvas.RectTransform.Rect;
        return new Vector2(r.Width, r.Height);
    }

    /// <summary>The open screens, top first: the stack itself, read-only (screens change only through push, replace and pop).</summary>
    public IReadOnlyCollection<Screen> GetScreenStack() => m_screenStack;

    public int GetScreenStackCount() => m_screenStack.Count;

    /// <summary>
    /// Peek throws on an empty stack, hence the count check.
    /// </summary>
    public Screen? GetCurrentScreen() => m_screenStack.Count > 0 ? m_screenStack.Peek() : null;

    /// <summary>The screen component of the template at a resource path (the template itself), or null with a log line.</summary>
    public Screen? GetScreenModel(string screenName)
    {
        var template = Templates.Load(screenName);
        if (template == null)
        {
            string? near = NearestPath(screenName, Engine.Current.Templates.Paths);
            GameLog.Error($"Screen template '{screenName}' does not exist" + (near is null ? "." : $"; did you mean '{near}'?"));
            return null;
        }
        var screen = template.GetComponent<Screen>();
        if (screen == null) GameLog.Error($"Template '{screenName}' has no screen component.");
        return screen;
    }

    /// <summary>The registered path a mistyped one most likely meant: at most two letters off (case aside), else null.</summary>
    private static string? NearestPath(string path, IEnumerable<string> paths)
    {
        const int MAX_EDITS = 2;
        string? best = null;
        // Starting one above the limit lets only paths within two edits win; on a tie the first
        // path met stays.
        int bestEdits = MAX_EDITS + 1;
        foreach (var p in paths)
        {
            // Each edit changes the length by at most one, so a larger difference in length
            // already rules the path out.
            if (Math.Abs(p.Length - path.Length) > MAX_EDITS) continue;
            int edits = Edits(path, p);
            if (edits < bestEdits) (best, bestEdits) = (p, edits);
        }
        return best;
    }

    /// <summary>
    /// Edit distance (insert, delete, substitute) kept in a single row: "Shp" against "shop" gives
    /// 1, as S matches s and only the o is inserted.
    /// </summary>
    private static int Edits(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // The old value must be saved before it is overwritten, as it is the diagonal of
                // the next column.
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (char.ToLowerInvariant(a[i - 1]) == char.ToLowerInvariant(b[j - 1]) ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }

    public Screen? PushScreen(string screenName, bool pushBehind) =>
        GetScreenModel(screenName).OrNull() is { } model ? PushScreen(model, pushBehind) : null;

    public Screen? PushScreen(Screen screen, bool pushBehind)
    {
        var clone = CloneScreen(screen);
        if (clone == null) return null;
        var prev = GetCurrentScreen();
        m_screenStack.Push(clone);
        // The clone takes the sibling index of the screen it covers instead of staying last, where
        // CloneScreen put it.
        if (pushBehind && prev != null) clone.Transform.SetSiblingIndex(prev.Transform.SiblingIndex);
        DoScreenSwap(prev, clone);
        return clone;
    }

    public Screen? ReplaceScreen(string screenName, bool pushBehind) =>
        GetScreenModel(screenName).OrNull() is { } model ? ReplaceScreen(model, pushBehind) : null;

    public Screen? ReplaceScreen(Screen screen, bool pushBehind)
    {
        if (m_screenStack.Count == 0)
        {
            // Replacing needs a screen to replace; pushing is what the caller can have.
            GameLog.Warning($"No screen to replace with '{screen.Name}'; pushing it instead.");
            return PushScreen(screen, pushBehind);
        }
        // Cloning comes before the pop, so a failed clone leaves the current screen in place.
        var clone = CloneScreen(screen);
        if (clone == null) return null;
        var prev = m_screenStack.Pop();
        if (pushBehind && prev != null) clone.Transform.SetSiblingIndex(prev.Transform.SiblingIndex);
        m_screensToDestory.Add(prev!);
        m_screenStack.Push(clone);
        DoScreenSwap(prev, clone);
        return clone;
    }

    public Screen? ReplaceAllScreens(string screenName) =>
        GetScreenModel(screenName).OrNull() is { } model ? ReplaceAllScreens(model) : null;

    public Screen? ReplaceAllScreens(Screen screen) => ReplaceScreenAtStackLevel(screen, 0);

    public void ReplaceScreenAtStackLevel(string screenName, int stackLevel)
    {
        if (GetScreenModel(screenName).OrNull() is { } model) ReplaceScreenAtStackLevel(model, stackLevel);
    }

    /// <summary>
    /// Cuts the stack down to stackLevel screens and puts the clone on top: with four open, level 1
    /// keeps the bottom one and removes three. A level at or above the count removes nothing, which
    /// makes it a push.
    /// </summary>
    public Screen? ReplaceScreenAtStackLevel(Screen screen, int stackLevel)
    {
        var clone = CloneScreen(screen);
        if (clone == null) return null;
        // Read before the loop, because afterwards the top is a lower screen that stays, or
        // nothing.
        var prev = GetCurrentScreen();
        while (m_screenStack.Count > stackLevel) m_screensToDestory.Add(m_screenStack.Pop());
        m_screenStack.Push(clone);
        DoScreenSwap(prev, clone);
        return clone;
    }

    public void PopScreen()
    {
        if (m_screenStack.Count < 2)
        {
            GameLog.Warning("The last screen stays: popping it would leave no screen.");
            return;
        }
        var prev = m_screenStack.Pop();
        var newTop = m_screenStack.Peek();
        m_screensToDestory.Add(prev);
        DoScreenSwap(prev, newTop);
        // The uncovered screen was hidden when it was covered; it is the current screen again.
        if (newTop != null) newTop.SceneObject.SetActive(true);
    }

    public void DoScreenSwap(Screen? prevScreen, Screen? newScreen)
    {
        // The first push has no previous screen to hide.
        if (prevScreen != null) prevScreen.SceneObject.SetActive(false);
        foreach (var s in m_screensToDestory)
            if (s != null) Destroy(s.SceneObject);
        m_screensToDestory.Clear();
    }

    private Screen? CloneScreen(Screen screen)
    {
        if (m_canvas == null)
        {
            GameLog.Error($"Screen '{screen.Name}' cannot be shown: no root canvas is set.");
            return null;
        }
        var clone = Instantiate(screen, m_canvas.Transform);
        clone.Transform.SetAsLastSibling();
        return clone;
    }
}
