/*
 * Looks up the selected mission in a list of timed ones and, on a match, shows the clock and
 * counts its seconds down in a sequence. Running out raises an event whose handler ends the game,
 * unless the task controller has reported the mission completed by then. Untimed missions keep the
 * clock hidden and `timerActive` false, which is also what `RunRewind` reads to allow rewinding.
 */
using System.Globalization;
using System.Collections;
using TaigaEngine;

/// <summary>The mission clock: missions listed in <see cref="levels"/> are lost when their time runs out.</summary>
public class StoryTimer : Component
{
    public Text? timerText;
    public SceneObject? timerObj;
    public float residualTime;
    public bool timerActive;
    /// <summary>
    /// Paired with `time` by index: the mission at `levels[i]` gets `time[i]` seconds.
    /// </summary>
    public List<int> levels = new();
    public List<float> time = new();
    public bool missionComplete;

    public event Action? TimeRunOut;

    public override void OnFirstFrame()
    {
        timerText?.sceneObject.SetActive(false);
        timerObj?.SetActive(false);
        timerActive = false;
        int found = -1;
        for (int i = 0; i < levels.Count; i++)
        {
            if (levels[i] != PlayerData.missionLevel) continue;
            timerText?.sceneObject.SetActive(true);
            timerObj?.SetActive(true);
            timerActive = true;
            TimeRunOut += OnTimeRunOut;
            found = i;
        }
        if (found >= 0 && found < time.Count) StartCountDown(time[found]);
        var gm = GameManager.instance;
        if (gm != null && gm.taskController != null) gm.taskController.MissionCompleted += PlayerCompletedMission;
    }

    public override void OnDestroyed()
    {
        var gm = GameManager.instance;
        if (gm != null && gm.taskController != null) gm.taskController.MissionCompleted -= PlayerCompletedMission;
    }

    public void StartCountDown(float seconds)
    {
        residualTime = seconds;
        UpdateText();
        StartSequence(CountDown());
    }

    IEnumerator CountDown()
    {
        // Tested again after each one-second wait, so time added meanwhile prolongs the count.
        // From 2.5 it takes three waits: 1.5, 0.5, then -0.5, which `UpdateText` raises to 0.
        while (residualTime > 0f)
        {
            yield return new WaitSeconds(1f);
            residualTime -= 1f;
            UpdateText();
        }
        TimeRunOut?.Invoke();
    }

    /// <summary>
    /// The label shows the addition at the next tick.
    /// </summary>
    public void AddTime(float amountOfTime) => residualTime += amountOfTime;

    public void UpdateText()
    {
        if (residualTime < 0f) residualTime = 0f;
        if (timerText != null) timerText.text = Format(residualTime);
    }

    /// <summary>Minutes and seconds; whole hours are not shown.</summary>
    public static string Format(float seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", span.Minutes, span.Seconds);
    }

    public void PlayerCompletedMission() => missionComplete = true;

    public void OnTimeRunOut()
    {
        // Completing the mission only sets the flag and the count runs on, so the outcome is
        // decided here.
        if (missionComplete) sceneObject.SetActive(false);
        else GameManager.instance?.GameOver(CauseOfDeath.timer);
    }
}
