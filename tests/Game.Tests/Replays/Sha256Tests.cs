namespace Game.Tests.Replays;

/// <summary>
/// The fingerprints' own SHA-256 gives the platform's digest for every length around the block and padding
/// edges, fed whole or in uneven pieces: replays recorded before it still match their content.
/// </summary>
public sealed class Sha256Tests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(55, 7)]
    [InlineData(56, 5)]
    [InlineData(63, 64)]
    [InlineData(64, 3)]
    [InlineData(65, 64)]
    [InlineData(119, 13)]
    [InlineData(120, 1)]
    [InlineData(1000, 100)]
    [InlineData(100_003, 4099)]
    public void Matches_the_platform_digest_whole_and_in_pieces(int length, int piece)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data);
        var expected = System.Security.Cryptography.SHA256.HashData(data);

        Assert.Equal(expected, Sha256.HashData(data));
        var sha = new Sha256();
        for (int at = 0; at < length; at += piece) sha.Append(data.AsSpan(at, Math.Min(piece, length - at)));
        Assert.Equal(expected, sha.GetHashAndReset());
        // Reset: the same object hashes the next input from scratch.
        sha.Append(data);
        Assert.Equal(expected, sha.GetHashAndReset());
    }
}
