/*
 * Derives edges, centre, hit test and overlap from a corner and a size.
 */
using System.Numerics;

namespace TaigaEngine;

/// <summary>A rectangle in screen pixels: (x, y) is the top-left corner, y grows downwards.</summary>
public record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>
    /// Right and bottom edges are outside, so adjoining rectangles do not both claim their shared
    /// edge.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    public Rect Intersect(Rect o)
    {
        float x0 = Math.Max(x, o.x), y0 = Math.Max(y, o.y);
        float x1 = Math.Min(xMax, o.xMax), y1 = Math.Min(yMax, o.yMax);
        // Spans 0 to 10 and 20 to 30 would give width -10; the floor makes it 0, which contains no
        // point.
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
