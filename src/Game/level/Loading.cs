using System.Collections;
using TaigaEngine;

/// <summary>Switches scenes behind a loading backdrop with a progress bar.</summary>
public class Loading : Component
{
    public SceneObject? Back;
    public Slider? Progress;
    static Loading? instance;

    public static Loading Instance
    {
        get
        {
            if (instance == null)
            {
                instance = SceneObject.FindComponent<Loading>();
                instance ??= new SceneObject("Loading").AddComponent<Loading>();
            }
            return instance;
        }
    }

    public static void LoadLevel(string LevelName)
    {
        var loader = Instance;
        if (loader.Back != null) loader.Back.SetActive(true);
        loader.StartSequence(loader.LoadSequence(LevelName));
    }

    IEnumerator LoadSequence(string levelName)
    {
        yield return WaitEndOfFrame.Instance;
        var op = SceneManager.LoadSceneAsync(levelName);
        while (!op.isDone)
        {
            if (Progress != null) Progress.value = op.progress;
            yield return null;
        }
        yield return null;
        op.allowSceneActivation = true;
    }
}
