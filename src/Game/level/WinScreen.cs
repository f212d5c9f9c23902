/*
 * Pauses the game, opens the win panel and animates the reward figure from zero up to its full
 * amount. Show stores the reward before it starts the sequence, which reads that field on every
 * step.
 */
using System.Collections;
using TaigaEngine;

/// <summary>The win panel: counts the reward up on real time, since the game is paused behind it.</summary>
public class WinScreen : Component
{
    public Text? money;
    public float money_anim_time = 1f;
    public int reward;
    public DoubleReward? doubleReward;

    public void Show(int reward, bool highestMission)
    {
        _ = highestMission;
        GameManager.instance?.Pause();
        sceneObject.SetActive(true);
        if (doubleReward != null) doubleReward.reward = reward;
        AudioManager.instance?.PlaySound("mission_win");
        this.reward = reward;
        AE_ShowMoney();
    }

    public void AE_ShowMoney() => StartSequence(cr_MoneyTick(), "cr_MoneyTick");

    IEnumerator cr_MoneyTick()
    {
        float t = 0f;
        while (t < money_anim_time)
        {
            if (money != null) money.text = ((int)(t / money_anim_time * reward)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t += Time.unscaledDeltaTime;
            yield return null;
        }
        // The loop can stop short of the full figure, so the exact reward is written here; with
        // money_anim_time at zero this is the only write.
        if (money != null) money.text = reward.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
