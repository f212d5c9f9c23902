/*
 * Turns a tree of objects, lists, strings, bools, ints and doubles into JSON text. Packed and
 * Indented both run the recursive Write, which leaves line layout to Break, escaping to Str and
 * doubles to Num. Object keys come out in list order, so the order of insertion decides the text.
 * Round stands apart from writing: callers apply it to a double before putting it in the tree.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace CarGen;

/// <summary>A JSON object that keeps its keys in the order they were set.</summary>
public sealed class JObj : List<KeyValuePair<string, object?>>
{
    /// <summary>
    /// Lets an initializer list key and value pairs. It doesn't look for an earlier key, so adding
    /// one twice writes it twice; the string indexer replaces instead.
    /// </summary>
    public void Add(string key, object? value) => Add(new KeyValuePair<string, object?>(key, value));

    public object? this[string key]
    {
        set
        {
            // A replaced key keeps its place in the output and a new one goes to the end.
            int i = FindIndex(p => p.Key == key);
            if (i >= 0) this[i] = new(key, value);
            else Add(key, value);
        }
    }
}

/// <summary>
/// Writes JSON the way the committed content files are laid out: ints stay ints, doubles keep their shortest
/// round-trip digits with a ".0" when whole, either packed (",", ":") or one value a line indented by one.
/// </summary>
public static class Json
{
    public static string Packed(object? value)
    {
        var sb = new StringBuilder();
        // A null indent means packed; a number is the count of spaces per level.
        Write(sb, value, null, 0);
        return sb.Append('\n').ToString();
    }

    public static string Indented(object? value)
    {
        var sb = new StringBuilder();
        Write(sb, value, 1, 0);
        return sb.Append('\n').ToString();
    }

    static void Write(StringBuilder sb, object? v, int? indent, int depth)
    {
        // Order matters here: string and JObj are enumerable too, so they must be matched before
        // the general list case. Number types other than int and double, such as long or float,
        // end in the exception.
        switch (v)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: Str(sb, s); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case double d: sb.Append(Num(d)); break;
            case JObj o:
                if (o.Count == 0) { sb.Append("{}"); break; }
                sb.Append('{');
                for (int k = 0; k < o.Count; k++)
                {
                    if (k > 0) sb.Append(',');
                    Break(sb, indent, depth + 1);
                    Str(sb, o[k].Key);
                    sb.Append(indent == null ? ":" : ": ");
                    Write(sb, o[k].Value, indent, depth + 1);
                }
                Break(sb, indent, depth);
                sb.Append('}');
                break;
            case System.Collections.IEnumerable list:
                // Copied to a list so that the sequence runs once and an empty one can be written
                // as [] without a line break.
                var items = list.Cast<object?>().ToList();
                if (items.Count == 0) { sb.Append("[]"); break; }
                sb.Append('[');
                for (int k = 0; k < items.Count; k++)
                {
                    if (k > 0) sb.Append(',');
                    Break(sb, indent, depth + 1);
                    Write(sb, items[k], indent, depth + 1);
                }
                Break(sb, indent, depth);
                sb.Append(']');
                break;
            default: throw new InvalidOperationException("cannot write " + v.GetType().Name);
        }
    }

    static void Break(StringBuilder sb, int? indent, int depth)
    {
        // Items pass depth + 1 and the closing bracket passes depth, which lines it up with the
        // line that opened it.
        if (indent is int n) sb.Append('\n').Append(' ', n * depth);
    }

    /// <summary>The shortest digits that read back as <paramref name="d"/>, exponent form only for very small or large.</summary>
    public static string Num(double d)
    {
        if (!double.IsFinite(d)) throw new ArgumentException("not a finite number", nameof(d));
        // Zero must leave here, since trimming its zeros below would leave no digits.
        if (d == 0) return double.IsNegative(d) ? "-0.0" : "0.0";
        // Shortest round-trip digits: "R" gives them, in its own layout; take the digits and the exponent from it.
        var s = d.ToString("R", CultureInfo.InvariantCulture);
        bool neg = s[0] == '-';
        if (neg) s = s[1..];
        int exp = 0, e = s.IndexOfAny(['E', 'e']);
        if (e >= 0) { exp = int.Parse(s[(e + 1)..], CultureInfo.InvariantCulture); s = s[..e]; }
        int dot = s.IndexOf('.');
        string digits = dot >= 0 ? s.Remove(dot, 1) : s;
        // The value is 0.digits times ten to the power of point. For 0.05 the digits are 005 and
        // point is 1; dropping two leading zeros gives 5 and -1, written as 0.05. Trailing zeros
        // need no correction: 1600 becomes 16 with point 4, and the zeros are padded back.
        int point = (dot >= 0 ? dot : s.Length) + exp;
        int lead = digits.Length - digits.TrimStart('0').Length;
        digits = digits.Trim('0');
        point -= lead;
        var sb = new StringBuilder(neg ? "-" : "");
        // So 0.0001 (point -3) is written plainly and 0.00001 (point -4) as 1e-05.
        if (point <= -4 || point > 16)
        {
            sb.Append(digits[0]);
            if (digits.Length > 1) sb.Append('.').Append(digits, 1, digits.Length - 1);
            int x = point - 1;
            sb.Append('e').Append(x < 0 ? '-' : '+').Append(Math.Abs(x).ToString("00", CultureInfo.InvariantCulture));
        }
        else if (point <= 0) sb.Append("0.").Append('0', -point).Append(digits);
        else if (point >= digits.Length) sb.Append(digits).Append('0', point - digits.Length).Append(".0");
        else sb.Append(digits, 0, point).Append('.').Append(digits, point, digits.Length - point);
        return sb.ToString();
    }

    /// <summary>
    /// <paramref name="x"/> rounded to <paramref name="places"/> decimals from its exact binary value, ties to even,
    /// so a value on a boundary rounds the same on every machine.
    /// </summary>
    public static double Round(double x, int places)
    {
        if (x == 0 || !double.IsFinite(x)) return x;
        long bits = BitConverter.DoubleToInt64Bits(x);
        bool neg = bits < 0;
        int be = (int)((bits >> 52) & 0x7FF);
        long frac = bits & 0xFFFFFFFFFFFFFL;
        BigInteger m = be == 0 ? frac : frac | (1L << 52);
        // Makes the magnitude exactly m times 2 to the power of e: 1075 is the exponent bias 1023
        // plus the 52 fraction bits. Subnormals have no implicit top bit and share the exponent of
        // the smallest normal numbers.
        int e = (be == 0 ? 1 : be) - 1075;
        BigInteger num = m * BigInteger.Pow(10, places), den = BigInteger.One;
        if (e >= 0) num <<= e;
        else den <<= -e;
        var q = BigInteger.DivRem(num, den, out var rem);
        var twice = rem * 2;
        // 0.125 to two places gives 12.5, a true tie, and stays at the even 12; 0.375 gives 37.5
        // and goes up to 38.
        if (twice > den || (twice == den && !q.IsEven)) q += 1;
        // Parsing the decimal text gives the double nearest to it, so Num prints it back without
        // stray digits. A small negative input can come back as negative zero.
        var v = double.Parse(q.ToString(CultureInfo.InvariantCulture) + "E-" + places.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        return neg ? -v : v;
    }

    static void Str(StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (var c in s)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    // Keeps the output pure ASCII. It works on UTF-16 units, so a character beyond
                    // the basic plane becomes two escapes, a surrogate pair.
                    if (c < 0x20 || c > 0x7F) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
