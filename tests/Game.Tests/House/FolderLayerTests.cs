using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.House;

/// <summary>
/// The game's folders are layers: a folder's code uses only folders below it, so each can be read, tested and
/// changed without the ones above. The order is written here once; docs/DESIGN.md tells it.
/// </summary>
public class FolderLayerTests(ITestOutputHelper output)
{
    /// <summary>
    /// The layers from the bottom up. Folders that share a layer still use each other: the missions, the level's
    /// hub (the game manager) and the content packs call each other; cut such a loop and each folder gets a layer
    /// of its own. "" is the root of src/Game: the game's
    /// definition, the boot and the drills, which see everything.
    /// </summary>
    public static readonly string[][] Layers =
    [
        ["data"],
        ["utils"],
        ["vehicle"],
        ["plugins/ads"],
        ["navigation"],
        ["tutorial"],
        ["missions", "level", "dlc"],
        ["plugins/rewards"],
        ["menu"],
        [""],
    ];

    static int LayerOf(string folder) => Array.FindIndex(Layers, l => l.Contains(folder));

    /// <summary>Each folder's uses of other folders, with one name in one file that shows each.</summary>
    public static Dictionary<(string From, string To), string> Edges()
    {
        var source = GameSource.Instance;
        var edges = new Dictionary<(string, string), string>();
        foreach (var (node, symbol, file) in source.References())
        {
            var type = source.GameTypeOf(symbol);
            if (type == null) continue;
            string from = source.FolderOf(file), to = source.FolderOf(type.DeclaringSyntaxReferences[0].SyntaxTree.FilePath);
            if (from == to) continue;
            int line = node.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
            edges.TryAdd((from, to), $"{source.Relative(file)}:{line} uses {type.Name}");
        }
        return edges;
    }

    [Fact]
    public void EveryFolder_UsesOnlyTheFoldersBelowIt()
    {
        var edges = Edges();
        foreach (var ((from, to), why) in edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal))
            output.WriteLine($"{Name(from)} -> {Name(to)}   ({why})");

        var folders = edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().ToList();
        var unplaced = folders.Where(f => LayerOf(f) < 0).ToList();
        Assert.True(unplaced.Count == 0, "Folders with no place in the layer order: " + string.Join(", ", unplaced.Select(Name)));

        var upwards = edges.Where(e => LayerOf(e.Key.From) < LayerOf(e.Key.To))
            .Select(e => $"{Name(e.Key.From)} -> {Name(e.Key.To)}: {e.Value}").Order(StringComparer.Ordinal).ToList();
        Assert.True(upwards.Count == 0, "Uses of a higher layer (move the file to where it belongs, or let the lower layer declare an interface):\n  "
            + string.Join("\n  ", upwards) + Cycles(edges));
    }

    // The loops the uses make, which the message names so the fix is seen whole.
    static string Cycles(Dictionary<(string From, string To), string> edges)
    {
        var loops = StronglyConnected(edges.Keys.ToList()).Where(c => c.Count > 1).ToList();
        return loops.Count == 0 ? "" : "\nFolders in one loop: " + string.Join("; ", loops.Select(c => string.Join(", ", c.Select(Name))));
    }

    /// <summary>Tarjan's strongly connected components.</summary>
    public static List<List<string>> StronglyConnected(IReadOnlyCollection<(string From, string To)> edges)
    {
        var next = edges.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).ToList());
        var nodes = edges.SelectMany(e => new[] { e.From, e.To }).Distinct().Order(StringComparer.Ordinal).ToList();
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var found = new List<List<string>>();
        foreach (var n in nodes)
            if (!index.ContainsKey(n)) Visit(n);
        return found;

        void Visit(string v)
        {
            index[v] = low[v] = index.Count;
            stack.Push(v);
            foreach (var w in next.GetValueOrDefault(v, []))
            {
                if (!index.TryGetValue(w, out int seen)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (stack.Contains(w)) low[v] = Math.Min(low[v], seen);
            }
            if (low[v] != index[v]) return;
            var part = new List<string>();
            string x;
            do { x = stack.Pop(); part.Add(x); } while (x != v);
            part.Sort(StringComparer.Ordinal);
            found.Add(part);
        }
    }

    [Theory]
    [InlineData("a>b b>c", "")]
    [InlineData("a>b b>a c>a", "a,b")]
    [InlineData("a>b b>c c>a c>d d>e e>d", "a,b,c;d,e")]
    public void StronglyConnected_FindsEachLoop(string edges, string loops)
    {
        var list = edges.Split(' ').Select(e => (e[..e.IndexOf('>', StringComparison.Ordinal)], e[(e.IndexOf('>', StringComparison.Ordinal) + 1)..])).ToList();
        var found = StronglyConnected(list).Where(c => c.Count > 1).Select(c => string.Join(",", c)).Order(StringComparer.Ordinal);
        Assert.Equal(loops, string.Join(";", found));
    }

    static string Name(string folder) => folder.Length == 0 ? "(root)" : folder;
}
