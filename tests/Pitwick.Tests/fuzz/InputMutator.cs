using System.Buffers.Binary;
using System.Text;
using CsCheck;

namespace Pitwick.Tests.Fuzz;

/// <summary>
/// Mutated copies of a real file: bytes flipped, the file cut short, nasty tokens put in or written
/// over, a stretch doubled. Positions are fractions of the current length so the same draw fits a
/// file of any size. Generated from a seeded CsCheck stream, so a run repeats exactly.
/// </summary>
public static class InputMutator
{
    /// <summary>What readers choke on: escapes that do not decode, wrong kinds, absurd numbers, bad UTF-8, byte-order marks, depth.</summary>
    public static IReadOnlyList<byte[]> Tokens { get; } = BuildTokens();

    public enum Kind { Flip, Truncate, Insert, Overwrite, Duplicate, Delete }

    public readonly record struct Mutation(Kind Kind, double At, double Span, int Token, byte Bits)
    {
        public override string ToString() => Kind switch
        {
            Kind.Flip => $"flip@{At:0.###}^{Bits:x2}",
            Kind.Truncate => $"cut@{At:0.###}",
            Kind.Insert or Kind.Overwrite => $"{Kind.ToString().ToLowerInvariant()}@{At:0.###}:{Describe(Tokens[Token])}",
            _ => $"{Kind.ToString().ToLowerInvariant()}@{At:0.###}+{Span:0.###}",
        };
    }

    static readonly Gen<Mutation> s_mutation = Gen.Select(
        Gen.Frequency((4, Gen.Const(Kind.Flip)), (1, Gen.Const(Kind.Truncate)), (4, Gen.Const(Kind.Insert)),
            (3, Gen.Const(Kind.Overwrite)), (2, Gen.Const(Kind.Duplicate)), (1, Gen.Const(Kind.Delete))),
        Gen.Double[0, 1], Gen.Double[0, 0.25], Gen.Int[0, Tokens.Count - 1], Gen.Byte[1, 255],
        (kind, at, span, token, bits) => new Mutation(kind, at, span, token, bits));

    /// <summary>One to four mutations in a row.</summary>
    public static Gen<Mutation[]> Mutations { get; } = s_mutation.Array[1, 4];

    public static byte[] Apply(byte[] seed, IEnumerable<Mutation> mutations)
    {
        var bytes = new List<byte>(seed);
        foreach (var m in mutations)
        {
            int at = (int)(m.At * bytes.Count);
            int span = Math.Max(1, (int)(m.Span * bytes.Count));
            switch (m.Kind)
            {
                case Kind.Flip:
                    if (bytes.Count > 0) bytes[Math.Min(at, bytes.Count - 1)] ^= m.Bits;
                    break;
                case Kind.Truncate:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case Kind.Insert:
                    bytes.InsertRange(at, Tokens[m.Token]);
                    break;
                case Kind.Overwrite:
                    var token = Tokens[m.Token];
                    for (int i = 0; i < token.Length; i++)
                    {
                        if (at + i < bytes.Count) bytes[at + i] = token[i];
                        else bytes.Add(token[i]);
                    }
                    break;
                case Kind.Duplicate:
                    span = Math.Min(span, bytes.Count - at);
                    bytes.InsertRange(at, bytes.GetRange(at, span));
                    break;
                case Kind.Delete:
                    bytes.RemoveRange(at, Math.Min(span, bytes.Count - at));
                    break;
            }
        }
        return bytes.ToArray();
    }

    static string Describe(byte[] token)
    {
        bool printable = token.All(b => b is >= 0x20 and < 0x7F);
        string shown = printable ? Encoding.ASCII.GetString(token) : Convert.ToHexString(token);
        return shown.Length > 24 ? shown[..24] + "…" : shown;
    }

    static byte[][] BuildTokens()
    {
        string[] texts =
        [
            "\\ud800", "\\udfff", "\\ud800\\u0041", "\"\\ud83d\"", "\\u0000", "\\", "\"", "\\\"", "null", "[]", "{}", "\"x\"", "true",
            "-1", "-1e30", "1e30", "1e999", "-0", "1.5", "2000000000", "4294967296", "NaN", "Infinity", "-Infinity",
            "0", "{", "}", "[", "]", ",", ":", "/*", "//", "\"\":", ",\"a\":1", "\"SVPitwick\":",
            new string('[', 100), new string('{', 40) + "\"a\":",
        ];
        var tokens = texts.Select(Encoding.UTF8.GetBytes).ToList();
        // Bytes that are no UTF-8: a bad continuation, a stray byte, an encoded surrogate, an overlong form; and the byte-order mark.
        tokens.AddRange([[0xC3, 0x28], [0xFF], [0xED, 0xA0, 0x80], [0xC0, 0xAF], [0xEF, 0xBB, 0xBF], [0x00]]);
        // The binary board files: counts and numbers that must not pass.
        tokens.Add(Int32(-1));
        tokens.Add(Int32(2_000_000_000));
        tokens.Add(Int32(int.MinValue));
        tokens.Add(Single(float.NaN));
        tokens.Add(Single(float.PositiveInfinity));
        tokens.Add(Single(-1e30f));
        return tokens.ToArray();
    }

    static byte[] Int32(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return bytes;
    }

    static byte[] Single(float value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteSingleLittleEndian(bytes, value);
        return bytes;
    }
}
