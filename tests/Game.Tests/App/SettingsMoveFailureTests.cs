/*
 * Plays the game on a junk settings file that carries the immutable flag, so that moving it aside
 * must fail. The fact attribute probes the temporary folder through CanMarkImmutable and skips the
 * test where the flag cannot be set or does not hold. The probe, the test and the clean-up share
 * Chattr, and the flag has to be cleared before anything can be deleted.
 */
using System.Diagnostics;
using Platform;

namespace Game.Tests.App;

/// <summary>Runs only where the file system can mark a file immutable, which root cannot rename either.</summary>
public sealed class NeedsImmutableFilesFactAttribute : FactAttribute
{
    public NeedsImmutableFilesFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs Linux";
        else if (!SettingsMoveFailureTests.CanMarkImmutable()) Skip = "needs chattr on a file system that keeps the immutable flag";
    }
}

/// <summary>A damaged settings file the game cannot move aside, as a player meets it.</summary>
public sealed class SettingsMoveFailureTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "gulp-immutable-" + Guid.NewGuid().ToString("N"));

    public SettingsMoveFailureTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        // The flag comes off first, since an immutable file would make the folder's deletion fail.
        // The result is ignored: a test that set no flag has nothing to clear.
        Chattr("-i", Path.Combine(m_dir, SettingsStore.FILE_NAME));
        Directory.Delete(m_dir, true);
    }

    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { flag, path }) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr
        }
    }

    internal static bool CanMarkImmutable()
    {
        string probe = Path.Combine(Path.GetTempPath(), "gulp-immutable-probe-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(probe, "");
        try
        {
            // A zero exit from chattr is not taken as proof; the rename below shows whether the
            // flag really holds.
            if (!Chattr("+i", probe)) return false;
            try
            {
                File.Move(probe, probe + ".moved");
                File.Move(probe + ".moved", probe);
                return false; // the flag did not hold
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            // Runs on each way out, including the one where the rename failed and the flag is
            // still set.
            Chattr("-i", probe);
            File.Delete(probe);
            File.Delete(probe + ".moved");
        }
    }

    [NeedsImmutableFilesFact]
    public void A_damaged_file_that_cannot_be_moved_is_kept_unwritten_and_leaves_no_copy_behind()
    {
        string file = Path.Combine(m_dir, SettingsStore.FILE_NAME);
        File.WriteAllText(file, "junk");
        Assert.True(Chattr("+i", file));

        var (code, errors) = StartupRobustnessTests.RunMain("--headless", "--autoplay", "--frames", "400", "--data-dir", m_dir);

        Assert.Equal(0, code);
        var line = Assert.Single(errors);
        Assert.StartsWith($"warning: Settings file {file} was damaged (no header) and could not be moved aside", line);
        Assert.EndsWith("playing on defaults and saving nothing this run.", line);
        Assert.Equal("junk", File.ReadAllText(file));
        // The pattern also matches names that only begin with the settings file's, so a leftover
        // temporary or damaged copy would show up here.
        Assert.Equal(new[] { SettingsStore.FILE_NAME }, Directory.GetFiles(m_dir, SettingsStore.FILE_NAME + "*").Select(Path.GetFileName).ToArray());
    }
}
