namespace Game.Tests.House;

/// <summary>Each mutable static the engine, the platform and the game still have, grouped by why it is one.</summary>
static class MutableStaticAllowList
{
    public static readonly (string Reason, string[] Members)[] Groups =
    [
        ("Process-wide by nature, one holder for the log: its one file, whether the process writes to its console, and its listeners, which hear every thread's lines (the sound device's and downloads' too)",
        [
            "Engine: Log.sink (process-wide)",
        ]),
        ("Process-wide by nature: the app's choice of window host, set once before the first run",
        [
            "Engine: Boot.WindowHostFactory (property)",
        ]),
        ("Per thread by nature: the templates being built on this thread, to catch a template that holds itself",
        [
            "Engine: Resources.building (field)",
        ]),
        ("A cache of the component types by name, built again when the game adds an assembly of its own",
        [
            "Engine: ComponentTypes.byName (field)",
        ]),
        ("The game's test and drill hooks that wrap its save's writes or stand in for its key lists: put back by their resets",
        [
            "Game: ControlsList.actionsForTest (field)",
            "Game: ControlsMenu.actionsForTest (field)",
        ]),
        ("Process-wide by nature, one holder each: the native window library's mouse callback and entry points, and the X connection held while the window opens",
        [
            "Platform: DisplayProbe.held (field)",
            "Platform: MouseButtonHook.hook (process-wide)",
        ]),
        ("Process-wide by nature, one holder each: the one sound device's stream, and the one window's fonts, clip and interface size",
        [
            "Platform: SynthStream.open (field)",
            "Platform: UiRenderer.one (process-wide)",
        ]),
        ("Local clocks tests hold still: per-run, to move into the run's clock",
        [
            "Game: Tarn.Plugins.DailyReward.DailyRewardScript.Clock (property)",
            "Game: DayNightController.Clock (property)",
        ]),
        ("Single instances of the game's components: per-run, to move into the run's registry",
        [
            "Game: AudioManager.currentClip (field)",
            "Game: AudioManager.instance (property)",
            "Game: RecoverCar.instance (property)",
            "Game: Tarn.Plugins.DailyReward.DailyRewardScript._instance (field)",
            "Game: Tarn.Plugins.DailyReward.DailyRewardScript.isDailyRewardAvaliable (property)",
            "Game: Tarn.Plugins.DailyReward.DailyRewardUIHandler._instance (field)",
            "Game: Dashboard.instance (property)",
            "Game: GameManager._instance (field)",
            "Game: Loading.instance (field)",
            "Game: MenuController._instance (field)",
            "Game: MissionPointsContainer._instance (field)",
            "Game: MissionaPoints._instance (field)",
            "Game: Tarn.Plugins.Rewards.RewardSpinScript._instance (field)",
            "Game: Tarn.Plugins.Rewards.RewardSpinUIHandler._instance (field)",
            "Game: Screenshoter.keeper (field)",
            "Game: Tarn.Utils.Singleton<>.Instance (property)",
            "Game: Singleton<>.OnActivated (event)",
            "Game: Singleton<>.instance (field)",
            "Game: Singleton<>.onActivated (event)",
            "Game: Tarn.Plugins.Rewards.SpinWheel._instance (field)",
            "Game: Tarn.Plugins.Ads.TarnAdsManager.IncentivizedComplited (event)",
            "Game: Tarn.Plugins.Ads.TarnAdsManager.IncentivizedIncomplited (event)",
            "Game: Tarn.Plugins.Ads.TarnAdsManager.Instance (property)",
            "Game: Tarn.Plugins.Ads.TarnAdsManager.InterstitialCompleted (event)",
            "Game: Tarn.Plugins.Ads.TarnAdsManager.network (field)",
            "Game: Tarn.Plugins.Ads.TarnAdsManager.ownRuntime (field)",
            "Game: Tarn.Plugins.Ads.TarnAdsManager.sdkStarted (field)",
        ]),
        ("Menu and interface state of this run: per-run, to move into the run",
        [
            "Game: ControlsMenu.capturing (field)",
            "Game: ControlsMenu.endedFrame (field)",
            "Game: CrossPromoBanner.shown (property)",
            "Game: KeyShortcut.consumedFrame (field)",
            "Game: KeyShortcut.consumedIn (field)",
            "Game: MenuBack.returning (field)",
            "Game: SettingsMenu.applied (field)",
            "Game: SplashPicture.made (field)",
            "Game: Tarn.Utils.UtcTimeText.client (field)",
        ]),
        ("Random sources tests seed: per-run, to move into the run",
        [
            "Game: CrossPromoBanner.random (field)",
            "Game: Tarn.Plugins.Rewards.SpinWheel.random (field)",
            "Game: Tarn.Plugins.Rewards.SpinWheelSetup.random (field)",
        ]),
    ];
}
