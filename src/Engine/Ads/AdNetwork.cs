namespace TaigaEngine;

public enum AdFormat { Interstitial, Rewarded }

public enum BannerPosition { TopLeft, TopCenter, TopRight, Centered, BottomLeft, BottomCenter, BottomRight }

/// <summary>Notifications of one ad format; each carries the placement identifier.</summary>
public sealed class AdPlacementEvents
{
    public event Action<string>? Loaded;
    /// <summary>Placement and error code.</summary>
    public event Action<string, int>? LoadFailed;
    public event Action<string, int>? DisplayFailed;
    public event Action<string>? Displayed;
    /// <summary>The advert was closed, whether or not it was watched to the end.</summary>
    public event Action<string>? Hidden;
    /// <summary>Placement, reward label and amount; rewarded adverts only, before their Hidden.</summary>
    public event Action<string, string, int>? RewardReceived;

    internal void RaiseLoaded(string unit) => Loaded?.Invoke(unit);
    internal void RaiseLoadFailed(string unit, int code) => LoadFailed?.Invoke(unit, code);
    internal void RaiseDisplayFailed(string unit, int code) => DisplayFailed?.Invoke(unit, code);
    internal void RaiseDisplayed(string unit) => Displayed?.Invoke(unit);
    internal void RaiseHidden(string unit) => Hidden?.Invoke(unit);
    internal void RaiseReward(string unit, string label, int amount) => RewardReceived?.Invoke(unit, label, amount);
}

/// <summary>
/// What the game needs of an advertising network: a key, initialisation, load / readiness / show for an
/// interstitial and a rewarded placement with their notifications, and a banner. Notifications come on the
/// main thread.
/// </summary>
public interface IAdNetwork
{
    bool IsInitialized { get; }
    event Action? Initialized;
    void SetSdkKey(string key);
    void Initialize();
    AdPlacementEvents Interstitial { get; }
    AdPlacementEvents Rewarded { get; }
    void Load(AdFormat format, string unitId);
    bool IsReady(AdFormat format, string unitId);
    void Show(AdFormat format, string unitId);
    void CreateBanner(string unitId, BannerPosition position);
    void SetBannerBackground(string unitId, Color color);
    void ShowBanner(string unitId);
    void DestroyBanner(string unitId);
}

/// <summary>One of the game's own adverts (a pack or a car), shown by the simulated network.</summary>
public sealed record HouseAdvert(string title, string text)
{
    public HouseAdvert() : this("", "") { }
}

/// <summary>A banner the network keeps on screen.</summary>
public sealed class BannerView
{
    public required string UnitId { get; init; }
    public BannerPosition Position { get; internal set; }
    public Color Background { get; internal set; } = new(1, 1, 1, 1);
    public HouseAdvert Advert { get; internal set; } = new();
    public bool Visible { get; internal set; }
}

/// <summary>Draws what the network shows: a full-screen advert and a banner.</summary>
public interface IAdPresenter
{
    void Present(AdShow show);
    void Dismiss(AdShow show);
    void ShowBanner(BannerView banner);
    void HideBanner(BannerView banner);
}
