using System.Globalization;
using TaigaEngine;

/// <summary>
/// Asks the player for one to five stars: a good mark opens the game's store page to rate it there, a poor
/// one thanks the player and shows where to write.
/// </summary>
public class RateUsPopup : Component
{
    public RateUsData? rateUsData;
    public SceneObject? panel;
    public Image[] stars = [];
    public Text? messageText;
    public int goodMark = 4;
    public string feedbackFormat = "Thank you! Tell us what to make better: {0}";
    public string thanksText = "Thank you!";
    public int mark { get; private set; }

    public void Show()
    {
        // Placed inside a row of buttons, the popup moves up to cover the whole screen it belongs to.
        var top = Canvas.RootOf(sceneObject);
        if (top != null && top.sceneObject != sceneObject && transform.parent != top.transform) transform.SetParent(top.transform, false);
        transform.SetAsLastSibling();
        mark = 0;
        ShowStars(0);
        if (messageText != null) messageText.text = "";
        panel?.SetActive(true);
    }

    public void Hide() => panel?.SetActive(false);

    public void OnStar(int stars)
    {
        mark = Math.Clamp(stars, 1, 5);
        ShowStars(mark);
        if (mark >= goodMark)
        {
            var id = rateUsData?.Get_Bundle_ID_Android() ?? Platform.PackageId;
            Platform.OpenURL("market://details?id=" + id);
            if (messageText != null) messageText.text = thanksText;
        }
        else if (messageText != null)
        {
            messageText.text = string.Format(CultureInfo.InvariantCulture, feedbackFormat, rateUsData?.Get_E_Mail() ?? "");
        }
    }

    void ShowStars(int count)
    {
        for (int i = 0; i < stars.Length; i++)
            if (stars[i] != null) stars[i].color = i < count ? new Color(1f, 0.8f, 0.1f) : new Color(0.35f, 0.35f, 0.4f);
    }
}
