/// <summary>One directed edge of the navigation graph.</summary>
public class GraphLink
{
    public GraphNode linkedNode;
    public float distance;

    public GraphLink(GraphNode linkedNode, float distance)
    {
        this.linkedNode = linkedNode;
        this.distance = distance;
    }
}
