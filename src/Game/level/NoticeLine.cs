using System.Collections;
using TaigaEngine;

/// <summary>A line over the level that says what an action did or why it did nothing, then goes after a few seconds.</summary>
public class NoticeLine : Component
{
    public float seconds = 3f;

    public void Show(string line)
    {
        var text = GetComponentInChildren<Text>(true);
        if (text != null) text.text = line;
        sceneObject.SetActive(true);
        StopSequence(nameof(Hide));
        StartSequence(Hide(), nameof(Hide));
    }

    // Real seconds: the line stays readable while a confirm or the pause menu holds the game.
    IEnumerator Hide()
    {
        yield return new WaitRealSeconds(seconds);
        sceneObject.SetActive(false);
    }
}
