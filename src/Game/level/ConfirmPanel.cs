using System.Collections;
using TaigaEngine;

/// <summary>
/// A yes-or-no question over the level (leave the mission? skip it?), for what a slip of a key would otherwise
/// throw away: it pauses the game, Enter or A says yes, Esc or B says no.
/// </summary>
public class ConfirmPanel : Popup
{
    public Text? question;
    Action? onYes;

    public bool IsOpen => Back is { activeSelf: true };

    /// <summary>Asks; <paramref name="yes"/> runs only when the player agrees.</summary>
    public void Ask(string text, Action yes)
    {
        if (question != null) question.text = text;
        onYes = yes;
        Show();
    }

    /// <summary>Asks on the level's panel, or just does it where a level has none.</summary>
    public static void AskOrDo(string text, Action yes)
    {
        var panel = SceneObject.FindComponent<ConfirmPanel>();
        if (panel != null) panel.Ask(text, yes);
        else yes();
    }

    public void Yes()
    {
        var yes = onYes;
        onYes = null;
        Close();
        yes?.Invoke();
    }

    public void No()
    {
        onYes = null;
        Back?.SetActive(false);
        SetName();
        // The game runs again from the next frame: the Esc or B that answered must not also pause or shift gear.
        StartSequence(ResumeNextFrame());
    }

    IEnumerator ResumeNextFrame()
    {
        yield return null;
        if (!IsOpen) Time.timeScale = 1f;
    }
}
