using System.Security.Cryptography;
using System.Text;
using Darvolinek.Engine.Platform;

namespace Darvolinek.Tests.Engine.Platform;

public sealed class Sha256Tests
{
    // Lengths either side of the places the padding changes: the length fits in the last block (55), only just
    // misses it (56), a block exactly (64), and past a block and two.
    public static TheoryData<int> Lengths => new() { 0, 1, 3, 55, 56, 57, 63, 64, 65, 119, 120, 128, 1000, 100_003 };

    private static byte[] Bytes(int n, int seed)
    {
        var b = new byte[n];
        new Random(seed).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Digest_and_mac_match_the_platform_at_every_padding_boundary(int length)
    {
        var data = Bytes(length, length);
        Assert.Equal(SHA256.HashData(data), Sha256.HashData(data));
        // Keys shorter than a block, a block exactly, and longer (hashed first).
        foreach (var keyLength in new[] { 0, 16, 64, 65, 200 })
        {
            var key = Bytes(keyLength, keyLength + 7);
            Assert.Equal(HMACSHA256.HashData(key, data), Sha256.Hmac(key, data));
        }
    }

    [Fact]
    public void The_standard_test_vector_holds()
    {
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad",
            Convert.ToHexStringLower(Sha256.HashData("abc"u8)));
        // RFC 4231, case 2.
        Assert.Equal("5bdcc146bf60754e6a042426089575c75a003f089d2739839dec58b964ec3843",
            Convert.ToHexStringLower(Sha256.Hmac("Jefe"u8, Encoding.ASCII.GetBytes("what do ya want for nothing?"))));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 3 }, true)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2, 4 }, false)]
    [InlineData(new byte[] { 9, 2, 3 }, new byte[] { 1, 2, 3 }, false)]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 1, 2 }, false)]
    [InlineData(new byte[0], new byte[0], true)]
    public void Equal_only_for_the_same_bytes(byte[] a, byte[] b, bool same) =>
        Assert.Equal(same, Sha256.FixedTimeEquals(a, b));
}
