/// <summary>One navigation point in the graph, with the state of the last search.</summary>
public class GraphNode
{
    public GraphLink[] links = [];
    public NavPoint refPoint;
    public float curDistance;
    public bool visited;
    public GraphNode? lastNode;

    public GraphNode(NavPoint refPoint) => this.refPoint = refPoint;
}
