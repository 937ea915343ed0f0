/*
 * Checks that pressing a control plays one automatic click, through the whole path from a
 * simulated pointer press to the one-shots active on the effects channel. The constructor puts
 * three controls on a canvas at known heights, and ClicksAfterPressAt presses at a height, steps
 * the host and counts. The fixture field is created before the constructor body, so the scene and
 * audio manager exist when the controls are added.
 */
using System.Numerics;
using Platform;
using ZQAudio;

namespace Framework.Tests.Audio;

public sealed class AudioAutoButtonTests : IDisposable
{
    private readonly AudioFixture m_audio = new();
    private readonly SceneObject m_canvas;

    public AudioAutoButtonTests()
    {
        m_canvas = new SceneObject("Canvas");
        m_canvas.AddComponent<Canvas>();
        m_canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(540, 960);
        new SceneObject("Clicks").AddComponent<AudioAutoButton>();
        Control<Button>("Play", 0f);
        Control<Button>("Quiet", 200f).SceneObject.Tag = AudioAutoButton.DONT_TRIGGER_AUTO_SOUND_TAG;
        Control<Toggle>("Switch", 400f);
    }

    public void Dispose() => m_audio.Dispose();

    private T Control<T>(string name, float y) where T : Component, new()
    {
        var so = new SceneObject(name, m_canvas.Transform);
        var rt = so.AddComponent<RectTransform>();
        // Zero anchors and pivot make the position the control's bottom-left corner, so the
        // controls cover heights 0 to 100, 200 to 300 and 400 to 500.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(200, 100);
        rt.AnchoredPosition = new Vector2(0, y);
        so.AddComponent<Image>();
        return so.AddComponent<T>();
    }

    private int ClicksAfterPressAt(float canvasY)
    {
        var sfx = m_audio.Manager.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!;
        sfx.Stop();
        // Canvas heights run up and pointer positions down: a height of 50 is pressed at 910.
        m_audio.Host.Backend.Press(new Vector2(100, 960 - canvasY));
        m_audio.Host.Step();
        int clicks = sfx.ActiveOneShots;
        m_audio.Host.Step(); // held: no second click
        // The maximum, not the sum, because one click still playing in the second step would count
        // twice.
        clicks = Math.Max(clicks, sfx.ActiveOneShots);
        m_audio.Host.Backend.Release();
        m_audio.Host.Step();
        return clicks;
    }

    [Theory]
    [InlineData(50f, 1)]   // a button
    [InlineData(450f, 1)]  // a toggle: any selectable control
    [InlineData(250f, 0)]  // a button that plays its own sound
    [InlineData(800f, 0)]  // nothing there
    public void A_press_on_a_control_clicks_once_unless_it_is_tagged(float y, int clicks)
    {
        Assert.Equal(clicks, ClicksAfterPressAt(y));
    }

    [Fact]
    public void With_effects_off_nothing_clicks()
    {
        m_audio.Manager.SFXEnabled = false;
        // The same press gives one click in the theory above, so zero here comes from the switch.
        Assert.Equal(0, ClicksAfterPressAt(50f));
    }
}
