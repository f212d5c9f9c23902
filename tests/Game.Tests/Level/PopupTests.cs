/*
 * Opens and closes a popup on a bare test engine, checking that time stops while it is open and
 * that the object's name shows its state. The name is rebuilt by Show, Close and SetName, while
 * SetStatus only stores the text.
 */
using Game.Tests.Navigation;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

public class PopupTests
{
    static Popup Make(bool closeOnAwake)
    {
        var obj = new SceneObject("MapPopup");
        new SceneObject("Back").transform.SetParent(obj.transform, false);
        // Kept inactive until the fields are set, so the popup wakes with its Name and
        // closeOnAwake already in place.
        obj.SetActive(false);
        var popup = obj.AddComponent<Popup>();
        popup.Name = "Map";
        popup.closeOnAwake = closeOnAwake;
        obj.SetActive(true);
        return popup;
    }

    [Fact]
    public void Popup_PausesWhileOpen_AndNamesItsState()
    {
        using var engine = new LevelTestEngine();

        var popup = Make(closeOnAwake: false);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal("Map [X] ", popup.name);

        popup.Close();
        Assert.Equal(1f, Time.timeScale);
        Assert.False(popup.Back!.activeSelf);
        Assert.Equal("Map [ ] ", popup.name);

        popup.SetStatus("busy");
        Assert.Equal("Map [ ] ", popup.name);
        popup.SetName();
        Assert.Equal("Map [ ] Status:=\"busy\"", popup.name);

        popup.Show();
        Assert.Equal("Map [X] Status:=\"busy\"", popup.name);
    }

    [Fact]
    public void Popup_ClosedOnAwake_LeavesTheGameRunning()
    {
        using var engine = new LevelTestEngine();
        var popup = Make(closeOnAwake: true);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal("Map [ ] ", popup.name);
    }
}
