using System.Numerics;
using Platform;

/// <summary>A label's text by key (see <see cref="Strings"/>), with the other keys code may switch it to and sample arguments for the layout test.</summary>
internal readonly record struct Words(string Key, string[]? Alternatives = null, string[]? Samples = null);

/// <summary>Small builders for screen templates: placed rectangles, images, labels with drop shadows.</summary>
internal static class UiKit
{
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>A template root covering its parent canvas.</summary>
    public static SceneObject Root(string name)
    {
        var so = SceneObject.CreateDetached(name);
        so.AddComponent<RectTransform>().StretchToParent();
        return so;
    }

    /// <summary>An empty rectangle: a group that animations move, scale or fade.</summary>
    public static SceneObject Node(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var so = new SceneObject(name, parent);
        Place(so, anchor, pos, size);
        return so;
    }

    /// <summary>A rectangle stretched over its parent.</summary>
    public static SceneObject Fill(Transform parent, string name)
    {
        var so = new SceneObject(name, parent);
        so.AddComponent<RectTransform>().StretchToParent();
        return so;
    }

    public static RectTransform Place(SceneObject so, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var rt = so.GetComponent<RectTransform>().OrNull() ?? so.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = Middle;
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>A decorative image (pointer input passes through it).</summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, Color color, float radius = 0f, Sprite? sprite = null)
    {
        var so = Node(parent, name, anchor, pos, size);
        var img = so.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = radius;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>An image stretched over its parent.</summary>
    public static Image Backdrop(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var img = Fill(parent, name).AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.RaycastTarget = false;
        img.ExtendToWindow = true; // over a whole screen it covers the scene beside the view too
        return img;
    }

    /// <summary>A bar that fills from the left.</summary>
    public static Image Bar(Transform parent, string name, Vector2 pos, Vector2 size, Color color, float fill)
    {
        var img = Image(parent, name, Middle, pos, size, color, size.Y / 2f);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = 0;
        img.FillAmount = fill;
        return img;
    }

    /// <summary>
    /// A label; with a shadow, a darker copy sits just below it and follows its text. With <paramref name="fit"/> it
    /// shrinks to its box (down to a fifth of its size), for numbers that can grow without bound.
    /// </summary>
    public static Text Label(Transform parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color color, bool shadow = true, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true, bool fit = false)
    {
        Text? shade = null;
        if (shadow)
        {
            float drop = MathF.Max(3f, size * 0.07f);
            shade = MakeText(parent, name + "Shadow", value, size, anchor, pos + new Vector2(drop * 0.35f, -drop), box, ScreenPalette.Shadow, align, bold, fit);
        }
        var text = MakeText(parent, name, value, size, anchor, pos, box, color, align, bold, fit);
        if (shade != null) shade.SceneObject.AddComponent<TextShadow>().Source = text;
        return text;
    }

    /// <summary>
    /// A label that shows a key's text in the game's language and follows the language when it changes. It
    /// shrinks to its box, as a translation may run longer than the English.
    /// </summary>
    public static Text Label(Transform parent, string name, Words words, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color color, bool shadow = true, TextAnchor align = TextAnchor.MiddleCenter, bool bold = true)
    {
        var text = Label(parent, name, Strings.Get(words.Key), size, anchor, pos, box, color, shadow, align, bold, fit: true);
        text.ShrinkKeepsFloor = true;
        if (shadow) parent.Find(name + "Shadow")!.SceneObject.GetComponent<Text>()!.ShrinkKeepsFloor = true;
        var localized = text.SceneObject.AddComponent<LocalizedText>();
        localized.Key = words.Key;
        localized.Alternatives = words.Alternatives ?? Array.Empty<string>();
        localized.SampleArguments = words.Samples ?? Array.Empty<string>();
        return text;
    }

    /// <summary>A key's text for <see cref="Label(Transform, string, Words, int, Vector2, Vector2, Vector2, Color, bool, TextAnchor, bool)"/>.</summary>
    public static Words Say(string key, string[]? alternatives = null, string[]? samples = null) => new(key, alternatives, samples);

    private static Text MakeText(Transform parent, string name, string value, int size, Vector2 anchor, Vector2 pos, Vector2 box,
        Color color, TextAnchor align, bool bold, bool fit)
    {
        var so = Node(parent, name, anchor, pos, box);
        var t = so.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        t.Wrap = false;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.RaycastTarget = false;
        // The shadow fits the same box the same way, so it stays under its label.
        t.ShrinkToFit = fit;
        t.MinFontSize = Math.Max(8, size / 5);
        return t;
    }

    /// <summary>A round badge: a white rim, a coloured face and a number on it.</summary>
    public static Text Badge(Transform parent, string name, Vector2 pos, float diameter, Color face, Color textColor, string value)
    {
        var node = Node(parent, name, Middle, pos, new Vector2(diameter, diameter));
        Image(node.Transform, "Drop", Middle, new Vector2(0, -8), new Vector2(diameter, diameter), ScreenPalette.Shadow, sprite: UiSprites.Disc);
        Image(node.Transform, "Rim", Middle, Vector2.Zero, new Vector2(diameter, diameter), ScreenPalette.White, sprite: UiSprites.Disc);
        Image(node.Transform, "Face", Middle, Vector2.Zero, new Vector2(diameter - 16, diameter - 16), face, sprite: UiSprites.Disc);
        // A long number shrinks to the face, clear of the rim.
        return Label(node.Transform, "Number", value, (int)(diameter * 0.48f), Middle, new Vector2(2, 0), new Vector2(diameter - 24, diameter), textColor,
            shadow: false, fit: true);
    }

    /// <summary>A see-through "tap anywhere" area whose press (or the hold key) calls a method of a component.</summary>
    public static TapArea TapArea(Transform parent, string name, Component target, string method)
    {
        var so = Fill(parent, name);
        var img = so.AddComponent<Image>();
        img.Color = ScreenPalette.Clear; // draws nothing, still takes the pointer
        var area = so.AddComponent<TapArea>();
        area.AddPersistentListener(target, method);
        return area;
    }

    /// <summary>A transparent full-screen control whose click (press and release on it) calls a method of a component.</summary>
    public static Button TouchArea(Transform parent, string name, Component target, string method)
    {
        var so = Fill(parent, name);
        var img = so.AddComponent<Image>();
        img.Color = ScreenPalette.Clear; // draws nothing, still takes the pointer
        var button = so.AddComponent<Button>();
        button.AddPersistentListener(target, method);
        return button;
    }
}
