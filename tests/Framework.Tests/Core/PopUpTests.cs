/*
 * Exercises the life of a pop-up against a loaded core: showing, counting, closing with or without
 * an outro, and reacting to back presses or a restored connection. Each test gets a fresh
 * CoreHarness, and the constructor records every shown and closed event as text in m_events. Time
 * moves only when a test steps the host, so deferred destruction and outros finish only after a
 * Step or Seconds call. The last test covers the loading spinner, which counts requests instead of
 * pop-ups.
 */
using Platform;
using ZQCore;
using ZQCore.Events;
using ZQCore.UI;
using ZQCore.Utils;

namespace Framework.Tests.Core;

public sealed class PopUpTests : IDisposable
{
    private readonly CoreHarness m_h;
    private readonly List<string> m_events = new();
    /// <summary>
    /// The handlers are kept in fields so that Dispose unsubscribes the same delegates. The events
    /// are static and would otherwise keep calling into a finished test.
    /// </summary>
    private readonly UIEvents.BasicEvent1ArgInt m_shown;
    private readonly UIEvents.BasicEvent1ArgInt m_closed;

    public PopUpTests()
    {
        // Pop-up counts and singletons are static, so they are reset before the harness builds a
        // new core on them.
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        m_h = new CoreHarness();
        m_h.Load();
        m_shown = n => m_events.Add($"shown {n}");
        m_closed = n => m_events.Add($"closed {n}");
        UIEvents.PopUpShown += m_shown;
        UIEvents.PopUpClosed += m_closed;
    }

    public void Dispose()
    {
        UIEvents.PopUpShown -= m_shown;
        UIEvents.PopUpClosed -= m_closed;
        m_h.Dispose();
    }

    [Fact]
    public void The_info_pop_up_opens_on_top_of_the_core_canvas_with_the_text_asked_for()
    {
        var canvas = Umbrella.Instance.Core!.GetCanvas()!;
        // With another child already present, being the last sibling shows that the pop-up was
        // placed on top.
        new SceneObject("Earlier child", canvas.Transform);
        var popUp = Tovali.ShowPopUpInfo(null, "Saved progress could not be read.")!;
        Assert.Equal("Saved progress could not be read.", popUp.BodyText);
        Assert.Same(canvas.Transform, popUp.Transform.Parent);
        Assert.Equal(canvas.Transform.ChildCount - 1, popUp.Transform.SiblingIndex);
        Assert.Equal("default", Tovali.ShowPopUpInfo(null, "")!.BodyText);
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        // The number in a shown event is the count including the new pop-up.
        Assert.Equal(new[] { "shown 1", "shown 2" }, m_events);
    }

    [Fact]
    public void Closing_without_an_outro_runs_the_callback_and_removes_it_in_the_same_call()
    {
        int closedCalls = 0;
        var popUp = Tovali.ShowPopUpInfo(() => closedCalls++)!;
        Assert.True(PopUpBase.IsTherePopupActive());
        popUp.Close();
        Assert.Equal(1, closedCalls);
        m_h.Host.Step(); // destruction lands at the end of the frame
        // This is true for a destroyed component even though the C# reference still points to it,
        // which is why Close can be called on it below.
        Assert.True(popUp == null);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        // The closed event carries the number left, here 0.
        Assert.Equal(new[] { "shown 1", "closed 0" }, m_events);
        popUp!.Close(); // a second press on a closing pop-up changes nothing
        Assert.Equal(1, closedCalls);
    }

    [Fact]
    public void A_pop_up_with_an_outro_closes_when_the_outro_ends_with_the_negative_sound()
    {
        var audio = new RecordingAudio();
        Umbrella.Instance.InitialiseAudioUmbrella(audio);
        int closedCalls = 0;
        var popUp = PopUpBase.ShowPopup<PopUpInfo>(CoreHarness.InfoTemplate(withOutro: true, outroSeconds: 0.5f), () => closedCalls++)!;
        m_h.Host.Seconds(0.2f);
        popUp.OnClosedPopUpPressed();
        // The sound is requested at the press, before the outro has run.
        Assert.Equal(new[] { "play ButtonNegative ch2 delay0 force=True loop=False cb=none pitch1" }, audio.Calls);
        m_h.Host.Seconds(0.2f);
        // Only 0.2 of the outro's 0.5 seconds have passed, so the pop-up still counts and the
        // callback has not run. The next 0.5 seconds bring the total to 0.7.
        Assert.Equal(0, closedCalls);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        m_h.Host.Seconds(0.5f);
        Assert.Equal(1, closedCalls);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
    }

    [Fact]
    public void A_back_press_closes_a_lone_pop_up_and_not_one_of_two()
    {
        var first = Tovali.ShowPopUpInfo(null)!;
        var second = Tovali.ShowPopUpInfo(null)!;
        CoreEvents.SendSystemBackPressedEvent();
        m_h.Host.Step();
        // With two open, a back press closes neither. Only after the second is closed does the
        // same event reach the lone first one.
        Assert.Equal(2, PopUpBase.NumPopupsActive());
        second.Close();
        m_h.Host.Step();
        CoreEvents.SendSystemBackPressedEvent();
        m_h.Host.Step();
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.True(first == null);
        Assert.Equal(0, CoreEvents.SystemBackPressedCount);
    }

    [Fact]
    public void Without_a_canvas_a_pop_up_is_not_shown_or_counted()
    {
        // Immediate destruction removes the canvas before the next line runs, without a frame
        // step.
        Component.DestroyImmediate(Umbrella.Instance.Core!.GetCanvas()!.SceneObject);
        Assert.Null(Tovali.ShowPopUpInfo(null, "x"));
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.Empty(m_events);
        var orphans = new List<PopUpInfo>();
        m_h.Host.Step();
        // A refused pop-up must not leave an active instance behind in the scene.
        m_h.Engine.Scenes.FindActiveComponents(orphans);
        Assert.Empty(orphans);
    }

    [Fact]
    public void The_connection_pop_up_closes_itself_once_the_internet_is_back()
    {
        var network = Umbrella.Instance.Core!.NetworkSettingsManager!;
        bool reachable = false;
        // The lambda reads the local variable at each call, so setting reachable later changes the
        // answer without touching the manager.
        network.ReachableOverride = () => reachable;
        var template = SceneObject.CreateDetached("PopUpForceConnection");
        template.AddComponent<RectTransform>();
        template.AddComponent<PopUpForceConnection>();
        var popUp = PopUpBase.ShowPopup<PopUpForceConnection>(template, null)!;
        m_h.Host.Seconds(2.5f);
        Assert.Equal(1, PopUpBase.NumPopupsActive());
        reachable = true;
        // The pop-up must notice within 1.1 seconds, so its check has to repeat at least that
        // often.
        m_h.Host.Seconds(1.1f);
        Assert.Equal(0, PopUpBase.NumPopupsActive());
        Assert.True(popUp == null);
    }

    [Fact]
    public void The_spinner_shows_while_requests_are_pending()
    {
        var obj = new SceneObject("Spinner");
        var extra = new SceneObject("Dots");
        // Set up while inactive, so that m_turnOnObjects is filled before the activation that
        // hides both objects.
        obj.SetActive(false);
        var spinner = obj.AddComponent<LoadingSpinnerWidget>();
        spinner.m_turnOnObjects.Add(extra);
        obj.SetActive(true);
        Assert.False(obj.ActiveSelf);
        Assert.False(extra.ActiveSelf);
        spinner.AddRequest();
        spinner.AddRequest();
        // Two requests less one leave one pending, so both objects stay visible.
        spinner.RemoveRequest();
        Assert.True(obj.ActiveSelf && extra.ActiveSelf);
        spinner.RemoveRequest();
        // The surplus removal must stop at zero: a count of -1 would swallow the next request.
        spinner.RemoveRequest();
        Assert.Equal(0, spinner.PendingRequests);
        Assert.False(obj.ActiveSelf || extra.ActiveSelf);
    }
}
