using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// Walks a first-time player through the level's controls: each step freezes the game, dims the screen, shows
/// a text and maybe an arrow at a control; closing it remembers it for good and presses that control.
/// </summary>
public class TutorialControler : Component
{
    public bool needTutor;
    public SceneObject? backImage;
    public RectTransform? arrow;
    public RectTransform? textLable;
    public Text? tutorialText;
    bool tutorialShowNow;
    TutorialStep? actualTutorialStep;
    public List<TutorialStep> turorialstep = new();

    public bool IsShowing => tutorialShowNow;
    public TutorialStep? CurrentStep => actualTutorialStep;

    public override void OnFirstFrame()
    {
        StartSequence(ShowTutorialTwoSec(tutorial.gaz_tormoz));
        if (PlayerData.instance != null) needTutor = PlayerData.instance.needTutor;
    }

    public override void OnFrame()
    {
        if (tutorialShowNow) Time.timeScale = 0f;
    }

    public void ShowNewTutorialStep(tutorial name)
    {
        if (!tutorialShowNow) ShowtuTorialStep(name);
    }

    internal void ShowtuTorialStep(tutorial name)
    {
        var step = turorialstep.Find(s => s.name == name);
        if (step == null) return;
        actualTutorialStep = step;
        if (Preferences.GetInt(step.text, 0) == 1) return;
        tutorialShowNow = true;
        Time.timeScale = 0f;
        if (step.useArrow)
        {
            SetUpArrow(step.arrowTarget?.transform, step.arrowOffset);
            arrow?.sceneObject.SetActive(true);
        }
        else arrow?.sceneObject.SetActive(false);
        SetUpText(null, step.textOffset, step.text);
        textLable?.sceneObject.SetActive(true);
        sceneObject.SetActive(true);
        backImage?.SetActive(true);
    }

    IEnumerator ShowTutorialTwoSec(tutorial tut)
    {
        yield return new WaitSeconds(2f);
        ShowtuTorialStep(tut);
    }

    void SetUpArrow(Transform? targetTransform, Vector2 offset)
    {
        var target = targetTransform?.GetComponent<RectTransform>();
        if (target == null || arrow == null)
        {
            Log.Info("SOME ERROR WITH TUTORIAL. TUTORIALCONTROLLER/SETUPARROW/59LINE");
            return;
        }
        var scale = arrow.transform.lossyScale;
        float units = Canvas.RootOf(arrow.sceneObject)?.scaleFactor ?? 1f;
        var tp = target.position;
        arrow.position = tp + new Vector2(offset.X * scale.X, -offset.Y * scale.Y) * units;
        // The arrow picture points right at no rotation; turn it towards the target.
        var d = tp - arrow.position;
        if (d.LengthSquared() > 1e-6f)
            arrow.transform.localEulerAngles = new Vector3(0, 0, MathF.Atan2(-d.Y, d.X) * MathX.Rad2Deg);
    }

    void SetUpText(Transform? targetTransform, Vector2 offset, string textTut)
    {
        _ = targetTransform;
        if (tutorialText != null) tutorialText.text = textTut;
        if (textLable != null && arrow != null)
        {
            float units = Canvas.RootOf(arrow.sceneObject)?.scaleFactor ?? 1f;
            textLable.position = arrow.position + new Vector2(offset.X, -offset.Y) * units;
        }
    }

    public void ExitTutorial()
    {
        var step = actualTutorialStep;
        if (step == null) return;
        Log.Info("{0}", 1111);
        Log.Info("{0}", step.name);
        Preferences.SetInt(step.text, 1);
        if (step.nextStep == tutorial.offtutor)
        {
            arrow?.sceneObject.SetActive(false);
            textLable?.sceneObject.SetActive(false);
            tutorialShowNow = false;
            Time.timeScale = 1f;
            backImage?.SetActive(false);
            sceneObject.SetActive(false);
        }
        else ShowtuTorialStep(step.nextStep);
        Preferences.Save();
        actualTutorialStep?.arrowTarget?.GetComponent<Button>()?.onClick.Invoke();
        needTutor = false;
        if (PlayerData.instance != null) PlayerData.instance.needTutor = false;
    }
}
