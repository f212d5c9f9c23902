/*
 * Loads the forest level at several window and interface sizes and measures the mission text in
 * screen pixels. The sizes are set in the beforeLoad callback, so the level lays itself out with
 * them from the start. The checks then go outward: lines in the text box, box in the panel, panel
 * in the window.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;
using Forest = Game.Tests.Level.ForestLevelTests.Forest;

namespace Game.Tests.Level;

/// <summary>The mission text, top left in a level, in small and usual windows at every interface size.</summary>
public sealed class MissionPanelTests : IDisposable
{
    /// <summary>
    /// The screen size is static and would leak into later tests; xUnit calls this after each case.
    /// </summary>
    public void Dispose() => Canvas.screenSize = new Vector2(1280, 720);

    public static TheoryData<int, int, float, int> Windows => new()
    {
        { 1280, 720, 1.5f, 0 }, { 1280, 720, 1.5f, 7 }, { 800, 600, 1.5f, 0 }, { 800, 600, 1.5f, 7 },
        { 800, 600, 0.8f, 7 }, { 1280, 720, 1f, 0 }, { 1920, 1080, 1.25f, 7 }, { 1280, 1024, 1.5f, 2 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void MissionText_StaysInsideItsPanel_AndThePanelOnTheScreen(int width, int height, float interfaceSize, int mission)
    {
        using var forest = new Forest(mission, beforeLoad: () =>
        {
            Canvas.screenSize = new Vector2(width, height);
            DisplaySettings.SetInterfaceSize(interfaceSize);
        });
        forest.Game.Step(2);
        var text = SceneObject.Find("MissionPanelText")!.GetComponent<Text>()!;
        var box = UiLayout.ScreenRect(text.sceneObject);
        var panel = UiLayout.ScreenRect(SceneObject.Find("MissionPanel")!);
        int lines = text.text.Split('\n').Length;
        float lettering = UiLayout.TextPixels(text.fontSize, UiLayout.ScaleOf(text.sceneObject), interfaceSize);

        // Each line is counted as 1.15 times its lettering height, with half a pixel to spare:
        // four lines of 20 px need 92 px, so a box of 91.5 px still passes.
        Assert.True(lines * lettering * 1.15f <= box.height + 0.5f, $"{lines} lines of {lettering:0.#} px in a box {box.height:0.#} px high");
        Assert.True(box.x >= panel.x && box.xMax <= panel.xMax && box.y >= panel.y && box.yMax <= panel.yMax, $"the text's box {box} leaves the panel {panel}");
        Assert.True(panel.x >= 0 && panel.y >= 0 && panel.xMax <= width && panel.yMax <= height, $"the panel {panel} leaves the screen");
        var stripe = UiLayout.ScreenRect(SceneObject.Find("MissionPanel")!.transform.Find("Stripe")!.sceneObject);
        Assert.Equal(panel.height, stripe.height, 0.5f);
    }
}
