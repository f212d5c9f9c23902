using Engine.Tests;
using Game.Tests.Ads;
using Game.Tests.Utils;
using TaigaEngine;
using Tarn.Plugins.Ads;
using Tarn.Plugins.DailyReward;
using Tarn.Plugins.Rewards;
using Tarn.Utils;
using Xunit;

namespace Game.Tests.House;

/// <summary>
/// The game's single instances, the ad manager's listeners, the menus' state, the random sources and the local clock
/// belong to one run: none is seen from another run.
/// </summary>
public class RunStateTests
{
    sealed record Made(GameManager manager, AudioManager audio, TarnAdsManager ads, SpyNetwork network, List<string> heard);

    static SceneObject Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent.transform, false);
        return o;
    }

    /// <summary>A level's managers as the game has them, without the level: each made the way the game makes it.</summary>
    static Made MakeManagers()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Not woken: found by the instance's first read, as a manager a level has just loaded is.
        var manager = (GameManager)new SceneObject("GameManager").AddComponent(new GameManager(), wake: false);
        var sound = new SceneObject("AudioManager");
        var audio = (AudioManager)sound.AddComponent(new AudioManager { source = sound.AddComponent<SoundSource>() });
        var network = new SpyNetwork();
        TarnAdsManager.Network = network;
        var heard = new List<string>();
        TarnAdsManager.IncentivizedComplited += () => heard.Add("completed");
        TarnAdsManager.IncentivizedIncomplited += () => heard.Add("incomplete");
        var adsObject = new SceneObject("AdsManager");
        // Hidden from the start, as the manager keeps it: a shown button would join the interface's one list of
        // controls, which two runs must not fill at once.
        var canvas = Child(adsObject, "AdCanvas");
        canvas.SetActive(false);
        Child(canvas, "FakeMessageText").AddComponent<Text>();
        Child(canvas, "CloseButton").AddComponent<Button>();
        var ads = (TarnAdsManager)adsObject.AddComponent(new TarnAdsManager { isUsedMediationSdk = true });
        return new Made(manager, audio, ads, network, heard);
    }

    [Fact]
    public void TwoRuns_OnTwoThreads_EachSeeTheirOwnManagers_AndHearOnlyTheirOwnAdverts()
    {
        Log.ToConsole = false;
        var made = new Made?[2];
        var seen = new (GameManager? manager, AudioManager? audio, TarnAdsManager? ads)[2];
        SideBySide.Run((i, rt, together) =>
        {
            var m = made[i] = MakeManagers();
            rt.Step(0.02f);
            together.SignalAndWait();
            // One run's advert is watched to the end, the other's closed early, at the same time.
            if (i == 0) m.network.Rewarded.RaiseReward("rewarded", "coins", 1);
            else m.network.Rewarded.RaiseHidden("rewarded");
            together.SignalAndWait();
            seen[i] = (GameManager.instance, AudioManager.instance, TarnAdsManager.Instance);
            together.SignalAndWait();
        });

        for (int i = 0; i < 2; i++)
        {
            var m = made[i]!;
            Assert.Same(m.manager, seen[i].manager);
            Assert.Same(m.audio, seen[i].audio);
            Assert.Same(m.ads, seen[i].ads);
            // Each run's manager started its own network (with no settings, the key is the empty one).
            Assert.Equal(["bad key", "init", "load Interstitial", "load Rewarded"], m.network.Calls.Take(4));
        }
        Assert.Equal(["completed"], made[0]!.heard);
        Assert.Equal(["incomplete"], made[1]!.heard);
    }

    [Fact]
    public void ANewRun_HoldsNoneOfTheLastRunsInstances_NorItsListeners()
    {
        Made last;
        using (var first = new TestGame())
        {
            last = MakeManagers();
            _ = Solo.Instance;
            first.Step();
            Assert.Same(last.audio, AudioManager.instance);
            Assert.True(Solo.IsAwake);
        }
        using var next = new TestGame();
        Assert.Null(GameManager.instance);
        Assert.Null(AudioManager.instance);
        Assert.Null(TarnAdsManager.Instance);
        Assert.False(Solo.IsAwake);
        var network = new SpyNetwork();
        TarnAdsManager.Network = network;
        SceneObject.Instantiate("Templates/Rewards/AdsManager");
        next.Step();
        network.Rewarded.RaiseReward("rewarded", "coins", 1);
        Assert.Empty(last.heard);
    }

    [Fact]
    public void TwoRuns_OnTwoThreads_EachKeepTheirOwnClockRandomsMenusKeyPressesAndTestHooks()
    {
        Log.ToConsole = false;
        DateTime DayOf(int i) => new(2026, 5, 4 + i, 9, 0, 0);
        var expected = new (DateTime clock, int spin, int pick, int promo, bool promoShown, bool firstClaim, bool againClaim, SntpClient source, bool hooked)[2];
        var seen = new (DateTime clock, int spin, int pick, int promo, bool promoShown, bool firstClaim, bool againClaim, SntpClient source, bool hooked)[2];
        var splash = new Texture?[2];
        SideBySide.Run((i, rt, together) =>
        {
            var source = new SntpClient("127.0.0.1", 1 + i);
            together.SignalAndWait();
            DailyRewardScript.Clock = () => DayOf(i);
            SpinWheel.random = new Random(10 + i);
            SpinWheelSetup.random = new Random(20 + i);
            CrossPromoBanner.random = new Random(30 + i);
            CrossPromoBanner.shown = i == 0;
            if (i == 0) ControlsMenu.actionsForTest = ControlsList.actionsForTest = ["Extra"];
            UtcTimeText.TimeSource = source;
            bool first = KeyShortcut.Claim(InputActions.Map);
            together.SignalAndWait();
            bool again = KeyShortcut.Claim(InputActions.Map);
            seen[i] = (LocalClock.Now, SpinWheel.random.Next(1000), SpinWheelSetup.random.Next(1000), CrossPromoBanner.random.Next(1000),
                CrossPromoBanner.shown, first, again, UtcTimeText.TimeSource,
                ControlsMenu.actionsForTest != null && ControlsList.actionsForTest != null);
            splash[i] = SplashPicture.Get();
            expected[i] = (DayOf(i), new Random(10 + i).Next(1000), new Random(20 + i).Next(1000), new Random(30 + i).Next(1000),
                i == 0, true, false, source, i == 0);
            Assert.Same(splash[i], SplashPicture.Get());
            together.SignalAndWait();
        });

        Assert.Equal(expected, seen);
        Assert.NotSame(splash[0], splash[1]);
    }
}
