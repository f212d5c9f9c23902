using TaigaEngine;

/// <summary>Opens the store's list of the publisher's games, or the game's own page to rate it.</summary>
public class URLButton : Component
{
    public string bundle = "";
    public string companyName = "";

    public override void OnCreate()
    {
        bundle = Platform.PackageId;
        SetCompanyName();
    }

    public void SetCompanyName()
    {
        if (bundle.Length < 15) return;
        if (LinkSettings.Publishers.TryGetValue(bundle[..15], out var name)) companyName = name;
    }

    public void FreeGamesBtn()
    {
        SetCompanyName();
        if (Platform.IsDevelopmentBuild) Log.Info(companyName);
        Platform.OpenURL("market://search?q=pub:" + companyName);
    }

    public void RateUs()
    {
        if (Platform.IsDevelopmentBuild) Log.Info(bundle);
        Platform.OpenURL("market://details?id=" + bundle);
    }
}
