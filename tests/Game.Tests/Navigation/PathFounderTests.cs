/*
 * Checks route finding and graph building in PathFounder on small named graphs. Each test opens a
 * LevelTestEngine, has Graph turn two strings into points keyed by name, hands an array of those
 * points to RefreshGraph and then asks FoundPath for a route. RefreshGraph has to come first,
 * because a search on a founder without a graph only warns and yields null. Results are read from
 * the out route, from the captured log and from the founder's own nodes.
 */
using TaigaEngine;
using Xunit;
using static Game.Tests.Navigation.LevelTestEngine;

namespace Game.Tests.Navigation;

public class PathFounderTests
{
    /// <summary>
    /// In the link strings A-B joins both ways and A&gt;B one way only; the expected text lists the
    /// route's points in order, or "none" when there is no route. In the B:10,8 row the way round
    /// costs about 12.8 + 12.8 + 10 = 35.6, so the direct link of 30 wins. In the last pair D to A
    /// costs 15 + 15 = 30 through E against about 38.3 back through C and B, while A to D cannot
    /// use E at all.
    /// </summary>
    [Theory]
    // source == destination: a route of one point
    [InlineData("A:0,0 B:10,0", "A-B", "A", "A", "A")]
    // one-way links
    [InlineData("A:0,0 B:10,0", "A>B", "A", "B", "A,B")]
    [InlineData("A:0,0 B:10,0", "A>B", "B", "A", "none")]
    // links are straight lines, so a direct link is never longer than a way round; on a tie the direct one stays
    [InlineData("A:0,0 B:10,0 C:20,0", "A-B B-C A-C", "A", "C", "A,C")]
    [InlineData("A:0,0 B:10,8 C:20,0 D:30,0", "A-B B-C C-D A>D", "A", "D", "A,D")]
    // a missing direct link forces the detour
    [InlineData("A:0,0 B:10,0 C:20,0 D:50,50", "A-B B-C A>D D>C", "A", "C", "A,B,C")]
    // equal routes through points at equal distance: the earlier point in the array wins
    [InlineData("A:0,0 P:10,10 Q:10,-10 Z:20,0", "A-Q A-P P-Z Q-Z", "A", "Z", "A,P,Z")]
    [InlineData("A:0,0 Q:10,-10 P:10,10 Z:20,0", "A-P A-Q P-Z Q-Z", "A", "Z", "A,Q,Z")]
    // a one-way shortcut helps in its own direction only
    [InlineData("A:0,0 B:10,10 C:20,10 D:30,0 E:15,0", "A-B B-C C-D D>E E>A", "D", "A", "D,E,A")]
    [InlineData("A:0,0 B:10,10 C:20,10 D:30,0 E:15,0", "A-B B-C C-D D>E E>A", "A", "D", "A,B,C,D")]
    public void FoundPath_FindsTheShortestRoute(string points, string links, string from, string to, string expected)
    {
        using var engine = new LevelTestEngine();
        var g = Graph(points, links);
        var founder = new PathFounder();
        founder.RefreshGraph(g.Values.ToArray());

        founder.FoundPath(g[from], g[to], out var route);

        Assert.Equal(expected, Names(route));
    }

    [Fact]
    public void FoundPath_LogsDistanceOrFailure()
    {
        using var engine = new LevelTestEngine();
        // The offsets give whole lengths: A to B is 3,4 and so 5, B to C is 6,8 and so 10, which
        // makes the logged 15. C has no outgoing link, so the search from C fails.
        var g = Graph("A:0,0 B:3,4 C:9,12", "A-B B>C");
        var founder = new PathFounder();
        founder.RefreshGraph(g.Values.ToArray());
        using var log = Log.Capture();

        founder.FoundPath(g["A"], g["A"], out _);
        founder.FoundPath(g["A"], g["C"], out _);
        founder.FoundPath(g["C"], g["A"], out var none);

        Assert.Null(none);
        Assert.Contains(log.Entries, e => e.Message == "Path is found! Distance: 0");
        Assert.Contains(log.Entries, e => e.Message == "Path is found! Distance: 15");
        Assert.Contains(log.Entries, e => e.Message == "Path not found! Check links for nodes." && e.Level == LogLevel.Info);
    }

    [Fact]
    public void FoundPath_DoesNotCarryStateBetweenSearches()
    {
        using var engine = new LevelTestEngine();
        var g = Graph("A:0,0 B:10,0 C:20,0", "A-B B>C");
        var founder = new PathFounder();
        founder.RefreshGraph(g.Values.ToArray());

        // The three searches share one founder on purpose. The failed middle search starts at C,
        // where the first one ended, so a distance or predecessor left over from either would
        // spoil the null or the last route.
        founder.FoundPath(g["A"], g["C"], out var reached);
        founder.FoundPath(g["C"], g["B"], out var unreachable);
        founder.FoundPath(g["B"], g["A"], out var back);

        Assert.Equal("A,B,C", Names(reached));
        Assert.Null(unreachable);
        Assert.Equal("B,A", Names(back));
    }

    [Fact]
    public void RefreshGraph_LeavesOutLinksToUnknownPoints_AndNamesTheHolder()
    {
        using var engine = new LevelTestEngine();
        var g = Graph("A:0,0 B:10,0 Outside:5,5", "A-B A>Outside");
        var founder = new PathFounder();
        using var log = Log.Capture();

        // Outside exists and A links to it, but it is not in the array, so the founder has no node
        // for it.
        founder.RefreshGraph([g["A"], g["B"]]);
        founder.FoundPath(g["A"], g["B"], out var route);

        Assert.Equal("A,B", Names(route));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning
            && e.Message == "Linked node not found in navigation points! Check links for node A");
        // Index 0 is A, the first point passed in. It keeps the link to B and loses the one to
        // Outside.
        Assert.Single(founder.nodes![0].links);
    }

    [Fact]
    public void RefreshGraph_SortsLinksByDistance()
    {
        using var engine = new LevelTestEngine();
        // The links are declared as Far, Near, Mid, so neither declaration order nor its reverse
        // gives the expected 5, 12, 30.
        var g = Graph("A:0,0 Far:30,0 Near:5,0 Mid:0,12", "A>Far A>Near A>Mid");
        var founder = new PathFounder();

        founder.RefreshGraph(g.Values.ToArray());

        Assert.Equal(["Near", "Mid", "Far"], founder.nodes![0].links.Select(l => l.linkedNode.refPoint.name));
        Assert.Equal([5f, 12f, 30f], founder.nodes[0].links.Select(l => l.distance));
    }

    [Fact]
    public void FoundPath_WithoutRefreshOrForUnknownPoint_WarnsAndYieldsNothing()
    {
        using var engine = new LevelTestEngine();
        var g = Graph("A:0,0 B:10,0 Lost:3,3", "A-B");
        var founder = new PathFounder();
        using var log = Log.Capture();

        // Three different causes share one warning: no graph yet, a destination outside the graph,
        // and a null source. The count of 3 therefore means one warning for each call.
        founder.FoundPath(g["A"], g["B"], out var beforeRefresh);
        founder.RefreshGraph([g["A"], g["B"]]);
        founder.FoundPath(g["A"], g["Lost"], out var unknown);
        founder.FoundPath(null, g["B"], out var missing);

        Assert.Null(beforeRefresh);
        Assert.Null(unknown);
        Assert.Null(missing);
        Assert.Equal(3, log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message == "Navigation graph not refreshed. Do it for found paths"));
    }
}
