/*
 * Each link is built once, on the first frame, and captured by its button's click listener. The
 * package identifier must be read before the URL methods run, since they use bundle. Changing
 * title, description or bundle later does not alter buttons already wired.
 */
using TaigaEngine;

namespace Tarn.Utilites;

/// <summary>Share buttons for two social networks and the privacy policy link, built from the package identifier.</summary>
public class TarnSocialButtons : Component
{
    public string title = "";
    public string description = "";
    public Button? facebookButton;
    public Button? vkButton;
    public Button? privacyButton;
    public string bundle = "";

    public override void OnFirstFrame()
    {
        bundle = Platform.PackageId;
        SetUpButton(privacyButton, GetPrivacyURL());
        SetUpButton(facebookButton, GetFacebookURL());
        SetUpButton(vkButton, GetVkURL());
    }

    public void SetUpButton(Button? button, string url) => button?.onClick.AddListener(() => Platform.OpenURL(url));

    string StorePageFor(string id) => LinkSettings.StorePage + "?id=" + id;

    public string GetFacebookURL() => LinkSettings.FacebookShare + "?u=" + StorePageFor(bundle);

    public string GetVkURL()
    {
        var url = LinkSettings.VkShare + "?url=" + StorePageFor(bundle);
        if (!string.IsNullOrEmpty(title)) url += "&title=" + title;
        if (!string.IsNullOrEmpty(description)) url += "&description=" + description;
        return url;
    }

    public string GetPrivacyURL()
    {
        // The first ten characters of the identifier select the account. The length test comes
        // first because the slice would throw on a shorter string; a short or unlisted identifier
        // logs a warning and gives an empty address.
        if (bundle.Length >= 10 && LinkSettings.PrivacyAccounts.TryGetValue(bundle[..10], out var address)) return address;
        Log.Warning("Brightmoor.Utilites.TarnSocialButtons: Unknown account");
        return "";
    }
}
