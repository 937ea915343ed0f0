using Platform;
using ZQCore.Utils;

namespace Game.Tests.Tools;

/// <summary>The whole game headless with a built-in player and a session watching it, as the --levels run plays it.</summary>
internal sealed class AutoRun : IDisposable
{
    public AutoRun(int seed, string? script = null, IPointerSource? player = null, float skill = 1f, int levels = 3,
        int attemptCap = PlaySession.DEFAULT_ATTEMPT_CAP, bool check = false, int? startLevel = null)
    {
        SingletonState.ResetAllForTesting();
        GameLog.Clear();
        Host = new HeadlessHost(new EngineOptions { InMemory = true, Seed = seed });
        if (startLevel is { } level) GameRunner.PresetLevel(Host.Engine.Settings, level);
        GameScene.Register(Host.Engine, script ?? LevelScriptFile.Load(null));
        Host.Engine.Scenes.Load(GameScene.NAME);
        Host.Engine.PointerSource = player ?? new AutoPlayer(Host.Engine, skill);
        Session = new PlaySession(Host.Engine, levels, report: null, checkStartScreens: check, attemptCap, collectAtEveryCheck: check);
    }

    public HeadlessHost Host { get; }
    public PlaySession Session { get; }

    /// <summary>Plays until the session is over; false if it was not within the simulated minutes.</summary>
    public bool Play(double minutes)
    {
        long limit = (long)(minutes * 60 * 60);
        for (long i = 0; i < limit && !Session.Over; i++)
        {
            Host.Step();
            Session.AfterFrame(0);
        }
        return Session.Over;
    }

    public void Dispose()
    {
        Session.Dispose();
        Host.Dispose();
    }
}
