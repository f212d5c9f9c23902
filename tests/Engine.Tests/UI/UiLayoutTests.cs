/*
 * Checks the pixel rectangles that anchors, pivots, offsets, canvas scaling, transform scale and
 * grid layout produce. A test builds boxes through Ui on a 1280x720 canvas, changes layout
 * properties and reads screenRect, with no engine step in between, so a read has to reflect the
 * latest values. The two theories run one body over tables of inputs and expected rectangles.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.UI;

public class UiLayoutTests
{
    /// <summary>
    /// With anchors and pivot at (1, 1), the right edge is 1280 - 10 and the left one 200 before
    /// it, at 1070; the top is 720 - 20 - 100 = 600. With stretched anchors, sizeDelta adds to the
    /// parent's size: 1280 - 40 = 1240 wide, centred with 20 on each side.
    /// </summary>
    public static TheoryData<float[], Rect> Rects => new()
    {
        // anchorMin x,y, anchorMax x,y, pivot x,y, anchoredPosition x,y, sizeDelta x,y -> pixels on 1280x720
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 200, 100], new Rect(540, 310, 200, 100) },
        { [0, 0, 0, 0, 0, 0, 10, 20, 200, 100], new Rect(10, 20, 200, 100) },
        { [1, 1, 1, 1, 1, 1, -10, -20, 200, 100], new Rect(1070, 600, 200, 100) },
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -40, -20], new Rect(20, 10, 1240, 700) },
        { [0, 1, 1, 1, 0.5f, 1, 0, 0, 0, 80], new Rect(0, 640, 1280, 80) },
    };

    [Theory, MemberData(nameof(Rects))]
    public void RectTransform_PlacesRectFromAnchorsPivotAndOffsets(float[] v, Rect expected)
    {
        using var e = new TestEngine();
        var canvas = Ui.Canvas();
        var rt = Ui.Box(canvas, "r", 0, 0, 0, 0);
        rt.anchorMin = new(v[0], v[1]); rt.anchorMax = new(v[2], v[3]); rt.pivot = new(v[4], v[5]);
        rt.anchoredPosition = new(v[6], v[7]); rt.sizeDelta = new(v[8], v[9]);
        Assert.Equal(expected, rt.screenRect);
    }

    [Fact]
    public void Layout_ScalesWithWindow_NestsInParent_AndAppliesTransformScale()
    {
        using var e = new TestEngine();
        var canvas = Ui.Canvas();
        canvas.referenceResolution = new Vector2(1280, 720);
        var panel = Ui.Box(canvas, "panel", 100, 50, 400, 300);
        var child = Ui.Box(panel, "child", 10, 10, 50, 20);
        Assert.Equal(new Rect(110, 60, 50, 20), child.screenRect);

        Canvas.screenSize = new Vector2(2560, 1440);
        // 2560 / 1280 and 1440 / 720 both give 2. Screen rectangles double, while size stays in
        // canvas units at 50 by 20.
        Assert.Equal(2f, canvas.scaleFactor, 3);
        Assert.Equal(new Rect(220, 120, 100, 40), child.screenRect);
        Assert.Equal(new Vector2(50, 20), child.size);

        // Scale doubles around the panel's pivot (its top-left corner here) and carries the child along.
        Canvas.screenSize = new Vector2(1280, 720);
        panel.transform.localScale = new Vector3(2, 2, 1);
        // The child's offset of 10 and its size of 50 by 20 double around the panel's corner at
        // (100, 50): 100 + 20 = 120 and 50 + 20 = 70.
        Assert.Equal(new Rect(120, 70, 100, 40), child.screenRect);
        Assert.True(child.ContainsScreenPoint(new Vector2(210, 100)));
        // The scaled child now starts at x 120, so 115 falls to its left.
        Assert.False(child.ContainsScreenPoint(new Vector2(115, 100)));
    }

    [Fact]
    public void Position_SetMovesAnchoredPosition()
    {
        using var e = new TestEngine();
        var canvas = Ui.Canvas();
        var rt = Ui.Box(canvas, "r", 0, 0, 100, 100);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.position = new Vector2(640, 360);
        Assert.Equal(new Vector2(640, 360), rt.position);
        // Position is where the pivot lies, here the middle, so the corner is half the size away:
        // 640 - 50 = 590 and 360 - 50 = 310.
        Assert.Equal(new Rect(590, 310, 100, 100), rt.screenRect);
    }

    /// <summary>
    /// Columns start at 10 + 115 per column and rows at 10 + 120 per row, being cell plus spacing.
    /// In the flexible case four cells with three gaps take 445 of the 450 left after padding, so
    /// index 3 ends the first row at 355.
    /// </summary>
    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 3, 10f, 130f)]
    [InlineData(GridConstraint.FixedColumnCount, 3, 4, 125f, 130f)]
    [InlineData(GridConstraint.FixedRowCount, 2, 2, 240f, 10f)]      // two rows of six need three columns
    [InlineData(GridConstraint.FixedRowCount, 2, 3, 10f, 130f)]
    [InlineData(GridConstraint.Flexible, 0, 3, 355f, 10f)]           // 460 wide fits four columns
    [InlineData(GridConstraint.Flexible, 0, 4, 10f, 130f)]
    public void Grid_PlacesActiveChildrenInCellsRowByRow(GridConstraint constraint, int count, int index, float x, float y)
    {
        using var e = new TestEngine();
        var canvas = Ui.Canvas();
        var gridRt = Ui.Box(canvas, "grid", 0, 0, 460, 400);
        var grid = gridRt.sceneObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(100, 100);
        grid.spacing = new Vector2(15, 20);
        grid.padding = new RectOffset { left = 10, top = 10 };
        grid.constraint = constraint;
        grid.constraintCount = count;
        // It comes before the cells, so if it counted it would shift each of them by one place.
        Ui.Box(gridRt, "hidden", 0, 0, 1, 1).sceneObject.SetActive(false); // takes no cell
        // Position 999 and size 5 match no expected value, so a correct rectangle can come only
        // from the grid.
        var cells = Enumerable.Range(0, 6).Select(i => Ui.Box(gridRt, "c" + i, 999, 999, 5, 5)).ToArray();
        Assert.Equal(new Rect(x, y, 100, 100), cells[index].screenRect);
    }
}
