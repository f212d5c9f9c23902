/*
 * Checks the polygon computed for a radially filled image: the centre first, then the points where
 * the sweep meets the square's edges and corners.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.UI;

public class RadialFillTests
{
    public static TheoryData<float, int, bool, float[]> Cases => new()
    {
        // fill, origin (0 bottom, 1 right, 2 top, 3 left), clockwise -> outline after the centre (x, y pairs)
        { 0.25f, 2, true, [50, 0, 100, 0, 100, 50] },
        { 0.5f, 0, false, [50, 100, 100, 100, 100, 0, 50, 0] },
        { 0.125f, 3, true, [0, 50, 0, 0] },
    };

    [Theory, MemberData(nameof(Cases))]
    public void RadialOutline_FollowsEdgesAndCornersOfTheSweep(float fill, int origin, bool clockwise, float[] xy)
    {
        var pts = UiRenderer.RadialOutline(new Rect(0, 0, 100, 100), fill, origin, clockwise);
        Assert.Equal(new Vector2(50, 50), pts[0]);
        // Rounding removes trigonometric noise before the exact comparison.
        var rest = pts.Skip(1).SelectMany(p => new[] { MathF.Round(p.X, 3), MathF.Round(p.Y, 3) }).ToArray();
        Assert.Equal(xy, rest);
    }
}
