using System.Collections.Concurrent;
using System.Collections.Frozen;
using System.Reflection;
using System.Runtime.CompilerServices;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using TaigaEngine;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.House;

/// <summary>
/// A mutable static is state every run and every test shares. Each one in the engine, the platform and the game
/// must be on the allow-list with its reason; the list only shrinks as state moves into the run.
/// </summary>
public class MutableStaticScanTests(ITestOutputHelper output)
{
    /// <summary>"Engine", "Platform" or "Game", by the assembly the member lives in.</summary>
    public static readonly (string Layer, Assembly Assembly)[] Layers =
    [
        ("Engine", typeof(RunContext).Assembly),
        ("Platform", typeof(WindowHost).Assembly),
        ("Game", typeof(TaigaTrailGame).Assembly),
    ];

    /// <summary>
    /// The mutable statics an assembly declares, as "Type.Member (field|property|event|process-wide|collection|array)":
    /// a readonly field counts when what it holds can change under every run, a list, set or table, or an array
    /// that some code writes into. A thread-safe cache marked <see cref="SharedCacheAttribute"/> goes to
    /// <paramref name="caches"/> instead.
    /// </summary>
    public static SortedSet<string> Scan(Assembly a, ICollection<string>? caches = null, IReadOnlySet<(string Type, string Field)>? writtenArrays = null)
    {
        writtenArrays ??= WrittenArrays.Value;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in a.GetTypes()) found.UnionWith(ScanType(t, caches, writtenArrays));
        return found;
    }

    /// <summary>The mutable statics one type declares itself, as <see cref="Scan"/> names them.</summary>
    public static SortedSet<string> ScanType(Type t, ICollection<string>? caches, IReadOnlySet<(string Type, string Field)> writtenArrays)
    {
        const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        // Closures and the compiler's lambda caches are not state anyone wrote.
        if (IsCompilerMade(t)) return found;
        string owner = NameOf(t);
        // An event that hands its listeners to the run holds none itself; only one with a field of its own does.
        var events = t.GetEvents(Declared).Where(e => t.GetField(e.Name, Declared) != null).Select(e => e.Name).ToHashSet(StringComparer.Ordinal);
        foreach (var e in events) found.Add($"{owner}.{e} (event)");
        foreach (var f in t.GetFields(Declared))
        {
            // An owner's process-wide holder is readonly, but what it holds is the process's state all the same.
            if (f.FieldType.IsDefined(typeof(ProcessWideAttribute), false))
            {
                found.Add($"{owner}.{f.Name} (process-wide)");
                continue;
            }
            bool backing = f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);
            if (!backing && f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            string member = backing ? f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)] : f.Name;
            // Readonly, but what it holds can change under every run.
            if (f.IsInitOnly && HoldsChangingData(f, member, writtenArrays) is { } kind)
            {
                if (f.GetCustomAttribute<SharedCacheAttribute>() is { } cache) caches?.Add($"{owner}.{member}: {cache.Reason}");
                else found.Add($"{owner}.{member} ({kind})");
                continue;
            }
            if (f.IsLiteral || f.IsInitOnly || events.Contains(f.Name)) continue;
            found.Add($"{owner}.{member} ({(backing ? "property" : "field")})");
        }
        return found;
    }

    /// <summary>"collection" or "array" when the readonly field's contents can still change; null when they cannot.</summary>
    static string? HoldsChangingData(FieldInfo f, string member, IReadOnlySet<(string Type, string Field)> writtenArrays)
    {
        var t = f.FieldType;
        if (t.IsArray) return writtenArrays.Contains((SourceName(f.DeclaringType!), member)) ? "array" : null;
        // The frozen, immutable and read-only wrappers live in other namespaces; of the interfaces, only the
        // read-only ones and plain enumerables promise nothing is added.
        if (t.Namespace is not ("System.Collections" or "System.Collections.Generic" or "System.Collections.Concurrent")
            || !typeof(System.Collections.IEnumerable).IsAssignableFrom(t)) return null;
        return t.IsInterface && (t.Name.StartsWith("IReadOnly", StringComparison.Ordinal) || t.Name.StartsWith("IEnumera", StringComparison.Ordinal))
            ? null : "collection";
    }

    static string SourceName(Type t)
    {
        int tick = t.Name.IndexOf('`', StringComparison.Ordinal);
        return tick >= 0 ? t.Name[..tick] : t.Name;
    }

    static readonly Lazy<IReadOnlySet<(string Type, string Field)>> WrittenArrays = new(() =>
        ArrayWrites(Layers.SelectMany(l => SourceFiles(l.Layer)).Select(File.ReadAllText)));

    static IEnumerable<string> SourceFiles(string layer)
    {
        var root = Path.Combine(GameSource.Repo(), "src", layer);
        return Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar)[0] is not ("bin" or "obj"));
    }

    /// <summary>
    /// The arrays code writes into, by the type it is written in (or the one it names) and the array's name:
    /// an element assigned, stepped or passed by reference, or the array handed to a method of Array that fills it.
    /// </summary>
    public static IReadOnlySet<(string Type, string Field)> ArrayWrites(IEnumerable<string> sources)
    {
        var written = new HashSet<(string, string)>();
        foreach (var text in sources)
        {
            var root = CSharpSyntaxTree.ParseText(text, new CSharpParseOptions(LanguageVersion.Latest)).GetRoot();
            foreach (var node in root.DescendantNodes())
            {
                ExpressionSyntax? target = node switch
                {
                    ElementAccessExpressionSyntax e when IsWritten(e) => e.Expression,
                    InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.Text: "Array" } } m } call
                        when FilledArgument(m.Name.Identifier.Text, call.ArgumentList.Arguments.Count) is int i => call.ArgumentList.Arguments[i].Expression,
                    _ => null,
                };
                switch (target)
                {
                    case IdentifierNameSyntax id:
                        foreach (var type in node.Ancestors().OfType<BaseTypeDeclarationSyntax>()) written.Add((type.Identifier.Text, id.Identifier.Text));
                        break;
                    case MemberAccessExpressionSyntax { Expression: var owner, Name: var name }:
                        string ownerName = owner is MemberAccessExpressionSyntax ma ? ma.Name.Identifier.Text : owner.ToString();
                        written.Add((ownerName, name.Identifier.Text));
                        break;
                }
            }
        }
        return written;
    }

    static bool IsWritten(ElementAccessExpressionSyntax e) => e.Parent switch
    {
        AssignmentExpressionSyntax a => a.Left == e,
        PrefixUnaryExpressionSyntax or PostfixUnaryExpressionSyntax => e.Parent.Kind() is SyntaxKind.PreIncrementExpression
            or SyntaxKind.PreDecrementExpression or SyntaxKind.PostIncrementExpression or SyntaxKind.PostDecrementExpression,
        ArgumentSyntax arg => !arg.RefKindKeyword.IsKind(SyntaxKind.None) && !arg.RefKindKeyword.IsKind(SyntaxKind.InKeyword),
        RefExpressionSyntax => true,
        _ => false,
    };

    /// <summary>Which argument of an Array method is the array it writes into.</summary>
    static int? FilledArgument(string method, int arguments) => (method, arguments) switch
    {
        ("Fill" or "Clear" or "Sort" or "Reverse" or "Resize", >= 1) => 0,
        ("Copy" or "ConstrainedCopy", >= 5) => 2,
        ("Copy", >= 2) => 1,
        _ => null,
    };

    static bool IsCompilerMade(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Name.StartsWith('<')) return true;
        return false;
    }

    static string NameOf(Type t)
    {
        // A type nested in a generic one is generic too, without a count of its own.
        int tick = t.Name.IndexOf('`', StringComparison.Ordinal);
        string n = tick >= 0 ? t.Name[..tick] + "<>" : t.Name;
        if (t.DeclaringType != null) return NameOf(t.DeclaringType) + "." + n;
        // Two owners may share a name in different namespaces (the game's two singletons).
        return t.Namespace is null or "TaigaEngine" ? n : t.Namespace + "." + n;
    }

    [Fact]
    public void Every_mutable_static_is_allowed_with_a_reason()
    {
        var allowed = MutableStaticAllowList.Groups.SelectMany(g => g.Members).ToList();
        var caches = new List<string>();
        var found = Layers.SelectMany(l => Scan(l.Assembly, caches).Select(m => $"{l.Layer}: {m}")).ToList();
        output.WriteLine($"{found.Count} mutable statics: " +
            string.Join(", ", Layers.Select(l => $"{l.Layer} {found.Count(f => f.StartsWith(l.Layer + ":", StringComparison.Ordinal))}")));
        foreach (var g in MutableStaticAllowList.Groups) output.WriteLine($"  {g.Members.Length,3}  {g.Reason}");
        output.WriteLine($"{caches.Count} thread-safe caches every run shares:");
        foreach (var c in caches) output.WriteLine("  " + c);
        var duplicated = allowed.GroupBy(m => m, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(duplicated.Count == 0, "Allowed twice: " + string.Join(", ", duplicated));
        var unexplained = found.Except(allowed, StringComparer.Ordinal).ToList();
        Assert.True(unexplained.Count == 0,
            "Mutable statics outside the allow-list (move them into the run, or allow them with a reason):\n  "
            + string.Join("\n  ", unexplained));
        var gone = allowed.Except(found, StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "No longer mutable statics; take them off the allow-list:\n  " + string.Join("\n  ", gone));
    }

    // What a readonly static may hold, each in a type of its own.
    internal static class Table { internal static readonly Dictionary<string, int> byName = new(); }
    internal static class Listed { internal static List<int> Items { get; } = new(); }
    internal static class Written { internal static readonly int[] counts = new int[3]; }
    internal static class OnlyRead
    {
        internal static readonly FrozenDictionary<string, int> byName = new Dictionary<string, int> { ["a"] = 1 }.ToFrozenDictionary();
        internal static readonly IReadOnlyList<int> steps = [1, 2];
        internal static readonly int[] sizes = [1, 2];
    }
    internal static class Cached { [SharedCache("types by name, the same for every run")] internal static readonly ConcurrentDictionary<string, Type> byName = new(); }

    [Theory]
    [InlineData(typeof(Table), "Table.byName (collection)", null)]
    [InlineData(typeof(Listed), "Listed.Items (collection)", null)]
    [InlineData(typeof(Written), "Written.counts (array)", null)]
    [InlineData(typeof(OnlyRead), null, null)]
    [InlineData(typeof(Cached), null, "Cached.byName: types by name, the same for every run")]
    public void A_readonly_static_counts_when_what_it_holds_can_change(Type fixture, string? found, string? cache)
    {
        var caches = new List<string>();
        var scanned = ScanType(fixture, caches, new HashSet<(string, string)> { ("Written", "counts") });
        const string Owner = "Game.Tests.House.MutableStaticScanTests.";
        Assert.Equal(found == null ? [] : [Owner + found], scanned);
        Assert.Equal(cache == null ? [] : [Owner + cache], caches);
    }

    [Theory]
    [InlineData("class A { static readonly int[] x = new int[3]; void F() => x[0] = 1; }", "A.x")]
    [InlineData("class A { static readonly int[] x = [1]; void F() { x[0]++; --x[0]; x[0] += 2; } }", "A.x")]
    [InlineData("class A { static readonly int[] x = [1]; void F() => Array.Fill(x, 2); }", "A.x")]
    [InlineData("class A { void F() => Array.Copy(B.x, 0, C.y, 0, 1); void G() => Array.Copy(B.z, D.w, 1); }", "C.y D.w")]
    [InlineData("class A { static void F(ref int r) { } void G() => F(ref B.x[0]); }", "B.x")]
    [InlineData("class A { static readonly int[] x = [1]; class N { void F() => x[0] = 2; } }", "A.x N.x")]
    [InlineData("class A { static readonly int[] x = [1]; int F(int[] y) { y[0] = x[0]; return x[1] + y.Length; } }", "A.y")]
    [InlineData("class A { static readonly int[] x = [1]; static int F(in int r) => r; int G() => F(in x[0]) + x.Length; }", "")]
    public void An_array_counts_as_written_where_code_writes_into_it(string source, string written)
    {
        var expected = written.Split(' ', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal);
        var found = ArrayWrites([source]).Select(w => w.Type + "." + w.Field).Order(StringComparer.Ordinal);
        Assert.Equal(expected, found);
    }
}
