/*
 * Checks that the level counts completed levels, reaches the engine's settings at once and
 * survives a restart. Both hosts use the same data directory, and Start resets the singletons, so
 * the second host can know the level only from disk.
 */
using Platform;
using ZQCore.Utils;
using ZQGameplay;

namespace Framework.Tests;

public sealed class GameProgressManagerTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Deleting a directory that does not exist throws, hence the check.
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    private HeadlessHost Start()
    {
        SingletonState.ResetAllForTesting();
        return new HeadlessHost(new EngineOptions { DataDir = m_dir });
    }

    [Fact]
    public void Counts_wins_and_keeps_the_level_across_a_restart()
    {
        using (var host = Start())
        {
            Assert.Equal(0, GameProgressManager.Level); // created on demand, loading the stored value first
            GameProgressManager.LevelCompleted();
            GameProgressManager.LevelCompleted();
            Assert.Equal(2, GameProgressManager.Level);
            Assert.Equal(2, host.Engine.Settings.GetInt(GameProgressManager.LEVEL_KEY));
            // Set just before the host is disposed, with no explicit flush, so the restart also
            // proves that shutting down saves it.
            GameProgressManager.SetLevel(3);
        }
        using (Start())
        {
            Assert.Equal(3, GameProgressManager.Level);
        }
    }
}
