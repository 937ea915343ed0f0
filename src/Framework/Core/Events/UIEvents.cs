/*
 * Passes pop-up changes from the caller of a Send method to the handlers in one of two static
 * lists. No tally is kept here: handlers receive the total exactly as the caller gave it.
 */
using Platform;

namespace ZQCore.Events;

/// <summary>Pop-ups opening and closing, with the number of pop-ups that exist afterwards.</summary>
public static class UIEvents
{
    public delegate void BasicEvent();
    public delegate void BasicEvent1ArgInt(int totalActivePopUps);

    private static readonly CallbackList<BasicEvent1ArgInt> s_popUpShown = new("PopUpShown");
    private static readonly CallbackList<BasicEvent1ArgInt> s_popUpClosed = new("PopUpClosed");

    public static event BasicEvent1ArgInt PopUpShown { add => s_popUpShown.Add(value); remove => s_popUpShown.Remove(value); }
    public static event BasicEvent1ArgInt PopUpClosed { add => s_popUpClosed.Add(value); remove => s_popUpClosed.Remove(value); }

    public static void SendPopUpShownEvent(int totalActivePopUps) => s_popUpShown.Raise(totalActivePopUps, static (h, n) => h(n));

    /// <summary>
    /// The caller takes the closing pop-up off the total before sending: closing one of three sends
    /// 2.
    /// </summary>
    public static void SendPopUpClosedEvent(int totalActivePopUps) => s_popUpClosed.Raise(totalActivePopUps, static (h, n) => h(n));
}
