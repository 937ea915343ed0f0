using Platform;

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
    private static readonly CallbackList<ScoreDelegate> s_blockAteEvent = new("BlockAteEvent");

    /// <summary>One piece that is not a bomb has fallen far enough into the hole to count: a good piece with its points, or a bad piece.</summary>
    public static event ScoreDelegate BlockAteEvent { add => s_blockAteEvent.Add(value); remove => s_blockAteEvent.Remove(value); }

    public static void SendBlockAteEvent(bool positive, float damage) =>
        s_blockAteEvent.Raise((positive, damage), static (h, a) => h(a.positive, a.damage));

    private static readonly CallbackList<MultiplierDelegate> s_multiplierUpdateEvent = new("MultiplierUpdateEvent");

    /// <summary>The HUD's score multiplier changed (the game's sounds chime on it).</summary>
    public static event MultiplierDelegate MultiplierUpdateEvent { add => s_multiplierUpdateEvent.Add(value); remove => s_multiplierUpdateEvent.Remove(value); }

    public static void SendMultiplierUpdateEvent(int multiplier) => s_multiplierUpdateEvent.Raise(multiplier, static (h, a) => h(a));

    private static readonly CallbackList<BasicDelegate> s_allCubesAteEvent = new("AllCubesAteEvent");

    /// <summary>The level target has been reached; the run switches to the finish.</summary>
    public static event BasicDelegate AllCubesAteEvent { add => s_allCubesAteEvent.Add(value); remove => s_allCubesAteEvent.Remove(value); }

    public static void SendAllCubesAteEvent() => s_allCubesAteEvent.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_stopRunningEvent = new("StopRunningEvent");

    /// <summary>The run should stop (nothing raises or handles it yet).</summary>
    public static event BasicDelegate StopRunningEvent { add => s_stopRunningEvent.Add(value); remove => s_stopRunningEvent.Remove(value); }

    public static void SendStopRunningEvent() => s_stopRunningEvent.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_recolourEvent = new("RecolourEvent");

    /// <summary>Recolour the scene from the current palette.</summary>
    public static event BasicDelegate RecolourEvent { add => s_recolourEvent.Add(value); remove => s_recolourEvent.Remove(value); }

    public static void SendRecolourEvent() => s_recolourEvent.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_resetGameScreenEvent = new("ResetGameScreenEvent");

    /// <summary>A bomb has gone off; the attempt is reset behind a screen transition.</summary>
    public static event BasicDelegate ResetGameScreenEvent { add => s_resetGameScreenEvent.Add(value); remove => s_resetGameScreenEvent.Remove(value); }

    public static void SendResetGameScreenEvent() => s_resetGameScreenEvent.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_idleComboDrainEvent = new("IdleComboDrainEvent");

    /// <summary>One drain tick while the hole is closed during the run.</summary>
    public static event BasicDelegate IdleComboDrainEvent { add => s_idleComboDrainEvent.Add(value); remove => s_idleComboDrainEvent.Remove(value); }

    public static void SendIdleComboDrainEvent() => s_idleComboDrainEvent.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_levelComplete = new("LevelComplete");

    /// <summary>The hole has rolled into the finish circle; the level is won.</summary>
    public static event BasicDelegate LevelComplete { add => s_levelComplete.Add(value); remove => s_levelComplete.Remove(value); }

    public static void SendLevelCompleteEvent() => s_levelComplete.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_gameOver = new("GameOver");

    /// <summary>The game is over (nothing raises or handles it yet).</summary>
    public static event BasicDelegate GameOver { add => s_gameOver.Add(value); remove => s_gameOver.Remove(value); }

    public static void SendGameOverEvent() => s_gameOver.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_restartedGame = new("RestartedGame");

    /// <summary>A fresh attempt is being set up: every listener returns to its start state.</summary>
    public static event BasicDelegate RestartedGame { add => s_restartedGame.Add(value); remove => s_restartedGame.Remove(value); }

    public static void SendRestartGameEvent() => s_restartedGame.Raise(static h => h());

    private static readonly CallbackList<BasicDelegate> s_gameStarted = new("GameStarted");

    /// <summary>The player has tapped start; the run begins.</summary>
    public static event BasicDelegate GameStarted { add => s_gameStarted.Add(value); remove => s_gameStarted.Remove(value); }

    public static void SendGameStartedEvent() => s_gameStarted.Raise(static h => h());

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
