/*
 * Writes one chosen value of the daily reward state into a text component, as a readout for
 * testing. RunMethod does the work: it reads the static properties of DailyRewardScript, or the
 * player's gold, and formats the value picked by currentType. The constructor sets the
 * RunFrequency inherited from RunOnState, and nothing is written while no text component is known.
 */
using System.Globalization;
using TaigaEngine;
using Tarn.Utils;

namespace Tarn.Plugins.DailyReward;

/// <summary>Shows one of the daily reward's values, for testing.</summary>
public class DailyRewardText : RunOnState
{
    public enum InfoType
    {
        Money = 0,
        TimeToReward = 1,
        TimeToCountdown = 2,
        Now = 3,
        lastDailyReward = 4,
        nextDailyReward = 5,
        nextCountdownStart = 6,
        rewardDaysCount = 7,
    }

    public Text? _text;
    public TimeSpan time;
    public InfoType currentType;

    public DailyRewardText() => RunFrequency = 1f;

    public override void OnCreate()
    {
        // The text is looked up before base.OnCreate, so whatever the base starts there already
        // finds it.
        if (_text == null) _text = GetComponent<Text>();
        base.OnCreate();
    }

    static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    public override void RunMethod()
    {
        if (_text == null) return;
        switch (currentType)
        {
            case InfoType.Money:
                _text.text = F("Money {0}", PlayerData.Gold);
                break;
            case InfoType.TimeToReward:
                time = DailyRewardScript.GetTimeToReward();
                // These are the clock parts of the span, not totals: a collection dated today and
                // a clock at 21:30:15 give 02:29:45, while a full 24 hours shows as 00:00:00
                // because the day part is not printed.
                _text.text = F("TimeToReward: {0:00}:{1:00}:{2:00}", time.Hours, time.Minutes, time.Seconds);
                break;
            case InfoType.TimeToCountdown:
                time = DailyRewardScript.GetTimeToCountdown();
                _text.text = F("TimeToCountdown: {0:00}:{1:00}:{2:00}", time.Hours, time.Minutes, time.Seconds);
                break;
            case InfoType.Now:
                // Without a DailyRewardScript in the scene, today's date from the clock stands in
                // for its stored day.
                _text.text = F("Now: {0}", DailyRewardScript.instance?.now ?? DailyRewardScript.Clock().Date);
                break;
            case InfoType.lastDailyReward:
                _text.text = F("lastDailyReward: {0}", DailyRewardScript.lastDailyReward);
                break;
            case InfoType.nextDailyReward:
                _text.text = F("nextDailyReward: {0}", DailyRewardScript.nextDailyReward);
                break;
            case InfoType.nextCountdownStart:
                _text.text = F("nextCountdownStart: {0}", DailyRewardScript.nextCountdownStart);
                break;
            case InfoType.rewardDaysCount:
                _text.text = F("rewardDaysCount: {0}", DailyRewardScript.rewardDaysCount);
                break;
        }
    }
}
