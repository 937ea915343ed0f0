// The game's managers are process-wide singletons, so every test class that plays the game in this process shares
// one collection and runs alone, one class after another. A class that only starts the built game as child
// processes (and keeps nothing of the game in this process) names a collection of its own in ChildProcessesOnly
// and runs beside them; a new class is serial until it is marked so.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerAssembly, DisableTestParallelization = false)]

namespace Game.Tests;

/// <summary>Collections of the classes that only run the built game as child processes: each runs beside the rest.</summary>
internal static class ChildProcessesOnly
{
    public const string OUTPUT_SAFETY = "child processes: odd output names";
    public const string RUN_END = "child processes: signals and run ends";
    public const string KILLS = "child processes: killed at any moment";
    // The window classes share one: a few windows at a time under virtual displays, not one per class.
    public const string WINDOW = "child processes: the window";
    public const string WINDOW_INPUT = "child processes: a real mouse and keyboard on the window";
    public const string CONTENT_FILES = "child processes: damaged content files";
    public const string SOUND_SERVER = "child processes: the sound server";
}
