/*
 * Builds the view for assertion messages and turns its buttons into calls on the AssertManager,
 * which owns the queue. The manager adds the component, calls Build once, then sets the text and
 * activates the object for each message it shows. A click or Press leads to the manager's Ignore
 * or Close, which hides the object, lets time resume and moves on to the next message. Layout is
 * given as anchor fractions of the parent, with (0, 0) at the bottom left.
 */
using System.Numerics;
using Platform;

namespace ZQCore.Debugging;

/// <summary>
/// The assertion dialog over everything: a grey box of 90 % x 85 % of the view titled "ASSERT", the
/// message, and IGNORE / CLOSE along its bottom. Built on its own top-most canvas.
/// </summary>
public sealed class AssertDialog : Component
{
    public const int SORT_ORDER = 32000;

    [NoClone] private AssertManager? m_manager;
    [NoClone] private Text? m_message;

    public string Message => m_message.OrNull()?.Value ?? "";

    /// <summary>
    /// Must run once per component, before SetMessage or Press: a second call would add another set
    /// of children.
    /// </summary>
    internal void Build(AssertManager manager)
    {
        m_manager = manager;
        var canvas = SceneObject.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        var scaler = SceneObject.AddComponent<CanvasScaler>();
        scaler.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // Weighs width and height equally. In a 540 x 960 window both ratios to the reference are
        // 0.5, so the message's size of 40 comes to 20 pixels, still above the minimum of 12.
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.MinTextPixels = 12f; // the message stays readable in the smallest window

        // Swallows every press outside the box, so the game below takes none while time stands still.
        var blocker = Stretch(new SceneObject("Blocker", Transform), Vector2.Zero, Vector2.One);
        var shade = blocker.SceneObject.AddComponent<Image>();
        shade.Color = new Color(0f, 0f, 0f, 0.35f);
        shade.ExtendToWindow = true;

        // Created after the blocker so that it lies over it and its buttons can be pressed. At the
        // reference size the box measures 972 x 1632.
        var box = Stretch(new SceneObject("Box", Transform), new Vector2(0.05f, 0.075f), new Vector2(0.95f, 0.925f));
        var boxImage = box.SceneObject.AddComponent<Image>();
        boxImage.Color = new Color(0.36f, 0.36f, 0.39f, 1f);
        boxImage.CornerRadius = 12f;

        Label(box.Transform, "Title", "ASSERT", 70, new Vector2(0f, 0.9f), new Vector2(1f, 1f), new Color(1f, 0.85f, 0.3f, 1f));
        // Fills the band between the title's top tenth and the buttons' bottom tenth. It stays
        // empty until SetMessage runs.
        m_message = Label(box.Transform, "Message", "", 40, new Vector2(0.1f, 0.1f), new Vector2(0.9f, 0.9f), Color.White);
        // Label's centred bold style suits short captions; this text holds a system name, a line
        // break and a message of any length, so it wraps from the upper left in normal weight.
        m_message.Wrap = true;
        m_message.Alignment = TextAnchor.UpperLeft;
        m_message.FontStyle = FontStyle.Normal;

        MakeButton(box.Transform, "Ignore", "IGNORE", new Vector2(0f, 0f), new Vector2(0.5f, 0.1f), new Color(0.62f, 0.2f, 0.22f, 1f), manager.Ignore);
        MakeButton(box.Transform, "Close", "CLOSE", new Vector2(0.5f, 0f), new Vector2(1f, 0.1f), new Color(0.2f, 0.42f, 0.62f, 1f), manager.Close);
    }

    internal void SetMessage(string text)
    {
        // Before Build there is no label, and the text is discarded.
        if (m_message != null) m_message.Value = text;
    }

    /// <summary>Presses a button by its label, as a click would (for tools and tests).</summary>
    public void Press(string label)
    {
        // The match is exact and case-sensitive, so "Ignore" does nothing. It calls the manager
        // directly rather than going through the Button.
        if (label == "IGNORE") m_manager?.Ignore();
        else if (label == "CLOSE") m_manager?.Close();
    }

    private static RectTransform Stretch(SceneObject so, Vector2 min, Vector2 max)
    {
        var rt = so.AddComponent<RectTransform>();
        rt.AnchorMin = min;
        rt.AnchorMax = max;
        // Zero offsets put the edges exactly on the anchors, so the rectangle follows its parent's
        // size.
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    private static Text Label(Transform parent, string name, string value, int size, Vector2 min, Vector2 max, Color color)
    {
        var rt = Stretch(new SceneObject(name, parent), min, max);
        var t = rt.SceneObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleCenter;
        t.FontStyle = FontStyle.Bold;
        // Keeps the caption from being a press target, leaving the click to the button image
        // beneath it.
        t.RaycastTarget = false;
        return t;
    }

    private static void MakeButton(Transform parent, string name, string label, Vector2 min, Vector2 max, Color color, Action onClick)
    {
        var rt = Stretch(new SceneObject(name, parent), min, max);
        // Insets the button by 12 on the left, right and bottom and by 4 at the top. At the
        // reference size half the box is 486 x 163.2, which leaves 462 x 147.2 and a gap of 24
        // between the two buttons.
        rt.OffsetMin = new Vector2(12f, 12f);
        rt.OffsetMax = new Vector2(-12f, -4f);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = 10f;
        var button = rt.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Label(rt.Transform, "Label", label, 60, Vector2.Zero, Vector2.One, Color.White);
    }
}
