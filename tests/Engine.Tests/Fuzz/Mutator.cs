using System.Text;

namespace Engine.Tests;

/// <summary>
/// A plain seeded mutator for fuzz tests: the same seed gives the same cases, so a failure names its seed and
/// case and can be replayed. Byte mutations for binary files, value swaps for JSON.
/// </summary>
public sealed class Mutator(int seed)
{
    readonly Random rng = new(seed);

    public int Next(int max) => rng.Next(max);

    static readonly byte[] Interesting = [0x00, 0x01, 0x7F, 0x80, 0xFF, 0xFE, 0x10, 0x2F, 0x5C];

    public byte[] Bytes(byte[] input, int mutations = 0)
    {
        var b = new List<byte>(input);
        int n = mutations > 0 ? mutations : 1 + rng.Next(4);
        for (int k = 0; k < n && b.Count > 0; k++)
        {
            int at = rng.Next(b.Count);
            switch (rng.Next(8))
            {
                case 0: b[at] ^= (byte)(1 << rng.Next(8)); break;
                case 1: b[at] = (byte)rng.Next(256); break;
                case 2: b[at] = Interesting[rng.Next(Interesting.Length)]; break;
                case 3: b.InsertRange(at, Enumerable.Range(0, 1 + rng.Next(8)).Select(_ => (byte)rng.Next(256))); break;
                case 4: b.RemoveRange(at, Math.Min(b.Count - at, 1 + rng.Next(16))); break;
                case 5: b.RemoveRange(at, b.Count - at); break;
                case 6:
                    int len = Math.Min(b.Count - at, 1 + rng.Next(32));
                    b.InsertRange(rng.Next(b.Count), b.GetRange(at, len));
                    break;
                default:
                    // Four bytes set to a large or negative count, as a length field would hold.
                    var v = BitConverter.GetBytes(rng.Next(3) switch { 0 => int.MaxValue, 1 => -1, _ => rng.Next(1 << 20) });
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = v[i];
                    break;
            }
        }
        return b.ToArray();
    }

    static readonly string[] Values =
    [
        "5", "-1", "0", "1e400", "2147483648", "-2147483649", "0.5", "\"\"", "\"x\"", "\"Cars/Ford\"", "null", "true", "false",
        "[]", "[1,2,3]", "[[]]", "{}", "{\"ref\": \"nope\"}", "{\"ref\": true}", "{\"template\": 3}", "\"\\u0000\\u001b\"",
    ];

    /// <summary>Replaces a few JSON values with values of other kinds, or cuts and repeats pieces of the text.</summary>
    public string Json(string input)
    {
        var s = new StringBuilder(input);
        int n = 1 + rng.Next(3);
        for (int k = 0; k < n && s.Length > 2; k++)
        {
            int at = rng.Next(s.Length);
            switch (rng.Next(7))
            {
                case 0:
                case 1:
                case 2:
                    // A value after a colon or in a list: up to the next comma or closing bracket.
                    int start = IndexOfAny(s, at, ':', '[');
                    if (start < 0) break;
                    int end = start + 1;
                    int depth = 0;
                    for (; end < s.Length; end++)
                    {
                        char c = s[end];
                        if (c is '[' or '{') depth++;
                        else if (c is ']' or '}') { if (depth == 0) break; depth--; }
                        else if (c == ',' && depth == 0) break;
                    }
                    s.Remove(start + 1, end - start - 1).Insert(start + 1, " " + Values[rng.Next(Values.Length)]);
                    break;
                case 3: s.Remove(at, Math.Min(s.Length - at, 1 + rng.Next(4))); break;
                case 4: s.Insert(at, "{}[],:\"0"[rng.Next(8)]); break;
                case 5:
                    // A control character inside a resource path: a NUL ends a path for the file system.
                    var paths = PathValue.Matches(s.ToString());
                    if (paths.Count == 0) break;
                    var g = paths[rng.Next(paths.Count)].Groups[1];
                    s.Insert(g.Index + rng.Next(g.Length + 1), ControlEscapes[rng.Next(ControlEscapes.Length)]);
                    break;
                default:
                    int len = Math.Min(s.Length - at, 1 + rng.Next(200));
                    s.Insert(rng.Next(s.Length), s.ToString(at, len));
                    break;
            }
        }
        return s.ToString();
    }

    static readonly System.Text.RegularExpressions.Regex PathValue = new(@":\s*""([^""\\]*/[^""\\]*)""");
    static readonly string[] ControlEscapes = ["\\u0000", "\\u001b", "\\n", "\\u0007"];

    static int IndexOfAny(StringBuilder s, int from, char a, char b)
    {
        for (int i = from; i < s.Length; i++) if (s[i] == a || s[i] == b) return i;
        for (int i = 0; i < from; i++) if (s[i] == a || s[i] == b) return i;
        return -1;
    }
}
