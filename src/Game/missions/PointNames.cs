using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

/// <summary>How mission point objects are named: "(12) CheckPoint3" has key 12 and type CheckPoint3.</summary>
internal static partial class PointNames
{
    [GeneratedRegex("[0-9]+")]
    private static partial Regex Digits();

    [GeneratedRegex("\\([0-9]+\\)")]
    private static partial Regex NumberInParentheses();

    public static string Key(string name)
    {
        var m = Digits().Match(name);
        return m.Success ? m.Value : "";
    }

    /// <summary>The second word as a point type, by exact value name or decimal value.</summary>
    public static PointType? Type(string name)
    {
        var words = name.Split(' ');
        if (words.Length < 2) return null;
        var w = words[1];
        if (int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return (PointType)n;
        return Enum.TryParse<PointType>(w, false, out var t) && Enum.IsDefined(t) && !char.IsDigit(w[0]) ? t : null;
    }

    /// <summary>The name's words (split at space, underscore, hyphen) without "(n)" ones, each capitalised, joined.</summary>
    public static string Words(string name)
    {
        var sb = new StringBuilder();
        foreach (var word in name.Split(' ', '_', '-'))
        {
            if (word.Length == 0 || NumberInParentheses().IsMatch(word)) continue;
            sb.Append(char.ToUpperInvariant(word[0])).Append(word.AsSpan(1));
        }
        return sb.ToString();
    }
}
