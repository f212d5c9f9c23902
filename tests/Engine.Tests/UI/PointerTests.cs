/*
 * Checks how a pointer position is turned into a hit and how presses, drags and wheel movement
 * reach buttons, event triggers, sliders, scroll views and scrollbars. The raycast test queries
 * UiTree directly. The others set up ScriptedInput, change the mouse state and call Step, because
 * controls react to the new state during a step. Callbacks append to local lists or counters, so
 * the assertions cover both the final state and how often and in what order events fired.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.UI;

public class PointerTests
{
    [Fact]
    public void Raycast_FindsTopmostTarget_SkipsNonTargets_AndHonoursCanvasOrder()
    {
        using var e = new TestEngine();
        var back = Ui.Canvas("Back", order: 0);
        var front = Ui.Canvas("Front", order: 5);
        var low = Ui.Image(front, "Low", 0, 0, 200, 200);
        var high = Ui.Image(front, "High", 50, 50, 100, 100);
        // Created last of the three images, yet it stays below Low and High because its canvas has
        // order 0 against 5.
        var under = Ui.Image(back, "Under", 0, 0, 400, 400);
        // The back canvas is created later but sorts lower: the front canvas wins where both cover.
        Assert.Equal(high, UiTree.Raycast(new Vector2(60, 60)));
        // High starts at (50, 50), so at (10, 10) just Low and Under overlap, and the front canvas
        // wins.
        Assert.Equal(low, UiTree.Raycast(new Vector2(10, 10)));
        Assert.Equal(under, UiTree.Raycast(new Vector2(300, 300)));

        // A non-target is transparent to the pointer: the same point now hits Low beneath it.
        high.raycastTarget = false;
        Assert.Equal(low, UiTree.Raycast(new Vector2(60, 60)));
        low.sceneObject.SetActive(false);
        Assert.Equal(under, UiTree.Raycast(new Vector2(60, 60)));
        // Order -1 puts Front below Back's 0, so Under wins at (10, 10) even though Low is active
        // again.
        front.sortingOrder = -1;
        low.sceneObject.SetActive(true);
        Assert.Equal(under, UiTree.Raycast(new Vector2(10, 10)));
        Assert.Null(UiTree.Raycast(new Vector2(900, 600)));
    }

    [Fact]
    public void Pointer_ClickOnLabel_ReachesParentButton_AndReleaseElsewhereDoesNotClick()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var canvas = Ui.Canvas();
        var button = Ui.Button(canvas, "Go", 100, 100, 200, 60);
        var label = Ui.Box(button, "Label", 0, 0, 200, 60).sceneObject.AddComponent<Text>();
        // The label covers the whole button and takes the hit itself, so the click has to travel
        // up to the parent.
        label.raycastTarget = true;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // A scripted click spans two steps: the button is seen as pressed after the first, and the
        // release in the second fires onClick.
        input.Click(new Vector2(150, 120));
        e.Step();
        Assert.Equal(SelectionState.Pressed, button.currentState);
        e.Step();
        Assert.Equal(1, clicks);

        input.mousePosition = new Vector2(150, 120);
        input.SetMouseButton(0, true);
        e.Step();
        // The button covers x 100 to 300 and y 100 to 160, so this point is well outside it when
        // the finger lifts.
        input.mousePosition = new Vector2(600, 500);
        e.Step();
        Assert.NotEqual(SelectionState.Pressed, button.currentState); // the finger slid off
        input.SetMouseButton(0, false);
        e.Step();
        Assert.Equal(1, clicks);

        button.interactable = false;
        input.Click(new Vector2(150, 120));
        e.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EventTrigger_EnterAndExit_FollowTheHeldFinger()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var canvas = Ui.Canvas();
        var reel = Ui.Image(canvas, "Reel", 0, 0, 100, 100).sceneObject.AddComponent<EventTrigger>();
        var log = new List<string>();
        // The loop variable is new for each pass, so each listener logs the event type it was
        // registered for.
        foreach (var t in new[] { EventTriggerType.PointerEnter, EventTriggerType.PointerExit, EventTriggerType.PointerDown, EventTriggerType.PointerUp })
            reel.AddListener(t, _ => log.Add(t.ToString()));

        input.mousePosition = new Vector2(50, 50);
        e.Step(); // hovering alone is not a finger
        Assert.Empty(log);
        input.SetMouseButton(0, true);
        e.Step();
        input.mousePosition = new Vector2(300, 50);
        e.Step();
        // Coming back with the button still held gives a second PointerEnter but no second
        // PointerDown.
        input.mousePosition = new Vector2(60, 50);
        e.Step();
        input.SetMouseButton(0, false);
        e.Step();
        // The final PointerExit comes from the release itself: the mouse is still over the reel,
        // but a lifted finger is no longer inside it.
        Assert.Equal(["PointerEnter", "PointerDown", "PointerExit", "PointerEnter", "PointerUp", "PointerExit"], log);
    }

    [Fact]
    public void Drag_MovesSliderAndScrollView_AndCancelsButtonUnderScrollView()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var canvas = Ui.Canvas();
        var slider = Ui.Image(canvas, "Slider", 0, 0, 200, 20).sceneObject.AddComponent<Slider>();
        slider.maxValue = 100;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        input.Click(new Vector2(50, 10));
        e.Step(2);
        // 50 of the slider's 200 pixels is a quarter, which is 25 on a range ending at 100.
        Assert.Equal(25f, slider.value, 3);

        var view = Ui.Image(canvas, "View", 300, 0, 200, 200);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        // The content is 600 high in a 200 high view, so its top can move between 0 and -400.
        var content = Ui.Box(view, "Content", 0, 0, 200, 600);
        scroll.content = content;
        scroll.horizontal = false;
        var item = Ui.Button(content, "Item", 0, 0, 200, 50);
        int clicks = 0;
        item.onClick.AddListener(() => clicks++);

        input.mousePosition = new Vector2(400, 150);
        input.SetMouseButton(0, true);
        e.Step();
        foreach (var y in new[] { 140f, 120f, 100f })
        {
            input.mousePosition = new Vector2(400, y);
            e.Step();
        }
        input.SetMouseButton(0, false);
        e.Step();
        Assert.Equal(0, clicks);
        // The pointer went from y 150 to 100 and the content follows it one to one, from 0 to -50.
        Assert.Equal(-50f, content.screenRect.y, 3);

        // Dragging down past the top edge stops at the edge; the wheel scrolls too.
        input.Scroll(10);
        e.Step();
        // A positive wheel amount moves the content back down, and it stops at the top edge.
        Assert.Equal(0f, content.screenRect.y, 3);
        input.Scroll(-100);
        e.Step();
        Assert.Equal(200f - 600f, content.screenRect.y, 3);
        // A normalized position of 0 means the bottom of the content, reached here at -400.
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
        // The slider reported just its own click; dragging and scrolling the view did not change
        // it.
        Assert.Equal([25f], seen);
    }

    [Fact]
    public void Scrollbar_WithTwoSteps_SnapsToTheEndPressedOrDraggedTo()
    {
        using var e = new TestEngine();
        var input = ScriptedInput.Install();
        var canvas = Ui.Canvas();
        var track = Ui.Image(canvas, "Gear", 100, 100, 40, 200);
        var bar = track.sceneObject.AddComponent<Scrollbar>();
        bar.direction = ScrollbarDirection.TopToBottom;
        // Two steps leave 0 and 1 as the possible values, so a position in between snaps to one of
        // the ends.
        bar.numberOfSteps = 2;
        bar.size = 0.5f;
        bar.handleRect = Ui.Box(track, "Handle", 0, 0, 0, 0);
        // The handle was created with zero size; this lays it out before the first check. Size 0.5
        // of a 200 high track gives a 100 high handle.
        bar.UpdateVisuals();
        var seen = new List<float>();
        bar.onValueChanged.AddListener(seen.Add);
        Assert.Equal(new Rect(100, 100, 40, 100), bar.handleRect.screenRect);

        input.Click(new Vector2(120, 280)); // the lower end of the track
        e.Step(2);
        // y 280 is 180 pixels down the 200 pixel track, which is nearer the lower end and snaps to
        // 1.
        Assert.Equal(1f, bar.value);
        Assert.Equal(new Rect(100, 200, 40, 100), bar.handleRect.screenRect);

        // Grab the handle and drag it most of the way up.
        input.mousePosition = new Vector2(120, 250);
        // At value 1 the handle covers y 200 to 300, so the press at 250 lands on it.
        input.SetMouseButton(0, true);
        e.Step();
        foreach (var y in new[] { 230f, 190f, 150f, 130f })
        {
            input.mousePosition = new Vector2(120, y);
            e.Step();
        }
        input.SetMouseButton(0, false);
        e.Step();
        Assert.Equal(0f, bar.value);
        // The drag passes through four positions but crosses between the two steps once, so a
        // single 0 is reported.
        Assert.Equal([1f, 0f], seen);
    }
}
