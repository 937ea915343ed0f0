/*
 * Checks that reading is bounded by the caller's cap rather than by the reported file size, and
 * that devices and folders are refused by kind.
 */
using Platform;

namespace Platform.Tests;

public sealed class RegularFileTests
{
    [Fact]
    public void The_read_stops_at_the_cap_whatever_size_the_file_system_reports()
    {
        // A /proc file is regular but reports a size of 0 while it has text.
        Assert.Equal(0, new FileInfo("/proc/self/status").Length);
        var all = RegularFile.ReadAllBytes("/proc/self/status", 1 << 20, out bool tooLarge);
        Assert.False(tooLarge);
        Assert.True(all.Length > 100);
        // With more text than the cap, the first 50 bytes come back and the flag is set, rather
        // than an exception.
        var capped = RegularFile.ReadAllBytes("/proc/self/status", 50, out tooLarge);
        Assert.True(tooLarge);
        Assert.Equal(all[..50], capped);
    }

    [Theory]
    [InlineData("/dev/zero", "it is a character device, not a regular file")]
    [InlineData("/tmp", "it is a folder, not a regular file")]
    public void What_is_not_a_regular_file_is_refused_before_it_is_opened(string path, string message)
    {
        Assert.Equal(message, RegularFile.NotRegular(path));
        Assert.Equal(message, Assert.Throws<IOException>(() => Utf8File.ReadAllText(path)).Message);
    }

    [Fact]
    public void A_missing_file_is_left_to_the_open_to_report()
    {
        Assert.Null(RegularFile.NotRegular("/no/such/file"));
        // The folder /no/such is missing too, hence the directory exception and not
        // FileNotFoundException.
        Assert.Throws<DirectoryNotFoundException>(() => RegularFile.ReadAllBytes("/no/such/file", 10, out _));
    }
}
