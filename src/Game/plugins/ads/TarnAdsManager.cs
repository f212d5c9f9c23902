using System.Collections;
using TaigaEngine;

namespace Tarn.Plugins.Ads;

/// <summary>
/// The game's one entry to advertising: keeps an interstitial and a rewarded advert loaded (reloading after
/// every show, retrying failed loads), shows a banner on request and reports through three events of the run.
/// In debug mode a test overlay stands in for interstitials and rewarded adverts.
/// </summary>
public class TarnAdsManager : Component
{
    public bool isDebugAds;
    public bool isNeedBanner;
    public string interstitialUnitId = "interstitial";
    public string rewardedUnitId = "rewarded";
    public string bannerUnitId = "banner";
    public BannerPosition bannerPosition = BannerPosition.BottomCenter;
    public bool isUsedMediationSdk;
    /// <summary>The full-screen house advert the simulated network draws (a template path).</summary>
    public SceneObject? houseAdvertTemplate;
    public static TarnAdsManager? Instance { get => RunRegistry.Instance<TarnAdsManager>(); set => RunRegistry.SetInstance(value); }
    public SceneObject? adCanvas;
    public Button? fakeAdevertButton;
    public Text? fakeAdevertText;

    // The run's listeners and network: one run's adverts never pay or tell another run's.
    sealed class RunAds
    {
        internal Action? incentivizedComplited, incentivizedIncomplited, interstitialCompleted;
        internal IAdNetwork? network;
        internal bool sdkStarted;
    }

    static RunAds Run => RunRegistry.State<RunAds>();

    public static event Action? IncentivizedComplited { add => Run.incentivizedComplited += value; remove => Run.incentivizedComplited -= value; }
    public static event Action? IncentivizedIncomplited { add => Run.incentivizedIncomplited += value; remove => Run.incentivizedIncomplited -= value; }
    public static event Action? InterstitialCompleted { add => Run.interstitialCompleted += value; remove => Run.interstitialCompleted -= value; }

    // Who asked for the rewarded advert now on screen: it alone is paid (or told it was not), once.
    sealed record RewardedAsk(Component owner, Action earned, Action? notEarned);
    RewardedAsk? rewardedAsk;

    /// <summary>The run's ad network; the simulated one from the settings unless set first (tests).</summary>
    public static IAdNetwork Network
    {
        get
        {
            var run = Run;
            if (run.network == null)
            {
                var sim = new SimulatedAdNetwork(AdNetworkOptions.FromSettings(HouseAdverts.Load()));
                sim.Attach(Runtime.Current);
                run.network = sim;
                run.sdkStarted = false;
            }
            return run.network;
        }
        set
        {
            var run = Run;
            run.network = value;
            run.sdkStarted = false;
        }
    }

    public static bool IsAvailableRewarded => Instance != null && Instance.IsAvailableRewardedAds;
    public bool IsAvailableRewardedAds => Run.network is { } network && network.IsReady(AdFormat.Rewarded, rewardedUnitId);
    public static bool IsAvailableInterstitial => true;
    public bool IsAvailableInterstitialAds => true;

    public override void OnCreate()
    {
        if (Instance == null)
        {
            SceneObject.KeepAcrossLoads(sceneObject);
            Instance = this;
        }
        else if (Instance != this)
        {
            // A later copy gives way to the surviving manager and returns before wiring its own
            // close button. OnFirstFrame checks Instance again, so such a copy cannot start the
            // SDK either.
            SceneObject.Destroy(sceneObject);
            return;
        }
        if (EventSystem.current == null) Log.Error("It seems that the scene doesn't have EventSystem.");
        var canvas = transform.Find("AdCanvas");
        adCanvas = canvas?.sceneObject;
        fakeAdevertText = canvas?.Find("FakeMessageText")?.sceneObject.GetComponent<Text>();
        fakeAdevertButton = canvas?.Find("CloseButton")?.sceneObject.GetComponent<Button>();
        // Missing children are logged but do not stop the manager: each later use of the three
        // fields checks for null, and network adverts do not need them.
        if (adCanvas == null || fakeAdevertText == null || fakeAdevertButton == null)
            Log.Error("TarnAdsManager needs the children AdCanvas, AdCanvas/FakeMessageText (a text) and AdCanvas/CloseButton (a button)");
        fakeAdevertButton?.onClick.AddListener(CloseFakeAd);
        CloseFakeAd();
    }

    public override void OnFirstFrame()
    {
        if (Instance != this) return;
        if (isUsedMediationSdk) InitAdsSdk();
    }

    public override void OnDestroyed()
    {
        // Only the owner clears the reference; a destroyed copy must leave the surviving manager
        // in place.
        if (Instance == this) Instance = null;
    }

    void InitAdsSdk()
    {
        // One initialisation per run, however often the first scene is entered.
        var sdk = Network;
        var run = Run;
        if (run.sdkStarted) return;
        run.sdkStarted = true;
        if (sdk is SimulatedAdNetwork sim && houseAdvertTemplate != null)
        {
            var overlay = SceneObject.Instantiate(houseAdvertTemplate, transform).GetComponent<HouseAdvertOverlay>();
            if (overlay != null) sim.Presenter = overlay;
        }
        sdk.Initialized += OnSdkInitialized;
        sdk.SetSdkKey(Settings.GetString("ads.sdkKey", ""));
        sdk.Initialize();
    }

    void OnSdkInitialized()
    {
        // Removed on the first call, because a second pass would attach every advert handler again
        // and double each event and reload.
        Network.Initialized -= OnSdkInitialized;
        InitializeInterstitial();
        InitializeRewarded();
    }

    void InitializeInterstitial()
    {
        var e = Network.Interstitial;
        e.Loaded += OnInterstitialLoadedEvent;
        e.LoadFailed += OnInterstitialFailedEvent;
        e.DisplayFailed += InterstitialFailedToDisplayEvent;
        e.Hidden += OnInterstitialDismissedEvent;
        // The first load comes after the handlers are attached, so an immediate success or failure
        // still reaches them.
        LoadInterstitial();
    }

    void InitializeRewarded()
    {
        var e = Network.Rewarded;
        e.Loaded += OnRewardedAdLoadedEvent;
        e.LoadFailed += OnRewardedAdFailedEvent;
        e.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        e.Displayed += OnRewardedAdDisplayedEvent;
        e.Hidden += OnRewardedAdDismissedEvent;
        e.RewardReceived += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void LoadInterstitial() => Network.Load(AdFormat.Interstitial, interstitialUnitId);
    public void LoadRewardedAd() => Network.Load(AdFormat.Rewarded, rewardedUnitId);

    /// <summary>
    /// Shows a rewarded advert for <paramref name="owner"/>: <paramref name="earned"/> runs when it is watched to
    /// the end, otherwise <paramref name="notEarned"/> (closed early, failed to show). False, and nothing runs,
    /// when no advert is ready or another one is still on screen.
    /// </summary>
    public bool ShowRewarded(Component owner, Action earned, Action? notEarned = null)
    {
        if (rewardedAsk != null && rewardedAsk.owner.Alive) return false;
        if (!isDebugAds && !IsAvailableRewardedAds) return false;
        rewardedAsk = new RewardedAsk(owner, earned, notEarned);
        ShowRewarded();
        return true;
    }

    /// <summary>Whether a rewarded advert asked for by someone is still open.</summary>
    public bool IsRewardedOpen => rewardedAsk != null && rewardedAsk.owner.Alive;

    /// <summary>A leaving owner is neither paid nor told.</summary>
    public void ForgetRewarded(Component owner)
    {
        if (rewardedAsk?.owner == owner) rewardedAsk = null;
    }

    void AnswerRewarded(bool earned)
    {
        var ask = rewardedAsk;
        rewardedAsk = null;
        if (ask == null || !ask.owner.Alive) return;
        if (earned) ask.earned();
        else ask.notEarned?.Invoke();
    }

    public void ShowRewarded()
    {
        if (isDebugAds) ShowFakeAd("Incentivized");
        else Network.Show(AdFormat.Rewarded, rewardedUnitId);
    }

    public void ShowInterstitial()
    {
        if (isDebugAds) ShowFakeAd("Interstitial");
        else Network.Show(AdFormat.Interstitial, interstitialUnitId);
    }

    public void ShowBanner()
    {
        // The banner is created only after the delay given to Invoke; with isNeedBanner false the
        // call does nothing.
        if (isNeedBanner) Invoke(CreateBanner, 2f);
    }

    public void CreateBanner()
    {
        Network.CreateBanner(bannerUnitId, bannerPosition);
        Network.SetBannerBackground(bannerUnitId, Color.white);
        Network.ShowBanner(bannerUnitId);
    }

    /// <summary>
    /// Destroys the banner instead of hiding it, so showing it again has to go through
    /// CreateBanner.
    /// </summary>
    public void HideBanner() => Network.DestroyBanner(bannerUnitId);

    public void ShowFakeAd(string message)
    {
        adCanvas?.SetActive(true);
        if (fakeAdevertText != null) fakeAdevertText.text = message;
    }

    public void CloseFakeAd()
    {
        adCanvas?.SetActive(false);
        // The test overlay never pays.
        AnswerRewarded(false);
        Run.interstitialCompleted?.Invoke();
    }

    // Test buttons.
    public void LoadInterstitialAdsTest()
    {
        if (isUsedMediationSdk) LoadInterstitial();
    }

    public void LoadRewardAdsTest()
    {
        if (isUsedMediationSdk) LoadRewardedAd();
    }

    public void LoadBannerAdsTest() { }

    void OnRewardedAdLoadedEvent(string unitId) { }
    void OnRewardedAdFailedEvent(string unitId, int errorCode) => RetryLater(LoadRewardedAd);
    void OnRewardedAdFailedToDisplayEvent(string unitId, int errorCode)
    {
        AnswerRewarded(false);
        LoadRewardedAd();
    }
    void OnRewardedAdDisplayedEvent(string unitId) { }

    void OnRewardedAdDismissedEvent(string unitId)
    {
        Run.incentivizedIncomplited?.Invoke();
        // After a reward the ask is already answered; otherwise the advert was closed early.
        AnswerRewarded(false);
        LoadRewardedAd();
    }

    void OnRewardedAdReceivedRewardEvent(string unitId, string label, int amount)
    {
        Run.incentivizedComplited?.Invoke();
        AnswerRewarded(true);
        LoadRewardedAd();
    }

    void OnInterstitialLoadedEvent(string unitId) { }
    void OnInterstitialFailedEvent(string unitId, int errorCode) => RetryLater(LoadInterstitial);

    // On real time: a paused game (time scale 0, where adverts are offered most) still gets its next advert.
    void RetryLater(Action load) => StartSequence(RetryAfter(load, 3f), "RetryLoad");

    static IEnumerator RetryAfter(Action load, float seconds)
    {
        yield return new WaitRealSeconds(seconds);
        load();
    }
    void InterstitialFailedToDisplayEvent(string unitId, int errorCode) => LoadInterstitial();

    void OnInterstitialDismissedEvent(string unitId)
    {
        Run.interstitialCompleted?.Invoke();
        LoadInterstitial();
    }
}
