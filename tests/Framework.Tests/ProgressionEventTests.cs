/*
 * Checks that a throwing handler on a progression event or on the touch input event does not stop
 * later handlers or undo the change. For a given event name, Case subscribes a throwing handler
 * ahead of a counting one and returns the cleanup, the call that raises the event and a check of
 * the resulting state. The theory raises inside a using block and then reads the count, the state
 * and the log. The events are static and outlive a test instance, so the handlers must come off
 * before the test ends.
 */
using Platform;
using ZQGameplay;

namespace Framework.Tests;

/// <summary>A faulty handler of a manager's event is logged; the others still run and the change it announced stands.</summary>
public sealed class ProgressionEventTests : IDisposable
{
    private readonly FreshHost m_fx = new();

    /// <summary>
    /// Field initializers run before this body, so the engine has already started and its start-up
    /// entries are cleared from the log too.
    /// </summary>
    public ProgressionEventTests() => GameLog.Clear();

    public void Dispose() => m_fx.Dispose();

    /// <summary>
    /// Turns the unsubscribing code into something a using block can run, so a failed assertion
    /// still takes the throwing handler off the static event.
    /// </summary>
    private sealed class Subscription(Action remove) : IDisposable
    {
        public void Dispose() => remove();
    }

    // Subscribes a handler that throws, then one that counts; gives the call that raises and what it must leave behind.
    private (IDisposable sub, Action raise, Func<bool> stood) Case(string name, Action counted)
    {
        static void Boom() => throw new InvalidOperationException("faulty handler");
        switch (name)
        {
            case "ScoreChanged":
            {
                // Both delegates are kept in locals because -= needs the same instances again. The
                // throwing one goes first: in a plain multicast call its exception would keep the
                // second from running.
                Action<int> bad = _ => Boom(), good = _ => counted();
                ScoreManager.ScoreChanged += bad;
                ScoreManager.ScoreChanged += good;
                return (new Subscription(() => { ScoreManager.ScoreChanged -= bad; ScoreManager.ScoreChanged -= good; }),
                    () => ScoreManager.Instance!.AddScore(5), () => ScoreManager.Instance!.Score == 5);
            }
            case "PlacementChanged":
            {
                Action bad = Boom, good = counted;
                ScoreManager.PlacementChanged += bad;
                ScoreManager.PlacementChanged += good;
                return (new Subscription(() => { ScoreManager.PlacementChanged -= bad; ScoreManager.PlacementChanged -= good; }),
                    () => ScoreManager.Instance!.ChangePlacement("arcade"), () => ScoreManager.Instance!.Placement == "arcade");
            }
            // One award of 120 passes the first threshold of 100 and raises both events, so only
            // the handlers of the named event are subscribed. Otherwise the count and the log
            // would mix the two.
            case "XPChanged":
            case "LevelUp":
            {
                var so = new SceneObject("xp");
                so.SetActive(false);
                so.AddComponent<Experience>().m_xpData = new ExpData(100, 250, 450);
                so.AddComponent<ExperienceManager>();
                so.SetActive(true);
                Action<float> badXp = _ => Boom(), goodXp = _ => counted();
                Action<int> badUp = _ => Boom(), goodUp = _ => counted();
                if (name == "XPChanged")
                {
                    ExperienceManager.XPChanged += badXp;
                    ExperienceManager.XPChanged += goodXp;
                }
                else
                {
                    ExperienceManager.LevelUp += badUp;
                    ExperienceManager.LevelUp += goodUp;
                }
                // Removes all four handlers whichever pair was added, since removing one that is
                // not subscribed does nothing.
                return (new Subscription(() =>
                    {
                        ExperienceManager.XPChanged -= badXp;
                        ExperienceManager.XPChanged -= goodXp;
                        ExperienceManager.LevelUp -= badUp;
                        ExperienceManager.LevelUp -= goodUp;
                    }),
                    () => ExperienceManager.Instance!.GiveXP(120), () => ExperienceManager.Instance!.Level == 1);
            }
            case "MoneyValueChanged":
            {
                // The bank announces its balance when it starts, so it is created before the
                // handlers are added and that first event stays out of the count.
                var bank = SimpleBank.Instance!;
                Action<long> bad = _ => Boom(), good = _ => counted();
                SimpleBank.MoneyValueChanged += bad;
                SimpleBank.MoneyValueChanged += good;
                return (new Subscription(() => { SimpleBank.MoneyValueChanged -= bad; SimpleBank.MoneyValueChanged -= good; }),
                    () => bank.AddMoney(30), () => bank.Money == 30 && Settings.GetString(SimpleBank.PREFS_BANK, "") == "30");
            }
            case "ResourceValueChanged":
            {
                var rm = ResourcesManager.Instance!;
                // Registering raises the event as well, so it has to come before the
                // subscriptions.
                rm.RegisterResource("gems");
                Action<string, long> bad = (_, _) => Boom(), good = (_, _) => counted();
                ResourcesManager.ResourceValueChanged += bad;
                ResourcesManager.ResourceValueChanged += good;
                return (new Subscription(() => { ResourcesManager.ResourceValueChanged -= bad; ResourcesManager.ResourceValueChanged -= good; }),
                    () => rm.Add("gems", 4), () => rm.GetResource("gems") == 4);
            }
            case "RankingChanged":
            {
                _ = Ranking.Instance;
                Action bad = Boom, good = counted;
                Ranking.RankingChanged += bad;
                Ranking.RankingChanged += good;
                var p = new SceneObject("p").AddComponent<RankedPlayer>();
                p.Init("Ava", true);
                // Setting points does not sort at once; the ranking sorts and raises at the
                // frame's end, so the raising call must also step the host.
                return (new Subscription(() => { Ranking.RankingChanged -= bad; Ranking.RankingChanged -= good; }),
                    () => { p.SetPoints(10); m_fx.Host.Step(); }, () => Ranking.RankedPlayers.Count == 1);
            }
            case "TouchArea.Input":
            {
                Action<TouchArea.PressType> bad = _ => Boom(), good = _ => counted();
                TouchArea.Input += bad;
                TouchArea.Input += good;
                // This event changes no state that could be checked, so the case rests on the
                // count and the log entry.
                return (new Subscription(() => { TouchArea.Input -= bad; TouchArea.Input -= good; }),
                    () => TouchArea.SendInputEvent(TouchArea.PressType.DOWN), () => true);
            }
        }
        // A name without a case fails the test instead of passing unchecked.
        throw new ArgumentException(name);
    }

    [Theory]
    [InlineData("ScoreChanged")]
    [InlineData("PlacementChanged")]
    [InlineData("XPChanged")]
    [InlineData("LevelUp")]
    [InlineData("MoneyValueChanged")]
    [InlineData("ResourceValueChanged")]
    [InlineData("RankingChanged")]
    [InlineData("TouchArea.Input")]
    public void A_throwing_handler_is_logged_and_neither_stops_the_rest_nor_escapes_into_the_change(string name)
    {
        int counted = 0;
        var (sub, raise, stood) = Case(name, () => counted++);
        using (sub)
        {
            raise(); // throws nothing out here
            Assert.Equal(1, counted);
            Assert.True(stood());
            // The log text uses the same name as the theory data, so the strings there must match
            // what the raising code logs, class prefix included for TouchArea.Input.
            Assert.Equal(1, GameLog.Count(LogLevel.Error, "a handler of " + name));
        }
    }
}
