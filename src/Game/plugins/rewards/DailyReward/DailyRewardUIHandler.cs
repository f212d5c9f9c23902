using System.Collections;
using System.Globalization;
using TaigaEngine;
using Tarn.Plugins.Ads;

namespace Tarn.Plugins.DailyReward;

/// <summary>
/// The daily reward's panel: the week as stars, today's amount, and a button that adds the extra amount
/// after a watched rewarded advert. Closing the panel collects the normal amount.
/// </summary>
public class DailyRewardUIHandler : Component
{
    [Required] public SceneObject? panel;
    public SceneObject? debugPanel;
    [Required] public SoundSource? audioSource;
    public Image[] stars = [];
    public Text? SubTitle;
    public Text? DailyCount;
    public Button? GetMoreButton;
    /// <summary>Stands beside the advert button; alone once that is spent, it moves to the middle.</summary>
    public RectTransform? collectButton;
    public Text? GetMoreText;
    public string subTitleValue = "CONGRATULATIONS, TODAY YOU HAVE WON {0}!";
    public int countDay = 1;
    public int countDayMax = 7;
    static DailyRewardUIHandler? _instance { get => RunRegistry.Instance<DailyRewardUIHandler>(); set => RunRegistry.SetInstance(value); }
    bool isAvailable;
    bool isSubscribe;
    bool dayTaken;

    public static DailyRewardUIHandler? instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<DailyRewardUIHandler>();
            return _instance;
        }
        set => _instance = value;
    }

    public bool IsSubscribed => isSubscribe;

    static DailyRewardScript? Reward => DailyRewardScript.instance;

    static int Amount(int day, DailyRewardValueType type) => Reward?.GetRewardCount(day, type) ?? 0;

    public override void OnFirstFrame()
    {
        TakeDay();
        UpdateUI(countDay);
    }

    // The daily reward may open the panel before the panel's own first frame; the extra amount must be that day's then too.
    void TakeDay()
    {
        if (dayTaken) return;
        dayTaken = true;
        countDay = DailyRewardScript.rewardDaysCount;
    }

    public void UpdateUI() => UpdateUI(countDay);

    public void UpdateUI(int day)
    {
        SetStars(day);
        if (SubTitle != null) SetReward(day);
    }

    public void SetReward(int day) => SetRewardText(Amount(day, DailyRewardValueType.def));

    public void SetRewardText(int amount)
    {
        if (SubTitle != null) SubTitle.text = string.Format(CultureInfo.InvariantCulture, subTitleValue, amount);
        if (DailyCount != null) DailyCount.text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Fills the stars of the days up to <paramref name="count"/>; the others stay as empty slots.</summary>
    public void SetStars(int count)
    {
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star == null) continue;
            var slot = star.transform.parent?.sceneObject;
            if (i < count)
            {
                star.enabled = true;
                if (i < countDayMax) slot?.SetActive(true);
            }
            else
            {
                star.enabled = false;
                if (i > countDayMax) slot?.SetActive(false);
            }
        }
    }

    public void SetActive(bool active)
    {
        if (active)
        {
            TakeDay();
            panel?.SetActive(true);
            audioSource?.Play();
            if (isActiveAndEnabled) StartSequence(cr_CheckMoreButton());
            if (GetMoreText != null)
                GetMoreText.text = string.Format(CultureInfo.InvariantCulture, "{0}", Amount(countDay, DailyRewardValueType.extra));
        }
        else
        {
            // A closed panel must not wait on for an advert: it would pay its extra for someone else's.
            StopSequence(nameof(cr_CheckMoreButton));
            TarnAdsManager.Instance?.ForgetRewarded(this);
            isSubscribe = false;
            panel?.SetActive(false);
        }
    }

    public void OnCloseClick()
    {
        Reward?.ApplyReward(DailyRewardValueType.def);
        SetActive(false);
    }

    public void OnClaimClick()
    {
        if (Reward != null && Reward.CheckDailyReward()) SetActive(true);
    }

    // Follows the advert's readiness while the panel is open: an advert closed early leaves the button to try again.
    IEnumerator cr_CheckMoreButton()
    {
        while (enabled)
        {
            isAvailable = TarnAdsManager.IsAvailableRewarded;
            yield return new WaitRealSeconds(0.5f);
            if (GetMoreButton != null) GetMoreButton.interactable = isAvailable;
            if (isAvailable && !isSubscribe)
            {
                isSubscribe = true;
                if (GetMoreButton != null)
                {
                    GetMoreButton.onClick.RemoveAllListeners();
                    GetMoreButton.onClick.AddListener(() => TarnAdsManager.Instance?.ShowRewarded(this, GetMore));
                    GetMoreButton.GetComponent<ScaleObject>()?.DoScale();
                }
            }
        }
    }

    public void GetMore()
    {
        GetMoreButton?.sceneObject.SetActive(false);
        if (collectButton != null)
        {
            collectButton.anchorMin = collectButton.anchorMax = collectButton.pivot = new System.Numerics.Vector2(0.5f, 1f);
            collectButton.anchoredPosition = collectButton.anchoredPosition with { X = 0 };
        }
        SetRewardText(Amount(countDay, DailyRewardValueType.def) + Amount(countDay, DailyRewardValueType.extra));
        Reward?.AddMoney(Amount(countDay, DailyRewardValueType.extra));
        StopSequence(nameof(cr_CheckMoreButton));
        isSubscribe = false;
    }

    // Debug buttons: they move the daily reward's notion of today, in development builds only.
    public void OnClearPrefs()
    {
        if (!Platform.IsDevelopmentBuild) return;
        Preferences.DeleteAll();
        Preferences.Save();
    }

    public void OnResetClick()
    {
        if (!Platform.IsDevelopmentBuild) return;
        DailyRewardScript.lastDailyReward = DailyRewardScript.Clock().Date;
        DailyRewardScript.isDailyRewardClaimed = false;
        UpdateUI();
    }

    public void OnAddDayClick()
    {
        if (!Platform.IsDevelopmentBuild || Reward == null) return;
        Reward.now = Reward.now.AddDays(1);
        ShowIfDue();
    }

    public void OnAddHourClick()
    {
        if (!Platform.IsDevelopmentBuild || Reward == null) return;
        Reward.now = Reward.now.AddHours(1);
        UpdateUI();
    }

    // A tester moving the day on from the start screen must see the day that came, as a start on that day
    // would show it. An open panel is only redrawn: a second check on a new day would start the week over.
    void ShowIfDue()
    {
        if (panel != null && !panel.activeInHierarchy && Reward != null)
        {
            dayTaken = false; // the day to pay is the one the check leaves
            Reward.CheckAndShow();
            if (panel.activeInHierarchy) return;
        }
        UpdateUI();
    }

    public override void OnDestroyed() => TarnAdsManager.Instance?.ForgetRewarded(this);
}
