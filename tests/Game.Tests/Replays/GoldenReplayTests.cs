namespace Game.Tests.Replays;

/// <summary>
/// Recorded runs of the shipped levels, played again on every build: a change that alters play (or the content)
/// shows here first, with what went another way. When the change is meant, the replays are recorded again.
/// </summary>
public sealed class GoldenReplayTests : IDisposable
{
    public const string RECORD_AGAIN = "scripts/record-golden-replays.sh";

    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-golden-" + Guid.NewGuid().ToString("N"));

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Replays", "Golden");

    public static TheoryData<string> Files()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Folder, "*.txt").Order(StringComparer.Ordinal)) names.Add(Path.GetFileName(file));
        return names;
    }

    public void Dispose()
    {
        if (Directory.Exists(m_dir)) Directory.Delete(m_dir, true);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_golden_replay_plays_as_it_was_recorded(string name)
    {
        var (code, errors) = ReplayTests.RunGame("--headless", "--replay", Path.Combine(Folder, name), "--data-dir", m_dir);
        Assert.True(code == 0,
            $"the golden replay {name} no longer plays as recorded:\n{string.Join('\n', errors)}\n" +
            $"If the change is meant to alter play, record the golden replays again with {RECORD_AGAIN} and commit them with it.");
    }
}
