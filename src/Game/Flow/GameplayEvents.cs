using Platform;
using ZQCore.Events;

/// <summary>Carries a counted piece: a good one with its points, or a bad one.</summary>
public delegate void ScoreDelegate(bool positive, float damage);

/// <summary>Carries the score multiplier.</summary>
public delegate void MultiplierDelegate(int multiplier);

/// <summary>An event without a payload.</summary>
public delegate void BasicDelegate();

/// <summary>
/// How the gameplay components tell each other what happened during a run. Listeners subscribe a
/// method named GameplayEvents_ plus the event name on creation and unsubscribe it on destruction;
/// raisers never hold references to listeners. A raise calls the handlers subscribed when it began,
/// in subscription order; raises may nest.
/// </summary>
public static class GameplayEvents
{
    private static readonly CallbackList<ScoreDelegate> s_blockAteEvent = new();

    /// <summary>One piece that is not a bomb has fallen far enough into the hole to count: a good piece with its points, or a bad piece.</summary>
    public static event ScoreDelegate BlockAteEvent
    {
        add => s_blockAteEvent.Add(value);
        remove => s_blockAteEvent.Remove(value);
    }

    public static void SendBlockAteEvent(bool positive, float damage)
    {
        var handlers = s_blockAteEvent.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](positive, damage);
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of BlockAteEvent", e);
            }
        }
    }

    private static readonly CallbackList<MultiplierDelegate> s_multiplierUpdateEvent = new();

    /// <summary>The HUD's score multiplier changed (the game's sounds chime on it).</summary>
    public static event MultiplierDelegate MultiplierUpdateEvent
    {
        add => s_multiplierUpdateEvent.Add(value);
        remove => s_multiplierUpdateEvent.Remove(value);
    }

    public static void SendMultiplierUpdateEvent(int multiplier)
    {
        var handlers = s_multiplierUpdateEvent.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i](multiplier);
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of MultiplierUpdateEvent", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_allCubesAteEvent = new();

    /// <summary>The level target has been reached; the run switches to the finish.</summary>
    public static event BasicDelegate AllCubesAteEvent
    {
        add => s_allCubesAteEvent.Add(value);
        remove => s_allCubesAteEvent.Remove(value);
    }

    public static void SendAllCubesAteEvent()
    {
        var handlers = s_allCubesAteEvent.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of AllCubesAteEvent", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_stopRunningEvent = new();

    /// <summary>The run should stop (nothing raises or handles it yet).</summary>
    public static event BasicDelegate StopRunningEvent
    {
        add => s_stopRunningEvent.Add(value);
        remove => s_stopRunningEvent.Remove(value);
    }

    public static void SendStopRunningEvent()
    {
        var handlers = s_stopRunningEvent.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of StopRunningEvent", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_recolourEvent = new();

    /// <summary>Recolour the scene from the current palette.</summary>
    public static event BasicDelegate RecolourEvent
    {
        add => s_recolourEvent.Add(value);
        remove => s_recolourEvent.Remove(value);
    }

    public static void SendRecolourEvent()
    {
        var handlers = s_recolourEvent.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of RecolourEvent", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_resetGameScreenEvent = new();

    /// <summary>A bomb has gone off; the attempt is reset behind a screen transition.</summary>
    public static event BasicDelegate ResetGameScreenEvent
    {
        add => s_resetGameScreenEvent.Add(value);
        remove => s_resetGameScreenEvent.Remove(value);
    }

    public static void SendResetGameScreenEvent()
    {
        var handlers = s_resetGameScreenEvent.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of ResetGameScreenEvent", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_idleComboDrainEvent = new();

    /// <summary>One drain tick while the hole is closed during the run.</summary>
    public static event BasicDelegate IdleComboDrainEvent
    {
        add => s_idleComboDrainEvent.Add(value);
        remove => s_idleComboDrainEvent.Remove(value);
    }

    public static void SendIdleComboDrainEvent()
    {
        var handlers = s_idleComboDrainEvent.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of IdleComboDrainEvent", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_levelComplete = new();

    /// <summary>The hole has rolled into the finish circle; the level is won.</summary>
    public static event BasicDelegate LevelComplete
    {
        add => s_levelComplete.Add(value);
        remove => s_levelComplete.Remove(value);
    }

    public static void SendLevelCompleteEvent()
    {
        var handlers = s_levelComplete.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of LevelComplete", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_gameOver = new();

    /// <summary>The game is over (nothing raises or handles it yet).</summary>
    public static event BasicDelegate GameOver
    {
        add => s_gameOver.Add(value);
        remove => s_gameOver.Remove(value);
    }

    public static void SendGameOverEvent()
    {
        var handlers = s_gameOver.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of GameOver", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_restartedGame = new();

    /// <summary>A fresh attempt is being set up: every listener returns to its start state.</summary>
    public static event BasicDelegate RestartedGame
    {
        add => s_restartedGame.Add(value);
        remove => s_restartedGame.Remove(value);
    }

    public static void SendRestartGameEvent()
    {
        var handlers = s_restartedGame.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of RestartedGame", e);
            }
        }
    }

    private static readonly CallbackList<BasicDelegate> s_gameStarted = new();

    /// <summary>The player has tapped start; the run begins.</summary>
    public static event BasicDelegate GameStarted
    {
        add => s_gameStarted.Add(value);
        remove => s_gameStarted.Remove(value);
    }

    public static void SendGameStartedEvent()
    {
        var handlers = s_gameStarted.Snapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                // One failing listener must not keep the event from the others.
                GameLog.Exception("a handler of GameStarted", e);
            }
        }
    }

    /// <summary>Number of handlers of every event, by event name, for leak checks.</summary>
    public static IReadOnlyDictionary<string, int> SubscriberCounts() => new Dictionary<string, int>
    {
        ["BlockAteEvent"] = s_blockAteEvent.Count,
        ["MultiplierUpdateEvent"] = s_multiplierUpdateEvent.Count,
        ["AllCubesAteEvent"] = s_allCubesAteEvent.Count,
        ["StopRunningEvent"] = s_stopRunningEvent.Count,
        ["RecolourEvent"] = s_recolourEvent.Count,
        ["ResetGameScreenEvent"] = s_resetGameScreenEvent.Count,
        ["IdleComboDrainEvent"] = s_idleComboDrainEvent.Count,
        ["LevelComplete"] = s_levelComplete.Count,
        ["GameOver"] = s_gameOver.Count,
        ["RestartedGame"] = s_restartedGame.Count,
        ["GameStarted"] = s_gameStarted.Count,
    };
}
