/*
 * Presses the settings screen's link buttons and checks which addresses would have been opened.
 * The constructor sends opened addresses to a list instead of a browser, and xUnit makes a new
 * instance for each test, so each begins with an empty list. Buttons builds the scene, if wanted
 * under another package id, which decides the publisher and the privacy policy.
 */
using System.Text.Json.Nodes;
using Game.Tests.Rewards;
using TaigaEngine;
using Tarn.Utilites;
using Xunit;

namespace Game.Tests.Ads;

public sealed class LinkButtonTests : IDisposable
{
    readonly RewardsGame g = new();
    readonly List<string> opened = new();

    public LinkButtonTests() => Platform.UrlOpenerOverride = opened.Add;

    public void Dispose() => g.Dispose();

    /// <summary>
    /// The package id is set before the template is instantiated, so the buttons start with it;
    /// null keeps the default one. The step lets them start under their canvas before a test
    /// presses anything.
    /// </summary>
    SceneObject Buttons(string? packageId = null)
    {
        if (packageId != null) Settings.Set("packageId", JsonValue.Create(packageId));
        var o = SceneObject.Instantiate("Templates/Rewards/LinkButtons");
        var screen = new SceneObject("Settings");
        screen.AddComponent<Canvas>();
        o.transform.SetParent(screen.transform);
        g.Step();
        return o;
    }

    [Fact]
    public void ShareAddresses_CarryTheStorePage_Unencoded()
    {
        var social = Buttons().GetComponent<TarnSocialButtons>()!;
        Assert.Equal("https://m.facebook.com/sharer.php?u=https://play.google.com/store/apps/details?id=com.taigatrail.game", social.GetFacebookURL());
        Assert.EndsWith("share.php?url=https://play.google.com/store/apps/details?id=com.taigatrail.game", social.GetVkURL(), StringComparison.Ordinal);
        // Title and description are added only once they are set: the address checked above ends
        // at the package id.
        social.title = "Taiga Trail";
        social.description = "Mud and snow";
        Assert.EndsWith("id=com.taigatrail.game&title=Taiga Trail&description=Mud and snow", social.GetVkURL(), StringComparison.Ordinal);
        UiTest.ClickOrThrow("FacebookButton");
        Assert.Single(opened);
        Assert.StartsWith("https://m.facebook.com/sharer.php?u=", opened[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Privacy_OpensTheAccountsPolicy_OrWarnsOnceForAnUnknownAccount()
    {
        Buttons();
        UiTest.ClickOrThrow("PrivacyButton");
        Assert.Equal(["https://taigatrail.example.org/privacy"], opened);

        // Opened before the second set of buttons is built, because the warning comes while they
        // start, not when the button is pressed.
        using var log = Log.Capture();
        var other = Buttons("net.elsewhere.game");
        Assert.Single(log.Entries, e => e.Message == "Brightmoor.Utilites.TarnSocialButtons: Unknown account");
        opened.Clear();
        // Pressed through its own component, since the first set's PrivacyButton is still in the
        // scene and a click by name could reach that one.
        other.GetComponent<TarnSocialButtons>()!.privacyButton!.Press();
        Assert.Empty(opened);
    }

    [Theory]
    [InlineData(null, "https://play.google.com/store/search?q=pub%3ATaiga%2BTrail%2BGames")]
    [InlineData("com.northwind.games", "https://play.google.com/store/search?q=pub%3ANorthwind%2BStudio")]
    [InlineData("net.elsewhere.game", "https://play.google.com/store/search?q=pub%3ATaiga%2BTrail%2BGames")]
    public void MoreGames_SearchesThePublisher_KnownByPrefixOrFromSceneData(string? packageId, string address)
    {
        Buttons(packageId);
        UiTest.ClickOrThrow("MoreGamesButton");
        Assert.Equal([address], opened);
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(4, true)]
    [InlineData(2, false)]
    public void RateUs_AGoodMarkOpensTheStorePage_APoorOneShowsWhereToWrite(int stars, bool toStore)
    {
        Buttons();
        UiTest.ClickOrThrow("RateButton");
        Assert.True(UiTest.IsShown("Window"));
        UiTest.ClickOrThrow("Star" + stars);
        // Marks 4 and 5 lead to the store; 2 opens nothing and adds the support address to the
        // thanks.
        Assert.Equal(toStore ? ["https://play.google.com/store/apps/details?id=com.taigatrail.game"] : [], opened);
        Assert.Equal(toStore ? "Thank you!" : "Thank you! Tell us what to make better: support@taigatrail.example.org", UiTest.GetText("MessageText"));
    }
}
