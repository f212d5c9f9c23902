/*
 * Shows one full-screen advert at a time, held in show, and independently a banner. Present stores
 * the show and fills its texts; OnFrame then polls it for the countdown and for whether the close
 * button may be pressed. A click only asks the show to close: the advert leaves the screen when
 * Dismiss arrives for that same show. Scene references are optional, and a missing one skips just
 * the work that depends on it.
 */
using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>Draws the simulated network's full-screen house advert with its countdown and close button, and its banner.</summary>
public class HouseAdvertOverlay : Component, IAdPresenter
{
    public SceneObject? advert;
    public Text? titleText;
    public Text? bodyText;
    public Text? countdownText;
    public Button? closeButton;
    public SceneObject? banner;
    public Text? bannerText;
    public Image? bannerBackground;
    AdShow? show;

    public AdShow? Showing => show;

    public override void OnCreate()
    {
        closeButton?.onClick.AddListener(OnClose);
        advert?.SetActive(false);
        banner?.SetActive(false);
    }

    public void OnClose() => show?.Close();

    public void Present(AdShow show)
    {
        this.show = show;
        if (titleText != null) titleText.text = show.Advert.title;
        if (bodyText != null) bodyText.text = show.Advert.text;
        advert?.SetActive(true);
        // Refreshed at once, so the button and countdown don't keep the previous advert's state
        // until the next frame.
        Refresh();
    }

    public void Dismiss(AdShow show)
    {
        // A dismissal for any show but the current one is ignored, so a late one can't take down a
        // newer advert.
        if (!ReferenceEquals(show, this.show)) return;
        this.show = null;
        advert?.SetActive(false);
    }

    public override void OnFrame() => Refresh();

    void Refresh()
    {
        if (show == null) return;
        if (closeButton != null) closeButton.interactable = show.CanClose;
        if (countdownText != null) countdownText.text = CountdownText(show.Format, show.Remaining);
    }

    public static string CountdownText(AdFormat format, double remaining)
    {
        // Rounds up: 0.2 s left still reads as 1, and the finished text appears only when nothing
        // remains.
        int s = (int)Math.Ceiling(remaining);
        if (format == AdFormat.Rewarded)
            return s > 0 ? string.Format(CultureInfo.InvariantCulture, "Reward in {0} s (closing now forfeits it)", s) : "Reward earned: close to collect it";
        return s > 0 ? string.Format(CultureInfo.InvariantCulture, "Close in {0} s", s) : "";
    }

    public void ShowBanner(BannerView banner)
    {
        if (this.banner == null) return;
        if (bannerText != null) bannerText.text = banner.Advert.title + ": " + banner.Advert.text;
        if (bannerBackground != null) bannerBackground.color = banner.Background;
        var rect = this.banner.GetComponent<RectTransform>();
        if (rect != null)
        {
            var a = Anchor(banner.Position);
            // Pivot equals anchor and the offset is zero, so the banner touches its screen edge
            // from inside: TopRight puts its own top right corner at (1,0).
            rect.anchorMin = rect.anchorMax = rect.pivot = a;
            rect.anchoredPosition = Vector2.Zero;
        }
        this.banner.SetActive(true);
    }

    public void HideBanner(BannerView banner) => this.banner?.SetActive(false);

    /// <summary>Where a banner sits on the screen, as an anchor (0,0 top left, y down).</summary>
    public static Vector2 Anchor(BannerPosition p) => p switch
    {
        BannerPosition.TopLeft => new(0, 0),
        BannerPosition.TopCenter => new(0.5f, 0),
        BannerPosition.TopRight => new(1, 0),
        BannerPosition.Centered => new(0.5f, 0.5f),
        BannerPosition.BottomLeft => new(0, 1),
        BannerPosition.BottomRight => new(1, 1),
        _ => new(0.5f, 1),
    };
}
