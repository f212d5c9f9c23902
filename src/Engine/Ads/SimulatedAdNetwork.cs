/*
 * Simulates an advertising network driven by a clock. Initialize and Load only set due times;
 * Tick, run before each frame once attached, compares them with the clock and raises the outcome.
 * A placement goes from None to Loading on Load, then to Ready or back to None in Tick, and Show
 * uses up a Ready one. At most one AdShow is open at a time, and its Close goes back through the
 * network, which settles the reward. Refusals from Load and Show are queued for Tick, while
 * Displayed, the reward and Hidden are raised at once.
 */
using System.Text.RegularExpressions;

namespace TaigaEngine;

/// <summary>Timings and the failure rate of the simulated network.</summary>
public sealed record AdNetworkOptions
{
    public double InitDelaySeconds { get; init; } = 0.5;
    public double FillDelaySeconds { get; init; } = 2;
    /// <summary>Share of loads that fail (0 to 1), to exercise the retries.</summary>
    public double FailureRate { get; init; }
    public double RewardedSeconds { get; init; } = 5;
    public double InterstitialSeconds { get; init; } = 3;
    /// <summary>What the adverts show; the game gives its own.</summary>
    public IReadOnlyList<HouseAdvert> Adverts { get; init; } = [];

    /// <summary>The options from the settings "ads.*"; out-of-range values are reported and the defaults kept.</summary>
    public static AdNetworkOptions FromSettings(IReadOnlyList<HouseAdvert>? adverts = null)
    {
        var d = new AdNetworkOptions();
        return new AdNetworkOptions
        {
            InitDelaySeconds = Seconds("ads.initDelaySeconds", d.InitDelaySeconds),
            FillDelaySeconds = Seconds("ads.fillDelaySeconds", d.FillDelaySeconds),
            FailureRate = Ranged("ads.failureRate", d.FailureRate, 0, 1),
            RewardedSeconds = Seconds("ads.rewardedSeconds", d.RewardedSeconds),
            InterstitialSeconds = Seconds("ads.interstitialSeconds", d.InterstitialSeconds),
            Adverts = adverts is { Count: > 0 } ? adverts : d.Adverts,
        };
    }

    static double Seconds(string key, double fallback) => Ranged(key, fallback, 0, 600);

    /// <summary>
    /// Both bounds are inclusive. NaN fails both comparisons, so it too is reported and replaced by
    /// the fallback.
    /// </summary>
    static double Ranged(string key, double fallback, double min, double max)
    {
        double v = Settings.GetFloat(key, (float)fallback);
        if (v >= min && v <= max) return v;
        Log.Warning("Setting {0} = {1} is outside {2}..{3}; {4} is used", key, v, min, max, fallback);
        return fallback;
    }
}

/// <summary>The ad currently on screen: a house advert with a countdown.</summary>
public sealed class AdShow
{
    readonly SimulatedAdNetwork network;
    internal readonly double startedAt;

    internal AdShow(SimulatedAdNetwork network, AdFormat format, string unitId, HouseAdvert advert, double seconds, double now)
    {
        this.network = network;
        Format = format;
        UnitId = unitId;
        Advert = advert;
        Seconds = seconds;
        startedAt = now;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public HouseAdvert Advert { get; }
    public double Seconds { get; }
    public bool IsOpen { get; internal set; } = true;
    /// <summary>
    /// Computed from the network's clock on each read, so the countdown runs without Tick. With 5
    /// seconds started at 10, it gives 3 at 12 and stays at 0 from 15 on.
    /// </summary>
    public double Remaining => Math.Max(0, Seconds - (network.Now - startedAt));
    /// <summary>Watched to the end: a rewarded advert closed now grants its reward.</summary>
    public bool Completed => Remaining <= 0;
    /// <summary>A rewarded advert may be closed at any time (forfeiting the reward); an interstitial after its countdown.</summary>
    public bool CanClose => IsOpen && (Format == AdFormat.Rewarded || Completed);

    /// <summary>The close button; false when the advert cannot be closed yet.</summary>
    public bool Close() => network.CloseShow(this);
}

/// <summary>
/// An ad network of our own: loads fill after a delay (or fail at the configured rate), a shown advert is a
/// full-screen house advert for the game's packs and cars, a rewarded one pays only when watched to the end.
/// Time comes from a clock (real seconds by default) and advances in <see cref="Tick"/>.
/// </summary>
public sealed partial class SimulatedAdNetwork : IAdNetwork
{
    public const int ErrorNoFill = 204;
    public const int ErrorNotInitialized = -1;
    public const int ErrorNotReady = -5601;
    public const int ErrorAlreadyShowing = -23;

    enum State { None, Loading, Ready }

    /// <summary>
    /// For a Loading placement, readyAt is the clock time at which Tick settles it and willFail is
    /// the outcome already drawn by Load.
    /// </summary>
    sealed class Placement
    {
        public State state;
        public double readyAt;
        public bool willFail;
    }

    /// <summary>
    /// The format is part of the key, so one unit identifier used for both formats has two
    /// independent states.
    /// </summary>
    readonly Dictionary<(AdFormat, string), Placement> placements = new();
    readonly Dictionary<string, BannerView> banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Refusals wait here so that the caller of Load or Show has returned before its failure
    /// handler runs.
    /// </summary>
    readonly Queue<Action> pending = new();
    readonly Func<double> clock;
    readonly Random random;
    string? key;
    /// <summary>
    /// NaN means that no initialisation has been scheduled; Initialize and Tick both test for it.
    /// </summary>
    double initAt = double.NaN;
    Runtime? attached;

    public AdNetworkOptions Options { get; }
    public IAdPresenter? Presenter { get; set; }
    public AdShow? Showing { get; private set; }
    public bool IsInitialized { get; private set; }
    public event Action? Initialized;
    public AdPlacementEvents Interstitial { get; } = new();
    public AdPlacementEvents Rewarded { get; } = new();
    internal double Now => clock();

    public SimulatedAdNetwork(AdNetworkOptions? options = null, Func<double>? clock = null, Random? random = null)
    {
        Options = options ?? new AdNetworkOptions();
        this.clock = clock ?? (() => Time.realtimeSinceStartup);
        this.random = random ?? new Random();
    }

    /// <summary>Advances the network at the start of every frame of the runtime.</summary>
    public void Attach(Runtime runtime)
    {
        // Dropping the earlier subscription first keeps Tick from running twice a frame when
        // Attach is called again.
        Detach();
        attached = runtime;
        runtime.BeforeFrame += Tick;
    }

    public void Detach()
    {
        if (attached != null) attached.BeforeFrame -= Tick;
        attached = null;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{86}$")]
    private static partial Regex KeyPattern();

    public static bool IsValidKey(string? key) => key != null && KeyPattern().IsMatch(key);

    public void SetSdkKey(string key) => this.key = key;

    public void Initialize()
    {
        // Repeated calls change nothing once a start is scheduled or finished. After a rejected
        // key initAt is still NaN, so a new SetSdkKey and Initialize can succeed.
        if (IsInitialized || !double.IsNaN(initAt)) return;
        // The key itself is never logged.
        if (!IsValidKey(key))
        {
            Log.Error("The ad network key is missing or malformed (86 letters, digits, '-' or '_' expected); adverts stay off");
            return;
        }
        initAt = Now + Options.InitDelaySeconds;
    }

    AdPlacementEvents Events(AdFormat f) => f == AdFormat.Rewarded ? Rewarded : Interstitial;

    Placement Get(AdFormat f, string unit)
    {
        if (!placements.TryGetValue((f, unit), out var p)) placements[(f, unit)] = p = new Placement();
        return p;
    }

    public void Load(AdFormat format, string unitId)
    {
        if (!IsInitialized)
        {
            pending.Enqueue(() => Events(format).RaiseLoadFailed(unitId, ErrorNotInitialized));
            return;
        }
        var p = Get(format, unitId);
        // A placement that is already Loading or Ready is left alone, with no new notification and
        // no change to its due time.
        if (p.state != State.None) return;
        p.state = State.Loading;
        p.readyAt = Now + Options.FillDelaySeconds;
        // The outcome is drawn now and revealed at readyAt. NextDouble is at least 0 and below 1,
        // so a rate of 0 never fails and a rate of 1 always does.
        p.willFail = random.NextDouble() < Options.FailureRate;
    }

    /// <summary>
    /// Looks the placement up without Get, so that asking about an unknown unit does not create an
    /// entry.
    /// </summary>
    public bool IsReady(AdFormat format, string unitId) =>
        IsInitialized && placements.TryGetValue((format, unitId), out var p) && p.state == State.Ready;

    public void Show(AdFormat format, string unitId)
    {
        var events = Events(format);
        if (Showing != null)
        {
            pending.Enqueue(() => events.RaiseDisplayFailed(unitId, ErrorAlreadyShowing));
            return;
        }
        if (!IsReady(format, unitId))
        {
            pending.Enqueue(() => events.RaiseDisplayFailed(unitId, ErrorNotReady));
            return;
        }
        // The fill is spent here, before any callback, so another Load is accepted even from a
        // Displayed handler.
        Get(format, unitId).state = State.None;
        var adverts = Options.Adverts;
        var advert = adverts.Count > 0 ? adverts[random.Next(adverts.Count)] : new HouseAdvert();
        double seconds = format == AdFormat.Rewarded ? Options.RewardedSeconds : Options.InterstitialSeconds;
        // Showing is set before the presenter and the handlers run; a Show made from them is
        // refused with ErrorAlreadyShowing.
        Showing = new AdShow(this, format, unitId, advert, seconds, Now);
        Presenter?.Present(Showing);
        events.RaiseDisplayed(unitId);
    }

    internal bool CloseShow(AdShow show)
    {
        // The identity check turns away an advert that was already closed, so its reward and
        // Hidden cannot be raised twice.
        if (!ReferenceEquals(show, Showing) || !show.CanClose) return false;
        // Decided before Dismiss and the handlers run, so time spent in them cannot turn an early
        // close into a reward.
        bool earned = show.Format == AdFormat.Rewarded && show.Completed;
        show.IsOpen = false;
        // Cleared before the events, so a Hidden handler can show the next ready advert straight
        // away.
        Showing = null;
        Presenter?.Dismiss(show);
        var events = Events(show.Format);
        if (earned) events.RaiseReward(show.UnitId, "coins", 1);
        events.RaiseHidden(show.UnitId);
        return true;
    }

    /// <summary>Finishes initialisation and loads that are due and delivers queued notifications.</summary>
    public void Tick()
    {
        // The time is read once, so a load started by a handler during this pass normally waits
        // for a later Tick, as its due time is measured from a fresh reading.
        double now = Now;
        if (!IsInitialized && !double.IsNaN(initAt) && now >= initAt)
        {
            IsInitialized = true;
            Initialized?.Invoke();
        }
        // Iterates over a copy because handlers may call Load, which can add entries to the
        // dictionary. The state is set before each event, so a handler can reload a failed unit or
        // show a ready one.
        foreach (var ((format, unit), p) in placements.ToArray())
        {
            if (p.state != State.Loading || now < p.readyAt) continue;
            if (p.willFail)
            {
                p.state = State.None;
                Events(format).RaiseLoadFailed(unit, ErrorNoFill);
            }
            else
            {
                p.state = State.Ready;
                Events(format).RaiseLoaded(unit);
            }
        }
        // The count is taken once, so a refusal queued by one of these handlers waits for the next
        // Tick; a handler that retries at once cannot keep this loop going forever.
        for (int n = pending.Count; n > 0; n--) pending.Dequeue()();
    }

    public BannerView? Banner(string unitId) => banners.GetValueOrDefault(unitId);

    public void CreateBanner(string unitId, BannerPosition position)
    {
        // An existing banner keeps its background and visibility; only its position changes and,
        // if there are adverts, a new one is picked.
        if (!banners.TryGetValue(unitId, out var b)) banners[unitId] = b = new BannerView { UnitId = unitId };
        b.Position = position;
        var adverts = Options.Adverts;
        if (adverts.Count > 0) b.Advert = adverts[random.Next(adverts.Count)];
    }

    public void SetBannerBackground(string unitId, Color color)
    {
        if (banners.TryGetValue(unitId, out var b)) b.Background = color;
    }

    public void ShowBanner(string unitId)
    {
        // An unknown banner is ignored, and a visible one is not presented a second time.
        if (!banners.TryGetValue(unitId, out var b) || b.Visible) return;
        b.Visible = true;
        Presenter?.ShowBanner(b);
    }

    public void DestroyBanner(string unitId)
    {
        if (!banners.Remove(unitId, out var b)) return;
        // The presenter hears only of banners it was asked to show; one that was created but never
        // shown is just forgotten.
        if (b.Visible) Presenter?.HideBanner(b);
        b.Visible = false;
    }
}
