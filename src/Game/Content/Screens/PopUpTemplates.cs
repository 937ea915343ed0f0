using System.Numerics;
using Platform;
using ZQCore.UI;
using static UiKit;

/// <summary>The core pop-ups in the game's look: a card over a dimmed screen that pops in and shrinks away.</summary>
public static class PopUpTemplates
{
    public const string INFO_PATH = "Prefabs/PopUps/PopUpInfo";
    public const string FORCE_CONNECTION_PATH = "Prefabs/PopUps/PopUpForceConnection";
    public const string INFO_DEFAULT_TEXT = "popup.info_default";

    /// <summary>
    /// Hands over the builder methods without calling them, so nothing is built here. The path
    /// constants are the keys, and a pop-up must be asked for by the same string.
    /// </summary>
    public static void Register(TemplateLibrary templates)
    {
        // Seldom shown: built in the frames after the first (or when first opened).
        templates.RegisterLazy(INFO_PATH, BuildInfo);
        templates.RegisterLazy(FORCE_CONNECTION_PATH, BuildForceConnection);
    }

    /// <summary>A message card with an OK button; a tap anywhere closes it (the card passes presses on to the dim below).</summary>
    public static SceneObject BuildInfo()
    {
        var root = Root("PopUpInfo");
        var popUp = root.AddComponent<PopUpInfo>();
        var card = Card(root, popUp, Say("popup.info_title"), ScreenPalette.Pink);
        var body = Label(card.Transform, "Body", Say(INFO_DEFAULT_TEXT, DamageNotice.MESSAGES), 54, Middle, new Vector2(0, 40), new Vector2(740, 420), ScreenPalette.White,
            shadow: false, bold: false);
        body.Wrap = true;
        popUp.m_bodyText = body;
        OkButton(card.Transform, popUp, Say("popup.ok"));
        AddAnimations(root);
        return root;
    }

    /// <summary>Waits for the internet; it closes itself when a connection is back.</summary>
    public static SceneObject BuildForceConnection()
    {
        var root = Root("PopUpForceConnection");
        var popUp = root.AddComponent<PopUpForceConnection>();
        var card = Card(root, popUp, Say("popup.no_connection"), ScreenPalette.Orange);
        var body = Label(card.Transform, "Body", Say("popup.waiting"), 54, Middle, new Vector2(0, 40), new Vector2(740, 420),
            ScreenPalette.White, shadow: false, bold: false);
        body.Wrap = true;
        OkButton(card.Transform, popUp, Say("popup.close"));
        AddAnimations(root);
        return root;
    }

    private static SceneObject Card(SceneObject root, PopUpBase popUp, Words title, Color ribbonColour)
    {
        var dim = Fill(root.Transform, "Dim");
        var dimImage = dim.AddComponent<Image>();
        dimImage.Color = ScreenPalette.Ink.WithAlpha(0.6f);
        dimImage.ExtendToWindow = true;
        dim.AddComponent<Button>().AddPersistentListener(popUp, nameof(PopUpBase.OnClosedPopUpPressed));
        dim.Tag = ZQAudio.AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG; // closing plays its own sound

        var card = Node(root.Transform, "Card", Middle, new Vector2(0, 40), new Vector2(880, 820));
        card.AddComponent<CanvasGroup>();
        Image(card.Transform, "Drop", Middle, new Vector2(0, -16), new Vector2(880, 820), ScreenPalette.Shadow, 72);
        Image(card.Transform, "Panel", Middle, Vector2.Zero, new Vector2(880, 820), ScreenPalette.Card, 72);
        var ribbon = Node(card.Transform, "Ribbon", Middle, new Vector2(0, 410), new Vector2(920, 180));
        Image(ribbon.Transform, "Drop", Middle, new Vector2(0, -12), new Vector2(920, 170), ScreenPalette.Shadow, 85);
        Image(ribbon.Transform, "Band", Middle, Vector2.Zero, new Vector2(920, 170), ribbonColour, 85);
        Label(ribbon.Transform, "Title", title, 84, Middle, new Vector2(0, 2), new Vector2(900, 120), ScreenPalette.White);
        return card;
    }

    private static void OkButton(Transform card, PopUpBase popUp, Words label)
    {
        var node = Node(card, "OkButton", Middle, new Vector2(0, -300), new Vector2(420, 140));
        Image(node.Transform, "Drop", Middle, new Vector2(0, -10), new Vector2(420, 140), ScreenPalette.Shadow, 70);
        var face = node.AddComponent<Image>();
        face.Color = ScreenPalette.Mint;
        face.CornerRadius = 70f;
        node.AddComponent<Button>().AddPersistentListener(popUp, nameof(PopUpBase.OnClosedPopUpPressed));
        node.Tag = ZQAudio.AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG; // closing plays its own sound
        Label(node.Transform, "Label", label, 70, Middle, new Vector2(0, 2), new Vector2(400, 120), ScreenPalette.Ink, shadow: false);
    }

    private static void AddAnimations(SceneObject root)
    {
        var intro = new AnimationClip(PopUpBase.ANIM_INTRO);
        Clips.Fade(intro, "Card", Clips.Lines((0f, 0f), (0.15f, 1f)));
        Clips.Scale(intro, "Card", Clips.Pop(0f, 0.22f, 0.32f, from: 0.6f, peak: 1.06f));
        var outro = new AnimationClip(PopUpBase.ANIM_OUTRO);
        Clips.Fade(outro, "Card", Clips.Lines((0f, 1f), (0.2f, 0f)));
        Clips.Scale(outro, "Card", Clips.Ease((0f, 1f), (0.2f, 0.7f)));
        var animator = Clips.AddAnimator(root, Clips.Controller("PopUp", (PopUpBase.ANIM_INTRO, intro), (PopUpBase.ANIM_OUTRO, outro)));
        // A pop-up can be up over the pause menu (the window lost focus): it pops in and closes on real time.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var ui = root.AddComponent<UIAnimator>();
        ui.m_animator = animator;
        ui.AddState(PopUpBase.ANIM_INTRO);
        ui.AddState(PopUpBase.ANIM_OUTRO);
    }
}
