using System.Numerics;
using Platform;

/// <summary>"REPLAY" in the lower right corner of a window that plays a replay, over everything else, so a watched run is never taken for a live one.</summary>
public sealed class ReplayMark : Component
{
    public const int SORT_ORDER = 1001;
    public const string TEXT = "REPLAY";

    /// <summary>Puts the mark on the engine's window; it survives scene loads.</summary>
    public static ReplayMark Attach(Engine engine)
    {
        var existing = engine.Scenes.FindActiveComponent<ReplayMark>();
        if (existing != null) return existing;
        var root = WindowOverlay.MakeRoot("ReplayMark", SORT_ORDER);
        var mark = root.AddComponent<ReplayMark>();

        var panel = new SceneObject("Panel", root.Transform);
        var rt = panel.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(1f, 0f);
        rt.Pivot = new Vector2(1f, 0f);
        rt.SizeDelta = new Vector2(250f, 76f);
        rt.AnchoredPosition = new Vector2(-16f, 16f);
        var back = panel.AddComponent<Image>();
        back.Color = new Platform.Color(0.75f, 0.1f, 0.1f, 0.8f);
        back.CornerRadius = 10f;
        back.RaycastTarget = false;
        var label = new SceneObject("Label", panel.Transform);
        label.AddComponent<RectTransform>().StretchToParent();
        var text = label.AddComponent<Text>();
        text.Value = TEXT;
        text.FontSize = 46;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Platform.Color.White;
        text.Wrap = false;
        text.RichText = false;
        text.RaycastTarget = false;
        root.SetActive(true);
        return mark;
    }
}
