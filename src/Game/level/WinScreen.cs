using System.Collections;
using TaigaEngine;

/// <summary>
/// The win panel: counts the reward up on real time, since the game is paused behind it, and shows the run's time
/// and medal, "New best!" when it beat the mission's best, and the medal times; its Export button writes the
/// mission's best run as a ghost file into the data folder's ghosts/.
/// </summary>
public class WinScreen : Component
{
    public Text? money;
    public float money_anim_time = 1f;
    public int reward;
    public DoubleReward? doubleReward;
    public Image? medalMark;
    public Text? medalName;
    public Text? timeText;
    public Text? bestText;
    public Text? exportNotice;
    /// <summary>How much of a delivery mission's load arrived; hidden for a mission without one.</summary>
    public Text? deliveredText;

    public static Color MedalColor(Medal m) => m switch
    {
        Medal.Gold => new Color(0.91f, 0.72f, 0.23f),
        Medal.Silver => new Color(0.78f, 0.8f, 0.82f),
        Medal.Bronze => new Color(0.72f, 0.45f, 0.2f),
        _ => Color.gray,
    };

    public void Show(int reward, bool highestMission)
    {
        _ = highestMission;
        GameManager.instance?.Pause();
        sceneObject.SetActive(true);
        if (doubleReward != null) doubleReward.reward = reward;
        AudioManager.instance?.PlaySound("mission_win");
        this.reward = reward;
        ShowTimes(BestRuns.LastWin, GameManager.instance?.taskController?.currentTask);
        // A disk that refused the best is said where the player sees the best.
        if (exportNotice != null) exportNotice.text = BestRuns.LastWin?.notSaved != null ? BestRuns.NotSavedText : "";
        ShowDelivered(CargoHold.Current);
        AE_ShowMoney();
    }

    void ShowDelivered(CargoHold? hold)
    {
        if (deliveredText == null) return;
        var line = hold is { Loaded: true } ? DeliveredLine(hold.Arrived, hold.Total, hold.pieces.Where(p => p != null).Select(p => p!.kind)) : "";
        deliveredText.text = line;
        deliveredText.sceneObject.SetActive(line.Length > 0);
    }

    /// <summary>"Delivered 2 of 3 logs": the load's own piece name, or "pieces" for a mixed load.</summary>
    public static string DeliveredLine(int arrived, int total, IEnumerable<string> kinds)
    {
        var distinct = kinds.Distinct(StringComparer.Ordinal).ToList();
        var noun = distinct.Count == 1 ? (total == 1 ? distinct[0] : distinct[0] + "s") : total == 1 ? "piece" : "pieces";
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Delivered {arrived} of {total} {noun}");
    }

    void ShowTimes(BestRuns.Result? win, Task? task)
    {
        if (medalMark != null) medalMark.sceneObject.SetActive(win is { medal: not Medal.None });
        if (win == null)
        {
            if (timeText != null) timeText.text = "";
            if (bestText != null) bestText.text = "";
            return;
        }
        if (medalMark != null) medalMark.color = MedalColor(win.medal);
        if (medalName != null) medalName.text = win.medal.ToString()[..1];
        var medal = win.medal == Medal.None ? "no medal" : win.medal.ToString().ToUpperInvariant();
        if (timeText != null) timeText.text = Ghosts.OneDecimal(win.seconds) + " s  " + medal + (win.newBest ? "   New best!" : "");
        var line = "Best " + Ghosts.OneDecimal(win.best) + " s";
        if (task is { medals.Length: 3 } t)
            line += string.Create(System.Globalization.CultureInfo.InvariantCulture, $"   Gold {t.medals[0]:0} s · Silver {t.medals[1]:0} s · Bronze {t.medals[2]:0} s");
        if (bestText != null) bestText.text = line;
    }

    /// <summary>The Export button: the mission's best run into the data folder's ghosts/, and where it went.</summary>
    public void ExportGhost()
    {
        var text = Ghosts.ExportToDataFolder(PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel, out _);
        if (exportNotice != null) exportNotice.text = text;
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
