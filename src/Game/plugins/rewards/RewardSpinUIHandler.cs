using System.Globalization;
using TaigaEngine;
using Tarn.Plugins.Ads;

namespace Tarn.Plugins.Rewards;

/// <summary>
/// The reward wheel's panel: opens from the wheel buttons, spins after a watched rewarded advert, shows the
/// win or lose popup and holds the won discount (see <see cref="WheelDiscount"/>) that the garage takes off car prices.
/// </summary>
public class RewardSpinUIHandler : Component
{
    public bool isPercents;
    /// <summary>The discount held, in percent; 0 for none.</summary>
    public int curDiscount
    {
        get => WheelDiscount.Percent;
        set => WheelDiscount.Percent = value;
    }
    public Button[] spinWheelBtns = [];
    public Text? moneyText;
    public Button? spinBtn;
    [Required] public SceneObject? panel;
    public SceneObject? popupWin;
    public Button? closeWinButton;
    public Text? textTitle;
    public Text? textCount;
    public string[] formatTitle = ["JACKPOT! {0}", "YOU WON {0}"];
    public SceneObject? popupLose;
    public Button? closeLoseButton;
    [Required] public SoundSource? soundCoins;
    public Button? closeButton;
    static RewardSpinUIHandler? _instance { get => RunRegistry.Instance<RewardSpinUIHandler>(); set => RunRegistry.SetInstance(value); }

    public static RewardSpinUIHandler? Instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<RewardSpinUIHandler>();
            return _instance;
        }
        set => _instance = value;
    }

    static RewardSpinScript? Controller => RewardSpinScript.instance;

    void ShowMoney()
    {
        if (moneyText != null) moneyText.text = PlayerData.Gold.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Call this once per panel, as RewardSpinScript does on its first frame: each call adds the
    /// click listeners again. The wheel buttons are wired only if spinBtn is assigned.
    /// </summary>
    public void Init()
    {
        ShowMoney();
        if (spinBtn != null)
        {
            bool ready = TarnAdsManager.IsAvailableRewarded;
            foreach (var b in spinWheelBtns)
            {
                if (b == null) continue;
                b.onClick.AddListener(InitSpin);
                b.interactable = ready;
            }
            spinBtn.onClick.AddListener(OnClickSpin);
            spinBtn.interactable = ready;
        }
        closeWinButton?.onClick.AddListener(() => popupWin?.SetActive(false));
        closeLoseButton?.onClick.AddListener(() => popupLose?.SetActive(false));
    }

    public override void OnEnable()
    {
        ShowMoney();
        PlayerData.OnGoldChanged += ShowMoney;
    }

    public override void OnDisable() => PlayerData.OnGoldChanged -= ShowMoney;

    /// <summary>
    /// Serves both as the wheel buttons' click handler and as the answer to
    /// IncentivizedIncomplited. In the second case the restarted check is what makes the spin
    /// button usable again.
    /// </summary>
    public void InitSpin()
    {
        SetActive(true);
        var c = Controller;
        if (c == null) return;
        c.StartCheckAds();
        c.itemNumber = 0;
    }

    public void OnClickSpin()
    {
        if (!CanSpin) return;
        if (spinBtn != null) spinBtn.interactable = false;
        // A watched advert spins; one closed early opens the panel again. Never both, and only for this advert.
        var ads = TarnAdsManager.Instance;
        if (ads == null || !ads.ShowRewarded(this, ActivateSpin, InitSpin)) Controller?.StartCheckAds();
    }

    /// <summary>The spin button may be armed: the wheel stands still and no advert is open.</summary>
    public bool CanSpin => SpinWheel.instance is not { spinning: true } && TarnAdsManager.Instance is not { IsRewardedOpen: true };

    public void ActivateSpin()
    {
        // Closing is locked until SpinCompleted, so the panel cannot be shut by this button while
        // the wheel turns.
        if (closeButton != null) closeButton.interactable = false;
        SpinWheel.instance?.StartSpin();
    }

    public void SpinCompleted()
    {
        if (closeButton != null) closeButton.interactable = true;
        var c = Controller;
        if (c != null)
        {
            c.StartCheckAds();
            SetReward(c.itemNumber, c.rewardCount);
        }
    }

    public void SetReward(int idItem, int count)
    {
        if (count == 0)
        {
            popupWin?.SetActive(false);
            popupLose?.SetActive(true);
            return;
        }
        string suffix = isPercents ? "%" : "";
        int fields = Controller?.spinWheelSetup?.rewardsList.Length ?? 0;
        // Field 0 takes the first title and fields 1 up to the last take the second; an index
        // outside the setup falls back to the first. With eight fields and isPercents set, field 3
        // with prize 15 gives "YOU WON 15%", and field 0 gives "JACKPOT! 15%".
        int k = idItem > 0 && idItem < fields ? 1 : 0;
        string prize = count.ToString(CultureInfo.InvariantCulture) + suffix;
        if (textTitle != null && k < formatTitle.Length) textTitle.text = string.Format(CultureInfo.InvariantCulture, formatTitle[k], prize);
        if (textCount != null) textCount.text = prize;
        popupWin?.SetActive(true);
        popupLose?.SetActive(false);
        soundCoins?.Play();
    }

    public void AddMoney(int count)
    {
        Controller?.AddMoney(count);
        ShowMoney();
    }

    public void SetActive(bool active)
    {
        if (active)
        {
            // Placed among a screen's other controls, the open wheel must lie over all of them.
            transform.SetAsLastSibling();
            // Gold earned or spent while it was shut (another advert, a purchase) shows on opening.
            ShowMoney();
            panel?.SetActive(true);
            return;
        }
        // Closing goes in two steps: with a popup open, the call shuts only the popup and leaves
        // the panel, and the next call shuts the panel itself.
        bool popupShown = (popupWin != null && popupWin.activeSelf) || (popupLose != null && popupLose.activeSelf);
        if (popupShown)
        {
            popupWin?.SetActive(false);
            popupLose?.SetActive(false);
        }
        else panel?.SetActive(false);
    }

    public void OnCloseClick()
    {
        SetActive(false);
        TarnAdsManager.Instance?.ForgetRewarded(this);
        // The won discount changes the garage's price labels.
        foreach (var listener in SceneObject.FindComponents<IRewardWheelListener>()) listener.WheelClosed();
    }

    public override void OnDestroyed()
    {
        TarnAdsManager.Instance?.ForgetRewarded(this);
        PlayerData.OnGoldChanged -= ShowMoney;
    }

    public int GetCostWithDiscount(int cost) => CostWithDiscount(cost, curDiscount);

    /// <summary>The cost less a whole-percent discount, the percentage taken in single precision and truncated.</summary>
    public static int CostWithDiscount(int cost, int discount)
    {
        // Zero and negative discounts leave the cost unchanged. Truncating the reduction rounds
        // the price up: 1999 at 15 percent gives 299.85, cut to 299, so the price is 1700.
        if (discount < 1) return cost;
        return cost - (int)((float)(cost * discount) * 0.01f);
    }

    public void SetDefaultDiscount() => WheelDiscount.Use();
    public void ResetDiscount() => WheelDiscount.Use();
}
