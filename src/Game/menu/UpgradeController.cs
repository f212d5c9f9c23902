/*
 * Shows one car's upgrade levels, stats and prices, and takes gold for the next level of a kind.
 * NewCar sets the car and redraws; the three Upgrade methods each hand Purchase the current level
 * and a way to raise it. Purchase refuses with a notice or commits the charge and the raise
 * together, then redraws from the car and PlayerData. Everything shown hangs on plCar, which
 * UpgradeTabs also reads for its own note.
 */
using System.Globalization;
using TaigaEngine;

/// <summary>
/// The upgrade screen: sells engine, brake and steering levels (ten each) for the car the garage shows.
/// The price rises by 50 gold with every level already bought.
/// </summary>
public class UpgradeController : Component
{
    public const int MaxLevel = CarInfo.MaxUpgradeLevel;

    public MenuController? menu;
    [Required] public Text? moneyText;
    public Text? goldEngineText, goldBreaksText, goldSteerText;
    public Text? engineUpText, breaksUpText, steerUpText;
    public Text? engineLevelText, breaksLevelText, steerLevelText;
    /// <summary>
    /// towButton goes with the steering level.
    /// </summary>
    public Button? engineButton, breaksButton, towButton;
    public CarInfo? plCar;
    [Required] public SoundSource? upgradeSound;
    /// <summary>Says why an upgrade was not bought.</summary>
    [Required] public Text? notice;
    [Required] public SoundSource? refuseSound;

    /// <summary>
    /// With ten levels, a car at 9 still has one to buy and a car at 10 is closed. Without a car
    /// this is false.
    /// </summary>
    public bool MaxEngineUpgrade => plCar != null && plCar.EngineUpgrade > MaxLevel - 1;
    public bool MaxBreaksUpgrade => plCar != null && plCar.BrakeUpgrade > MaxLevel - 1;
    public bool MaxTiresUpgrade => plCar != null && plCar.SteerUpgrade > MaxLevel - 1;

    /// <summary>
    /// Takes the level already owned, not the one being bought: the first upgrade (level 0) costs
    /// 200, the tenth (level 9) costs 650.
    /// </summary>
    public static int PriceOf(int level) => level * 50 + 200;

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    public override void OnEnable()
    {
        var manager = GetComponent<UpgradeButtonManager>() ?? GetComponentInChildren<UpgradeButtonManager>();
        if (manager == null) return;
        foreach (var control in new[] { manager.engineButton, manager.breaksButton, manager.tiresButton })
            control?.GetComponent<ButtonUpdate>()?.ResetValue();
    }

    public void NewCar(CarInfo plCar)
    {
        this.plCar = plCar;
        // A refusal for the car shown before must not stay beside this one.
        if (notice != null) notice.text = "";
        UpdateValues();
    }

    public void UpdateValues()
    {
        // Gold does not depend on the car, so it is refreshed even when there is none.
        UpdateMoney();
        if (plCar == null) return;
        bool bought = plCar.Bougth;
        Kind(MaxEngineUpgrade || !bought, plCar.EngineUpgrade, goldEngineText, engineUpText, "+ " + CarInfo.EngineStatStep);
        Kind(MaxBreaksUpgrade || !bought, plCar.BrakeUpgrade, goldBreaksText, breaksUpText, "+ " + CarInfo.BrakeStatStep);
        Kind(MaxTiresUpgrade || !bought, plCar.SteerUpgrade, goldSteerText, steerUpText, "+ " + CarInfo.SteerStatStep);
        if (engineLevelText != null) engineLevelText.text = N(plCar.EngineStat);
        if (breaksLevelText != null) breaksLevelText.text = N(plCar.BrakeStat);
        if (steerLevelText != null) steerLevelText.text = N(plCar.SteerStat);
        HideUpgradeButtons();
    }

    static void Kind(bool closed, int level, Text? price, Text? gain, string gainText)
    {
        if (closed)
        {
            // The price keeps what it last showed.
            if (gain != null) gain.text = "";
            return;
        }
        if (price != null) price.text = N(PriceOf(level));
        if (gain != null) gain.text = gainText;
    }

    public void HideUpgradeButtons()
    {
        if (plCar == null) return;
        bool bought = plCar.Bougth;
        Hide(engineButton, plCar.EngineUpgrade < MaxLevel && bought);
        Hide(breaksButton, plCar.BrakeUpgrade < MaxLevel && bought);
        Hide(towButton, plCar.SteerUpgrade < MaxLevel && bought);
    }

    /// <summary>
    /// Acts only on a button that is active in the hierarchy, so it can switch one off but does not
    /// bring back one already hidden.
    /// </summary>
    static void Hide(Button? b, bool show)
    {
        if (b == null || !b.sceneObject.activeInHierarchy) return;
        b.sceneObject.SetActive(show);
    }

    public void UpgradeEngine()
    {
        // The local keeps the level read and the level raised on the same car, whatever plCar
        // holds by the time the action runs.
        if (plCar is { } car) Purchase(car.EngineUpgrade, () => car.EngineUpgrade++);
    }

    public void UpgradeBreaks()
    {
        if (plCar is { } car) Purchase(car.BrakeUpgrade, () => car.BrakeUpgrade++);
    }

    public void UpgradeSteering()
    {
        if (plCar is { } car) Purchase(car.SteerUpgrade, () => car.SteerUpgrade++);
    }

    // Charges the next level's price; false (and nothing charged) at the maximum or without enough gold.
    static bool Buy(int level)
    {
        if (level > MaxLevel - 1) return false;
        int price = PriceOf(level);
        if (PlayerData.Gold < price) return false;
        PlayerData.Gold -= price;
        return true;
    }

    // The price and the level it buys are saved as one change.
    void Purchase(int level, Action raise)
    {
        if (level > MaxLevel - 1) return;
        // At level 3 the price is 350: 349 gold is refused with the notice and the sound, 350 is
        // enough and leaves 0.
        if (PlayerData.Gold < PriceOf(level))
        {
            if (notice != null) notice.text = "Not enough gold: this upgrade costs " + N(PriceOf(level)) + ".";
            refuseSound?.Play();
            return;
        }
        if (notice != null) notice.text = "";
        PlayerData.Commit(() =>
        {
            // Buy tests the level and the gold again and takes the price; the level rises only if
            // it did. Keep both inside this one Commit, or gold could be saved as spent without
            // its level.
            if (Buy(level)) raise();
        });
        // Must follow the commit, to read the new gold and level: going from 9 to 10 empties the
        // gain text and hides the button.
        UpdateValues();
        if (upgradeSound != null) upgradeSound.Play();
    }

    public void UpdateMoney()
    {
        if (moneyText != null) moneyText.text = N(PlayerData.Gold);
    }
}
