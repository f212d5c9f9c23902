/*
 * Builds a tree of nodes in memory and turns it into JSON text. Callers create nodes through the
 * static factories and chain Set or Add, which return the same node. ToString then starts Write at
 * the root, and Write picks a form by the runtime type of each value, recursing through
 * WriteObject and WriteArray with a growing indent. All text goes into one StringBuilder.
 */
using System.Globalization;
using System.Text;

namespace LevelGen;

/// <summary>
/// A tiny JSON tree and writer: objects one key a line, short lists of plain values on one line, long ones
/// wrapped, numbers with at most two decimals, so that scene files stay readable and diff well.
/// </summary>
public sealed class J
{
    /// <summary>
    /// The constructor fills exactly one of these two lists, and that decides whether the node is
    /// an object or an array. Set therefore needs an object node and Add an array node.
    /// </summary>
    readonly List<(string key, object? value)>? props;
    readonly List<object?>? items;

    J(bool array)
    {
        if (array) items = new();
        else props = new();
    }

    public static J Obj() => new(false);
    public static J Arr(IEnumerable<object?> values)
    {
        var a = new J(true);
        // Copies the references, so later changes to the source sequence don't reach the node,
        // while nested nodes stay shared.
        a.items!.AddRange(values);
        return a;
    }
    /// <summary>
    /// The cast picks the other overload; without it the call would bind to this method again and
    /// recurse without end.
    /// </summary>
    public static J Arr(params object?[] values) => Arr((IEnumerable<object?>)values);
    public static J Ref(string id) => Obj().Set("ref", id);
    public static J Vec(float x, float y, float z) => Arr(x, y, z);

    /// <summary>Sets a key, replacing an earlier value in its place.</summary>
    public J Set(string key, object? value)
    {
        // Keys keep the order of their first Set: a=1, b=2, a=3 is written as a: 3, then b: 2.
        int i = props!.FindIndex(p => p.key == key);
        if (i >= 0) props[i] = (key, value);
        else props.Add((key, value));
        return this;
    }

    public J Add(object? value)
    {
        items!.Add(value);
        return this;
    }

    public int Count => items?.Count ?? props!.Count;

    public override string ToString()
    {
        var sb = new StringBuilder();
        Write(sb, this, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    static bool Plain(object? v) => v is not J;

    static void Write(StringBuilder sb, object? v, int indent)
    {
        switch (v)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: Str(sb, s); break;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); break;
            case float f: sb.Append(Num(f)); break;
            // Narrowed to float first, so a double keeps only about seven significant digits.
            case double d: sb.Append(Num((float)d)); break;
            case J j when j.items != null: WriteArray(sb, j, indent); break;
            case J j: WriteObject(sb, j, indent); break;
            // Other types, such as long or an enum, must be converted by the caller.
            default: throw new InvalidOperationException("cannot write " + v.GetType().Name);
        }
    }

    static void WriteObject(StringBuilder sb, J j, int indent)
    {
        if (j.props!.Count == 0) { sb.Append("{}"); return; }
        if (j.props.Count == 1 && j.props[0].key == "ref") { sb.Append("{ \"ref\": "); Write(sb, j.props[0].value, 0); sb.Append(" }"); return; }
        sb.Append("{\n");
        for (int k = 0; k < j.props.Count; k++)
        {
            Pad(sb, indent + 1);
            Str(sb, j.props[k].key);
            sb.Append(": ");
            Write(sb, j.props[k].value, indent + 1);
            if (k + 1 < j.props.Count) sb.Append(',');
            sb.Append('\n');
        }
        Pad(sb, indent);
        sb.Append('}');
    }

    static void WriteArray(StringBuilder sb, J j, int indent)
    {
        var items = j.items!;
        if (items.Count == 0) { sb.Append("[]"); return; }
        // An object whose sole key is "ref" counts as plain because WriteObject puts it on one
        // line; the two tests must agree.
        bool plain = items.All(x => Plain(x) || x is J { props: [( "ref", _)] });
        if (plain && items.Count <= 16)
        {
            sb.Append('[');
            for (int k = 0; k < items.Count; k++)
            {
                if (k > 0) sb.Append(", ");
                Write(sb, items[k], 0);
            }
            sb.Append(']');
            return;
        }
        sb.Append("[\n");
        // Forty plain values give lines of 16, 16 and 8; a list holding any other node puts each
        // item on its own line.
        int perLine = plain ? 16 : 1;
        for (int k = 0; k < items.Count; k++)
        {
            if (k % perLine == 0) Pad(sb, indent + 1);
            Write(sb, items[k], indent + 1);
            if (k + 1 < items.Count) sb.Append(',');
            if ((k + 1) % perLine == 0 || k + 1 == items.Count) sb.Append('\n');
            else sb.Append(' ');
        }
        Pad(sb, indent);
        sb.Append(']');
    }

    static void Pad(StringBuilder sb, int indent) => sb.Append(' ', indent * 2);

    public static string Num(float f)
    {
        // Small values keep more decimals: 12.3456 becomes 12.35, but 0.01234 becomes 0.0123.
        var r = MathF.Abs(f) >= 1 ? MathF.Round(f, 2) : MathF.Round(f, 4);
        if (r == 0) r = 0; // no "-0"
        return r.ToString("0.####", CultureInfo.InvariantCulture);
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
                case '\t': sb.Append("\\t"); break;
                default:
                    if (c < 0x20) sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
