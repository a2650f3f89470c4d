using Lanesplit.Gameplay;

namespace Lanesplit.Tests.Rides;

/// <summary>The recordings' checksum is SHA-256 worked out by the game: it must be the standard hash, byte for byte,
/// or recordings saved before (and by other builds) would read as damaged.</summary>
public sealed class Sha256Tests
{
    [Theory]
    // The standard's own examples.
    [InlineData("abc", "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("", "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    public void The_standard_examples_hash_as_the_standard_says(string text, string hex)
    {
        Assert.Equal(hex, Convert.ToHexStringLower(Sha256.HashData(System.Text.Encoding.ASCII.GetBytes(text))));
    }

    [Fact]
    public void Every_length_hashes_as_the_systems_sha256_does()
    {
        // Lengths around each block's end (where the padding spills into a second block) and a recording's size.
        var random = new Random(19);
        var data = new byte[200_000];
        random.NextBytes(data);
        var lengths = Enumerable.Range(0, 200).Concat(new[] { 447, 448, 511, 512, 513, 4095, 4096, 65_536, 131_071, 200_000 });
        foreach (int n in lengths)
            Assert.True(System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, n)).AsSpan().SequenceEqual(Sha256.HashData(data.AsSpan(0, n))),
                $"the hash of {n} bytes differs from the system's");
    }
}
