/*
 * Checks the project's own SHA-256 against published vectors, against the system's implementation
 * at each length from 0 to 200 bytes, and for how it treats the destination buffer. Both forms of
 * HashData are used, the one that returns a new array and the one that fills a given span.
 */
using System.Text;
using Pitwick.Platform.Storage;

namespace Pitwick.Tests.Platform.Storage;

public class Sha256Tests
{
    // The published test vectors: empty, one block, a tail too long for the length, and many blocks.
    [Theory]
    [InlineData("", 1, "e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855")]
    [InlineData("abc", 1, "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad")]
    [InlineData("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq", 1, "248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1")]
    [InlineData("a", 1_000_000, "cdc76e5c9914fb9281a1c7e284d73e67f1809a48a497200e046d39ccc7112cd0")]
    public void The_published_vectors_come_out(string text, int repeat, string expected)
    {
        var data = Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat(text, repeat)));
        Assert.Equal(expected, Convert.ToHexStringLower(Sha256.HashData(data)));
    }

    [Fact]
    public void Every_length_around_the_block_edges_matches_the_system_hash()
    {
        // The padding differs by the tail's length: each one up to three blocks, random bytes.
        var random = new Random(5);
        // 200 bytes reach past three blocks of 64. The edge lies at 55: 55 + 1 marker byte + 8
        // length bytes fill one block, while 56 needs a second.
        var data = new byte[200];
        random.NextBytes(data);
        Span<byte> ours = stackalloc byte[Sha256.HashSizeInBytes];
        for (int length = 0; length <= data.Length; length++)
        {
            Sha256.HashData(data.AsSpan(0, length), ours);
            Assert.True(ours.SequenceEqual(System.Security.Cryptography.SHA256.HashData(data.AsSpan(0, length))), $"length {length}");
        }
    }

    [Fact]
    public void The_hash_goes_into_the_start_of_a_larger_destination_and_a_short_one_is_refused()
    {
        var data = "abc"u8.ToArray();
        var wide = new byte[40];
        // A filler other than zero reveals a write beyond the 32 bytes of the hash, even if it
        // wrote zeros.
        Array.Fill(wide, (byte)0xEE);
        Sha256.HashData(data, wide);
        Assert.Equal(Sha256.HashData(data), wide[..32]);
        Assert.All(wide[32..], b => Assert.Equal(0xEE, b));
        // One byte too short must throw, not give a truncated hash.
        Assert.Throws<ArgumentException>(() => Sha256.HashData(data, new byte[31]));
    }
}
