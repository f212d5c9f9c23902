using System.Reflection;
using System.Runtime.CompilerServices;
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

    /// <summary>The mutable statics an assembly declares, as "Type.Member (field|property|event|process-wide)".</summary>
    public static SortedSet<string> Scan(Assembly a)
    {
        const BindingFlags Declared = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var t in a.GetTypes())
        {
            // Closures and the compiler's lambda caches are not state anyone wrote.
            if (IsCompilerMade(t)) continue;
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
                if (f.IsLiteral || f.IsInitOnly || events.Contains(f.Name)) continue;
                if (f.Name.StartsWith('<') && f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal))
                    found.Add($"{owner}.{f.Name[1..f.Name.IndexOf('>', StringComparison.Ordinal)]} (property)");
                else if (!f.IsDefined(typeof(CompilerGeneratedAttribute))) found.Add($"{owner}.{f.Name} (field)");
            }
        }
        return found;
    }

    static bool IsCompilerMade(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute)) || x.Name.StartsWith('<')) return true;
        return false;
    }

    static string NameOf(Type t)
    {
        // A type nested in a generic one is generic too, without a parameter count of its own in its name.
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
        var found = Layers.SelectMany(l => Scan(l.Assembly).Select(m => $"{l.Layer}: {m}")).ToList();
        output.WriteLine($"{found.Count} mutable statics: " +
            string.Join(", ", Layers.Select(l => $"{l.Layer} {found.Count(f => f.StartsWith(l.Layer + ":", StringComparison.Ordinal))}")));
        foreach (var g in MutableStaticAllowList.Groups) output.WriteLine($"  {g.Members.Length,3}  {g.Reason}");
        var duplicated = allowed.GroupBy(m => m, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(duplicated.Count == 0, "Allowed twice: " + string.Join(", ", duplicated));
        var unexplained = found.Except(allowed, StringComparer.Ordinal).ToList();
        Assert.True(unexplained.Count == 0,
            "Mutable statics outside the allow-list (move them into the run, or allow them with a reason):\n  "
            + string.Join("\n  ", unexplained));
        var gone = allowed.Except(found, StringComparer.Ordinal).ToList();
        Assert.True(gone.Count == 0, "No longer mutable statics; take them off the allow-list:\n  " + string.Join("\n  ", gone));
    }
}
