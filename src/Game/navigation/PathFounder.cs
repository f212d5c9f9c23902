/*
 * RefreshGraph turns the points and their navLinks into nodes with links weighted by straight-line
 * distance; it must run before FoundPath, and again when points move or links change. FoundPath
 * resets the search state kept in the nodes, gives the source distance 0 and has FoundByDejkstra
 * settle nodes one by one. Each improvement records lastNode, and the route is read by following
 * these back from the destination. Because the nodes hold the search state, an instance can run
 * only one search at a time.
 */
using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// The navigation points as a directed, weighted graph, searched with Dijkstra's algorithm. The next node is picked
/// by a linear scan in array order so that ties always go to the earlier point: routes are repeatable.
/// </summary>
public class PathFounder
{
    public GraphNode[]? nodes;
    public Dictionary<NavPoint, GraphNode> nodesFounder = new(ReferenceEqualityComparer.Instance);

    public void RefreshGraph(NavPoint[] points)
    {
        nodes = new GraphNode[points.Length];
        nodesFounder.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            var node = new GraphNode(points[i]) { curDistance = 0f, visited = false, lastNode = null };
            nodes[i] = node;
            // A null point keeps its slot, so that nodes[i] still matches points[i], but it cannot
            // be looked up and gets no links.
            if (points[i] != null) nodesFounder[points[i]] = node;
        }
        // Links need a second pass: one may lead to a point later in the array, whose node has to
        // exist first.
        for (int i = 0; i < nodes.Length; i++)
        {
            var point = points[i];
            if (point == null) continue;
            var links = new List<GraphLink>();
            foreach (var linked in point.navLinks)
            {
                int index = IndexOf(points, linked);
                if (index < 0)
                {
                    Log.Warning("Linked node not found in navigation points! Check links for node " + point.name);
                    continue;
                }
                float d = Vector3.Distance(point.transform.position, points[index].transform.position);
                links.Add(new GraphLink(nodes[index], d));
            }
            links.Sort(static (a, b) => a.distance.CompareTo(b.distance));
            nodes[i].links = links.ToArray();
        }
    }

    static int IndexOf(NavPoint[] points, NavPoint? p)
    {
        if (p == null) return -1;
        for (int i = 0; i < points.Length; i++)
            if (ReferenceEquals(points[i], p) && points[i] != null) return i;
        return -1;
    }

    public void FoundPath(NavPoint? sourcePoint, NavPoint? destinationPoint, out List<NavPoint>? foundPath)
    {
        GraphNode? source = null, destination = null;
        if (sourcePoint is null || destinationPoint is null
            || !nodesFounder.TryGetValue(sourcePoint, out source) || !nodesFounder.TryGetValue(destinationPoint, out destination)
            || source == null || destination == null)
        {
            Log.Warning("Navigation graph not refreshed. Do it for found paths");
            foundPath = null;
            return;
        }
        ClearGraph();
        source.curDistance = 0f;
        FoundByDejkstra(source, destination, out foundPath);
    }

    void ClearGraph()
    {
        if (nodes == null) return;
        foreach (var n in nodes)
        {
            n.curDistance = float.MaxValue;
            n.visited = false;
            n.lastNode = null;
        }
    }

    void FoundByDejkstra(GraphNode sourceNode, GraphNode destinationNode, out List<NavPoint>? foundPath)
    {
        // The search does not stop at the destination; it ends when no unvisited node has a finite
        // distance left.
        for (var next = FoundNextNode(); next != null; next = FoundNextNode())
            UpdateNode(next);

        var path = new List<NavPoint>();
        GraphNode? cur = destinationNode;
        while (cur != null && cur != sourceNode)
        {
            path.Add(cur.refPoint);
            cur = cur.lastNode;
        }
        // The chain ran out before it met the source, so the destination was not reached. When
        // both ends are the same node the loop is not entered and the path is that single point.
        if (cur == null)
        {
            foundPath = null;
            Log.Info("Path not found! Check links for nodes.");
            return;
        }
        path.Add(sourceNode.refPoint);
        path.Reverse();
        foundPath = path;
        Log.Info("Path is found! Distance: " + destinationNode.curDistance.ToString(CultureInfo.InvariantCulture));
    }

    GraphNode? FoundNextNode()
    {
        if (nodes == null) return null;
        GraphNode? best = null;
        // ClearGraph gives unreached nodes this same value, so the strict comparison below passes
        // over them and the method returns null when only they remain.
        float bestDistance = float.MaxValue;
        foreach (var n in nodes)
        {
            if (!n.visited && n.curDistance < bestDistance)
            {
                best = n;
                bestDistance = n.curDistance;
            }
        }
        return best;
    }

    void UpdateNode(GraphNode node)
    {
        foreach (var link in node.links)
        {
            var other = link.linkedNode;
            // Link lengths are not negative, so a visited node already has its shortest distance.
            if (other.visited) continue;
            float sum = node.curDistance + link.distance;
            // A node held at 12 and now reached from one at 5 over a link of 4 drops to 9; an
            // equal sum keeps the earlier predecessor.
            if (other.curDistance > sum)
            {
                other.curDistance = sum;
                other.lastNode = node;
            }
        }
        node.visited = true;
    }
}
