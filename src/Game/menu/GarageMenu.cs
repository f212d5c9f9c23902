using System.Numerics;
using DLCSystem;
using Tarn.Plugins.Rewards;
using TaigaEngine;

/// <summary>
/// The garage: one car model shown at a time, browsing and car buttons, buying with gold (less the reward
/// wheel's discount) and starting the selected mission with a bought car. Browsing only shows a car: the car in
/// use changes when one is bought or driven off with GO, and is saved then.
/// </summary>
[NeedsInScene(typeof(Loading))]
public class GarageMenu : Component, IRewardWheelListener
{
    public string text_USE = "USE";
    public string text_USED_NOW = "IN USE";
    public Color ColorMassageUSED = new(1f, 0.8f, 0.35f);
    public Vector3 upgradeParams;
    public Vector2 upgradeWH = new(120, 48);
    public SceneObject? upgradeButton;
    public SceneObject? buyTextObject;
    public SceneObject? goButton;
    public SceneObject? curCarText;
    public SceneObject? buyButton;
    public Text? CostText;
    public Text? MoneyText;
    public Transform? GarageCars;
    public List<CarView>? CarList;
    public int numberCar;
    /// <summary>
    /// The record at numberCar, set even for a car that is only being looked at, so check Bougth
    /// before treating it as owned.
    /// </summary>
    public CarInfo? playerCurrentCar;
    public MenuController? menu;
    public UpgradeController? upgradeController;
    public SceneObject? loadingBack;
    public List<Button> listOfButtons = new();

    /// <summary>
    /// Looked up afresh on each use, so a catalogue replaced in PlayerData is seen at once.
    /// </summary>
    static List<CarInfo> Cars => PlayerData.carInformation.carInfo;

    const string ShortOfGold = "You do not have enough money";
    /// <summary>
    /// True while the status line shows the refusal; SetStatus keeps it in step.
    /// </summary>
    bool shortOfGold;

    public override void OnEnable()
    {
        PlayerData.OnGoldChanged += GoldChanged;
        FillCarList();
        UpdateTextArea(false, -1);
        ShowSelectCar();
    }

    /// <summary>
    /// The event belongs to the class PlayerData, so without this it would go on calling a garage
    /// that is switched off.
    /// </summary>
    public override void OnDisable() => PlayerData.OnGoldChanged -= GoldChanged;

    void IRewardWheelListener.WheelClosed() => UpdateTextArea(false, -1);

    // Gold earned here (the advert button, the wheel) shows at once, and the refusal it answers no longer stands.
    void GoldChanged()
    {
        UpdateMoney();
        if (shortOfGold && playerCurrentCar is { Bougth: false }) SetStatus("If you want, you can buy this car.");
    }

    // The models are collected once; they may sit under an object that is still hidden, so the models'
    // own active flags decide, not the hierarchy's.
    void FillCarList()
    {
        // An empty list is not taken as filled, so the search runs again on the next call. Once
        // models are found it must not: they are switched off below, and the activeSelf test would
        // skip them.
        if (CarList != null && CarList.Count > 0) return;
        CarList = new List<CarView>();
        if (GarageCars == null) return;
        foreach (var v in GarageCars.sceneObject.GetComponentsInChildren<CarView>(includeInactive: true))
        {
            if (!v.sceneObject.activeSelf) continue;
            CarList.Add(v);
            v.sceneObject.SetActive(false);
        }
    }

    public void Init()
    {
        numberCar = PlayerData.instance != null ? PlayerData.instance.currentCar : 0;
        if (numberCar < 0 || numberCar >= Cars.Count) numberCar = 0;
        // An older profile may name a car it never bought: the garage opens on the car in use.
        if (Cars.Count > 0 && !Cars[numberCar].Bougth && Cars.FindIndex(c => c.current && c.Bougth) is >= 0 and var inUse) numberCar = inUse;
        menu = SceneObject.FindComponent<MenuController>() ?? menu;
        CarButton(numberCar);
        if (curCarText != null) curCarText.SetActive(true);
        if (CostText != null) CostText.text = "Buy";
    }

    public void CarButton(int carId)
    {
        if (carId < 0 || carId >= Cars.Count) return;
        numberCar = carId;
        playerCurrentCar = Cars[carId];
        foreach (var b in listOfButtons)
            if (b != null && b.graphic != null) b.graphic.color = Color.white;
        if (carId < listOfButtons.Count && listOfButtons[carId] != null && listOfButtons[carId].graphic != null)
            listOfButtons[carId].graphic!.color = ColorMassageUSED;
        ShowSelectCar();
    }

    public void Swype(int dir)
    {
        FillCarList();
        // The models and the catalogue hold the same cars; the catalogue serves while no model is placed.
        int count = CarList!.Count > 0 ? CarList.Count : Cars.Count;
        if (count == 0) return;
        // The remainder of a negative number is negative in C#: with 5 cars, 0 - 1 gives -1, which
        // the next line turns into 4, while 4 + 1 gives 0.
        numberCar = (numberCar + dir) % count;
        if (numberCar < 0) numberCar = count - 1;
        ShowSelectCar();
    }

    /// <summary>Points at the car at <see cref="numberCar"/> without making it the car in use.</summary>
    void PickShownCar()
    {
        if (Cars.Count == 0) return;
        if (numberCar < 0 || numberCar >= Cars.Count) numberCar = 0;
        playerCurrentCar = Cars[numberCar];
    }

    /// <summary>Makes the shown car the one in use and saves, when it is bought; an unbought car is never driven.</summary>
    public void SetCurrentCar()
    {
        PickShownCar();
        if (playerCurrentCar is not { Bougth: true }) return;
        foreach (var c in Cars) c.current = false;
        playerCurrentCar.current = true;
        menu?.SetCarType(playerCurrentCar.type);
        PlayerData.instance?.SaveData();
    }

    public void ShowSelectCar()
    {
        FillCarList();
        PickShownCar();
        if (playerCurrentCar == null) return;
        if (numberCar < CarList!.Count)
        {
            foreach (var v in CarList) v.sceneObject.SetActive(false);
            CarList[numberCar].sceneObject.SetActive(true);
        }
        UpdateMoney();
        bool bought = playerCurrentCar.Bougth;
        UpdateTextArea(false, -1);
        if (!bought) SetStatus("If you want, you can buy this car.");
        else SetStatus(playerCurrentCar.current ? "This is your current car." : "You own this car: GO! drives it.");
        if (buyButton != null) buyButton.SetActive(!bought);
        if (buyTextObject != null) buyTextObject.SetActive(!bought);
        if (goButton != null) goButton.SetActive(bought);
        // The focus that falls back (after an advert) lands on this car's own action, not on the first car in the list.
        if (GetComponent<MenuBack>() is { } back && (bought ? goButton : buyButton)?.GetComponent<Selectable>() is { } action)
            back.firstSelected = action;
        if (upgradeController != null) upgradeController.NewCar(playerCurrentCar);
        if (numberCar < listOfButtons.Count && listOfButtons[numberCar] != null)
        {
            var link = listOfButtons[numberCar].GetComponent<LinkOfParent>();
            if (link != null && link.parent != null) ModifyUpgradeButton(link.parent.transform);
        }
    }

    void SetStatus(string s)
    {
        // The flag comes from comparing the text, so a refusal has to be passed as ShortOfGold for
        // GoldChanged to withdraw it later.
        shortOfGold = s == ShortOfGold;
        var t = curCarText != null ? curCarText.GetComponent<Text>() ?? curCarText.GetComponentInChildren<Text>() : null;
        if (t != null) t.text = s;
    }

    static Text? LabelOf(Button b)
    {
        var mark = b.GetComponentInChildren<PointForSearching2>(includeInactive: true);
        return mark?.GetComponent<Text>();
    }

    /// <summary>
    /// Does not check the range of i; both callers keep it below listOfButtons.Count.
    /// </summary>
    void SetLabel(int i, string s)
    {
        var b = listOfButtons[i];
        if (b == null) return;
        var label = LabelOf(b);
        if (label != null) label.text = s;
    }

    public void UpdateTextArea(bool isUsed, int index)
    {
        for (int i = 0; i < listOfButtons.Count && i < Cars.Count; i++)
        {
            var b = listOfButtons[i];
            if (b == null) continue;
            var car = Cars[i];
            if (car.Bougth)
            {
                SetLabel(i, (i == index && isUsed) || car.current ? text_USED_NOW : text_USE);
                foreach (var m in b.GetComponentsInChildren<PointForSearching>(includeInactive: true)) m.sceneObject.SetActive(false);
                foreach (var m in b.GetComponentsInChildren<PointForSearching3>(includeInactive: true)) m.sceneObject.SetActive(false);
            }
            // What the player pays; the caption under the car tells the price before the discount.
            else SetLabel(i, PriceToPay(car).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    public void ModifyUpgradeButton(Transform transform)
    {
        if (upgradeButton == null) return;
        // Moved first, since the position set below counts from the new parent.
        upgradeButton.transform.SetParent(transform, false);
        upgradeButton.SetActive(playerCurrentCar != null && playerCurrentCar.Bougth);
        var rt = upgradeButton.GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.SetSize(upgradeWH);
            rt.anchoredPosition = new Vector2(upgradeParams.X, upgradeParams.Y);
        }
        upgradeButton.transform.localPosition = upgradeParams;
    }

    public void ClickButtonBuy()
    {
        if (playerCurrentCar == null) return;
        int cost = PriceToPay(playerCurrentCar);
        if (!playerCurrentCar.Bougth)
        {
            if (PlayerData.Gold < cost)
            {
                SetStatus(ShortOfGold);
                UpdateTextArea(false, -1);
                return;
            }
            var car = playerCurrentCar;
            PlayerData.Commit(() =>
            {
                car.Bougth = true;
                PlayerData.Gold -= cost;
            });
            if (cost < car.Priсe) WheelDiscount.Use();
            // The car just bought is the one the player wants next.
            SetCurrentCar();
            ShowSelectCar();
            UpdateTextArea(true, Cars.IndexOf(playerCurrentCar));
            return;
        }
        if (menu == null) return;
        SetCurrentCar();
        LoadGameLevel();
    }

    public void LoadGameLevel()
    {
        // A new run that went straight to the garage carries on where the player is, not at mission 1.
        if (!PlayerData.missionPicked)
        {
            var chapter = PlayerData.levelPackInformation.CurrentLevelPackInfo.CurrentLevelSubpackInfo;
            // Turns the level number into an index from 0: currentHighestLevel 5 gives 4, and 0
            // gives 0. The inner Max keeps the upper bound at 0 for an empty chapter, since
            // Math.Clamp throws when the maximum is below the minimum.
            PlayerData.missionLevel = Math.Clamp(chapter.currentHighestLevel - 1, 0, Math.Max(0, chapter.highestLevel - 1));
        }
        Log.Info("PlayerData.missionLevel = " + PlayerData.missionLevel);
        var start = MenuController.instance?.soundManager?.startSound;
        if (start != null) start.Play();
        // SetStatus is handed over so that the starter can write to the garage's status line.
        LevelStarter.StartSelected(SetStatus);
    }

    public void UpdateMoney()
    {
        if (MoneyText != null) MoneyText.text = PlayerData.Gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public CarInfo? GetPlayerCar() => playerCurrentCar;

    /// <summary>A car's price less the wheel's discount held.</summary>
    public static int PriceToPay(CarInfo car) => RewardSpinUIHandler.CostWithDiscount(car.Priсe, WheelDiscount.Percent);

    public void SetInitialCarNumber()
    {
        // FindIndex gives -1 when no car is marked; the first one is then marked, without saving.
        numberCar = Cars.FindIndex(c => c.current);
        if (numberCar < 0)
        {
            numberCar = 0;
            if (Cars.Count > 0) Cars[0].current = true;
        }
    }

    public void ClickButtonCheat() => PlayerData.Gold += 10000;
}
