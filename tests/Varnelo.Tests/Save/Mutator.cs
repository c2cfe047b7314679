using System.Text;

namespace Varnelo.Tests.Save;

/// <summary>Deterministic random damage to a valid file: the kinds of fault a crash, a disk or a hand edit leaves.</summary>
public static class Mutator
{
    private static readonly string[] Tokens = { "\"x\"", "true", "null", "[]", "{}", "99999999999", "-99999999999", "1e39", "1.5", "-1", "\"\"", "}", "]", ",", ":" };

    public static IEnumerable<byte[]> Mutations(byte[] valid, int count, int seed)
    {
        var rng = new Random(seed);
        for (int n = 0; n < count; n++)
        {
            var b = new List<byte>(valid);
            int edits = 1 + rng.Next(3);
            for (int e = 0; e < edits && b.Count > 0; e++)
            {
                int at = rng.Next(b.Count);
                switch (rng.Next(7))
                {
                    case 0: b.RemoveRange(at, b.Count - at); break;                        // truncated
                    case 1: b[at] = (byte)rng.Next(256); break;                              // flipped byte
                    case 2: b.InsertRange(at, RandomBytes(rng, 1 + rng.Next(8))); break;     // garbage in
                    case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                    case 4: ReplaceValue(b, at, Tokens[rng.Next(Tokens.Length)]); break;     // wrong type / huge number
                    case 5: b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, 1 + rng.Next(32)))); break;
                    case 6: b[at] = (byte)(b[at] ^ (1 << rng.Next(8))); break;               // bit rot
                }
            }
            yield return b.ToArray();
        }
    }

    private static byte[] RandomBytes(Random rng, int n)
    {
        var bytes = new byte[n];
        rng.NextBytes(bytes);
        return bytes;
    }

    // Replaces the JSON scalar (or the byte run) at `at` with a token.
    private static void ReplaceValue(List<byte> b, int at, string token)
    {
        int end = at;
        while (end < b.Count && b[end] != ',' && b[end] != '}' && b[end] != ']') end++;
        b.RemoveRange(at, end - at);
        b.InsertRange(at, Encoding.UTF8.GetBytes(token));
    }
}
