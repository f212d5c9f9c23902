/*
 * Checks the delivery line of the win screen, first its wording and then its place on the screen.
 * The wording is tested directly on WinScreen.DeliveredLine; after that a real delivery is won
 * with one piece missing, and the line is measured in two window sizes at two interface sizes
 * each. The last test wins a mission without cargo and expects the line hidden and empty. The
 * window and interface sizes are static state shared with other tests, so they are put back after
 * each one.
 */
using System.Numerics;
using Game.Tests.Menu;
using Game.Tests.World;
using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Missions;

/// <summary>The win screen says how much of a delivery's load arrived, under the reward; a plain mission has no such line.</summary>
public sealed class WinDeliveredLineTests : IDisposable
{
    /// <summary>
    /// xUnit disposes the instance after each test case, even a failed one, so a size set in the
    /// middle of the loop does not leak into later tests.
    /// </summary>
    public void Dispose()
    {
        Canvas.screenSize = new Vector2(1280, 720);
        DisplaySettings.SetInterfaceSize(1f);
    }

    [Theory]
    [InlineData(new[] { "log", "log", "log" }, 2, 3, "Delivered 2 of 3 logs")]
    [InlineData(new[] { "hay bale", "hay bale" }, 0, 2, "Delivered 0 of 2 hay bales")]
    [InlineData(new[] { "barrel" }, 1, 1, "Delivered 1 of 1 barrel")]
    [InlineData(new[] { "crate", "barrel", "crate" }, 3, 3, "Delivered 3 of 3 pieces")]
    public void Line_NamesTheLoadsPiece_OrPiecesWhenMixed(string[] kinds, int arrived, int total, string line) =>
        Assert.Equal(line, WinScreen.DeliveredLine(arrived, total, kinds));

    // The warden's relief (a crate, a barrel and a crate), one crate left behind: won, paid for two.
    [Fact]
    public void DeliveryWon_WithAPieceLost_ShowsTheCounts_UnderTheReward_ClearOfEverything_InEveryWindow()
    {
        using var game = new WorldGame();
        PlayerData.instance!.needTutor = false;
        game.StartMission(0, 1, 6);
        game.Step(200);
        var hold = CargoHold.Current!;
        // One of three pieces is left behind, and two are enough to win. The kinds on the car are
        // mixed, which is why the line says "pieces".
        hold.Unload(hold.pieces[0]!);
        var gm = GameManager.instance!;
        bool done = false;
        gm.taskController!.MissionCompleted += () => done = true;
        // Putting the car just above the route's last point replaces the drive; the mission then
        // ends through the game's own frames.
        gm.playerTransform!.position = gm.taskController.currentTask!.pathPoints[^1].transform.position + new Vector3(0, 1f, 0);
        Assert.True(game.StepUntil(() => done, 60 * 10), "the mission was not won");
        // Gives the win screen time to open and count up before anything is measured.
        game.Step(90);

        var win = gm.taskController.win_screen!;
        var line = win.deliveredText!;
        Assert.True(line.isActiveAndEnabled);
        Assert.Equal("Delivered 2 of 3 pieces", line.text);
        foreach (var (w, h, size) in new[] { (1280, 720, 1f), (1280, 720, 1.5f), (800, 600, 1f), (800, 600, 1.5f) })
        {
            Canvas.screenSize = new Vector2(w, h);
            DisplaySettings.SetInterfaceSize(size);
            // The layout takes up the new sizes in a frame, so the rectangles are read only after
            // this step.
            game.Step(1);
            string where = $"{w}x{h} at {size:P0}";
            var box = UiLayout.ScreenRect(line.sceneObject);
            var money = UiLayout.ScreenRect(win.money!.sceneObject);
            var next = UiLayout.ScreenRect(SceneObject.Find("NextButton")!);
            float scale = UiLayout.ScaleOf(line.sceneObject);
            // The box must hold 15 percent more than the font size: lettering of 20 pixels needs
            // 23, less the half pixel allowed for rounding.
            float lettering = UiLayout.TextPixels(line.fontSize, scale, size) * 1.15f;
            Assert.True(lettering <= box.height + 0.5f, $"{where}: {lettering:0.#} px of lettering in a box {box.height:0.#} px high");
            // The reward's digits may stand out of their box as far as their lettering reaches.
            float moneyBottom = money.center.Y + UiLayout.TextPixels(win.money.fontSize, scale, size) * 0.5f;
            // Screen y grows downwards, so the line's top must lie below the reward and its bottom
            // above the button.
            Assert.True(box.y >= moneyBottom - 0.5f && box.yMax <= next.y + 0.5f, $"{where}: the line {box} is not between the reward (to {moneyBottom:0.#}) and {next}");
            // On the win panel, with no button or popup over it.
            var panel = win.transform.Find("Panel")!.sceneObject;
            Assert.Same(panel, UiTree.Raycast(box.center)?.sceneObject);
            var panelBox = UiLayout.ScreenRect(panel);
            Assert.True(box.x >= panelBox.x && box.xMax <= panelBox.xMax && box.yMax <= panelBox.yMax, $"{where}: the line {box} leaves the panel {panelBox}");
            MenuLayoutTests.AssertLaidOut(win.sceneObject, size, where, textsFit: false);
        }
    }

    [Fact]
    public void PlainMission_Won_ShowsNoDeliveredLine()
    {
        using var forest = new Forest();
        forest.Game.Step(5);
        // Completed by a direct call, so no driving or finish trigger is involved.
        forest.Manager.taskController!.CompleteMission();
        forest.Game.Step(5);
        // The text object exists for a plain mission too; it is switched off and left empty, so no
        // count can show there.
        var line = forest.Manager.taskController.win_screen!.deliveredText!;
        Assert.True(forest.Won);
        Assert.False(line.isActiveAndEnabled);
        Assert.Equal("", line.text);
    }
}
