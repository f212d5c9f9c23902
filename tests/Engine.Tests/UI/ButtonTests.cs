/*
 * Builds a small shop panel from scene JSON and checks how its button responds to clicks made
 * through code and to taps that go through screen hit testing. A test starts a TestEngine,
 * instantiates the panel, then finds and presses the button by name through UiTest. Results are
 * read from the Shop object, which the JSON binds to the click, and from listeners added in code.
 * A refused press returns false and leaves its reason in UiTest.lastError.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Shop starts inactive so that its becoming active shows the bound call ran. The call's ref
    /// matches the id "shop", not the name "Shop".
    /// </summary>
    const string Panel = """
    {"name": "Menu", "components": [{"type": "Canvas", "fields": {"sortingOrder": 2, "scaleMode": "ScaleWithScreenSize"}}],
     "children": [
       {"name": "Shop", "id": "shop", "active": false},
       {"name": "BuyButton", "components": [
         {"type": "RectTransform", "fields": {"anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "anchoredPosition": [10, 10], "sizeDelta": [200, 60]}},
         {"type": "Image", "fields": {"color": "#336699", "type": "Filled", "fillMethod": "Radial360", "fillAmount": 0.5}},
         {"type": "Button", "fields": {"colors": {"pressedColor": [0.5, 0.5, 0.5]},
           "onClick": {"calls": [{"target": {"ref": "shop"}, "method": "SetActive", "argument": "true"}]}}}],
        "children": [{"name": "Label", "components": [{"type": "Text", "fields": {"text": "Купить", "alignment": "MiddleCenter", "fontSize": 30}}]}]}
     ]}
    """;

    static SceneObject Build() => SceneObject.Instantiate(SceneLoader.ReadTemplate(Panel, "test panel"));

    [Fact]
    public void SceneData_BuildsInterface_AndClickRunsBoundCallThenListeners()
    {
        using var e = new TestEngine();
        var menu = Build();
        var button = UiTest.FindButton("BuyButton")!;
        var image = button.GetComponent<Image>()!;
        Assert.Equal(ImageType.Filled, image.type);
        Assert.Equal(0.5f, image.fillAmount);
        Assert.Equal("Купить", UiTest.GetText("BuyButton"));
        var order = new List<string>();
        // Samples Shop's state at the moment the listener runs, so the recorded word shows whether
        // the bound SetActive came first.
        button.onClick.AddListener(() => order.Add(menu.transform.Find("Shop")!.sceneObject.activeSelf ? "after-bound" : "before-bound"));

        // Arguments are evaluated left to right, so lastError is read after this click and
        // describes it.
        Assert.True(UiTest.Click("BuyButton"), UiTest.lastError);
        Assert.True(menu.transform.Find("Shop")!.sceneObject.activeSelf);
        Assert.Equal(["after-bound"], order);

        // A copy keeps the bound call but not the listeners added by code.
        var copy = SceneObject.Instantiate(menu);
        // Searched for under the copy itself, since the original panel still holds a button of the
        // same name.
        var copyButton = copy.transform.Find("BuyButton")!.sceneObject.GetComponent<Button>()!;
        Assert.Equal(1, copyButton.onClick.GetPersistentEventCount());
        Assert.Equal(0, copyButton.onClick.listenerCount);
        Assert.Equal(0.5f, copyButton.GetComponent<Image>()!.fillAmount);
    }

    [Fact]
    public void Click_FailsClearly_WhenMissingOrNotInteractable_AndRemoveAllListenersKeepsBoundCalls()
    {
        using var e = new TestEngine();
        var menu = Build();
        var button = UiTest.FindButton("BuyButton")!;
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Assert.False(UiTest.Click("SellButton"));
        Assert.Contains("no active button named 'SellButton'", UiTest.lastError);

        button.interactable = false;
        Assert.False(UiTest.Click("BuyButton"));
        Assert.Contains("not interactable", UiTest.lastError);
        Assert.Equal(SelectionState.Disabled, button.currentState);
        Assert.Equal(0, clicks);

        button.interactable = true;
        button.onClick.RemoveAllListeners();
        Assert.True(UiTest.Click("BuyButton"));
        // The counter was removed, so it stays at zero, while the click still returns true and
        // Shop is activated by the call from the JSON.
        Assert.Equal(0, clicks);
        Assert.True(menu.transform.Find("Shop")!.sceneObject.activeSelf);

        // A popup over the button: a player cannot reach it, though code still can press it.
        var popup = Ui.Canvas("Popup", order: 50);
        // Order 50 beats the panel's sortingOrder of 2, and the image spans the full 1280x720
        // canvas.
        Ui.Image(popup, "Dim", 0, 0, 1280, 720);
        Assert.False(UiTest.Tap("BuyButton"));
        Assert.Contains("covered by 'Dim'", UiTest.lastError);
        popup.sceneObject.SetActive(false);
        Assert.True(UiTest.Tap("BuyButton"), UiTest.lastError);

        menu.GetComponent<Canvas>()!.enabled = false;
        Assert.False(UiTest.Click("BuyButton"));
        menu.SetActive(false);
        // Click has to run before lastError is read; if it wrongly succeeds, the empty string
        // fails the Contains check.
        Assert.Contains("no active button", UiTest.Click("BuyButton") ? "" : UiTest.lastError);
    }
}
