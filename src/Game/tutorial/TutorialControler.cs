using System.Collections;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// Walks a new player through the level's controls, each skill the first time it is needed: a step freezes the
/// game, dims the screen, shows a text and maybe an arrow at a control; closing it remembers it for good and shows
/// the rest of its chain, and leaves the car as it was (the key the step names still works). The tutorial is over
/// when every step was seen, or when the player turns it off (the profile's flag, a setting).
/// </summary>
public class TutorialControler : Component
{
    DrivingLevelRef level;
    public bool needTutor;
    public SceneObject? backImage;
    public RectTransform? arrow;
    public RectTransform? textLable;
    public Text? tutorialText;
    bool tutorialShowNow;
    TutorialStep? actualTutorialStep;
    public List<TutorialStep> turorialstep = new();
    // Steps asked for while another was on screen: shown when its chain ends.
    readonly List<tutorial> waiting = new();

    public bool IsShowing => tutorialShowNow;
    public TutorialStep? CurrentStep => actualTutorialStep;

    public override void OnFirstFrame()
    {
        if (PlayerData.instance != null) needTutor = PlayerData.instance.needTutor;
        StartSequence(ShowTutorialTwoSec(tutorial.gaz_tormoz));
    }

    int shownFrame = -1;

    public override void OnFrame()
    {
        if (!tutorialShowNow) return;
        Time.timeScale = 0f;
        // Keys or a pad may hide the on-screen controls while a step is up: no arrow at an empty spot.
        if (actualTutorialStep is { useArrow: true } step && arrow != null && arrow.sceneObject.activeSelf != Drawn(step.arrowTarget))
            arrow.sceneObject.SetActive(Drawn(step.arrowTarget));
        if (Time.frameCount == shownFrame) return;
        if (Input.GetButtonDown(InputActions.Submit) || InputActions.Car.Any(InputBindings.Down))
        {
            ExitTutorial();
            return;
        }
        // A control's key closes the step and still works, so the press is not lost: the key the step names always,
        // any other once the chain is over (while a next step is up, it is used up).
        var shortcut = SceneObject.FindComponents<KeyShortcut>().FirstOrDefault(k => k.DownWhileFrozen);
        if (shortcut == null) return;
        var own = actualTutorialStep!.arrowTarget;
        ExitTutorial();
        bool itsOwn = own != null && own.sceneObject == shortcut.sceneObject;
        shortcut.Press(click: !tutorialShowNow || itsOwn);
    }

    /// <summary>Shows the named step if the tutorial is on and the step unseen; one asked for while another is up follows that one's chain.</summary>
    public void ShowNewTutorialStep(tutorial name)
    {
        // A chain left half-way (the game quit on its second step) goes on where it was left.
        name = FirstUnseen(name);
        // A watched run teaches nothing: the presses its steps led to are in the recording.
        if (!needTutor || name == tutorial.offtutor || level.Get() is { Watching: true }) return;
        if (tutorialShowNow)
        {
            if (!waiting.Contains(name)) waiting.Add(name);
            return;
        }
        ShowtuTorialStep(name);
    }

    /// <summary>The form of a step for the player's steering type: the first of that name made for it, or for every type.</summary>
    TutorialStep? Find(tutorial name)
    {
        int steering = PlayerData.steeringType is 1 or 2 ? PlayerData.steeringType : 3;
        return turorialstep.Find(s => s.name == name && (s.steeringType == 0 || s.steeringType == steering))
            ?? turorialstep.Find(s => s.name == name);
    }

    /// <summary>The named step, or the first after it in its chain not seen yet; <see cref="tutorial.offtutor"/> when the chain is all seen or a step is missing.</summary>
    tutorial FirstUnseen(tutorial name)
    {
        for (int guard = 0; name != tutorial.offtutor && guard < 16; guard++)
        {
            var step = Find(name);
            if (step == null) return tutorial.offtutor;
            if (Preferences.GetInt(step.text, 0) != 1) return name;
            name = step.nextStep;
        }
        return tutorial.offtutor;
    }

    /// <summary>A step was seen once it was closed: its text is the key.</summary>
    public bool Seen(tutorial name) => Find(name) is { } step && Preferences.GetInt(step.text, 0) == 1;

    /// <summary>Every step of the level closed once.</summary>
    public bool AllSeen => turorialstep.TrueForAll(s => Preferences.GetInt(s.text, 0) == 1);

    internal void ShowtuTorialStep(tutorial name)
    {
        var step = Find(name);
        if (step == null) return;
        actualTutorialStep = step;
        if (Preferences.GetInt(step.text, 0) == 1) return;
        tutorialShowNow = true;
        shownFrame = Time.frameCount;
        Time.timeScale = 0f;
        Log.Info("Tutorial step: {0}", step.name);
        if (step.useArrow)
        {
            SetUpArrow(step.arrowTarget?.transform, step.arrowOffset);
            // Controls hidden while keys or a pad drive get no arrow; the text still stands where it would.
            arrow?.sceneObject.SetActive(Drawn(step.arrowTarget));
        }
        else arrow?.sceneObject.SetActive(false);
        SetUpText(null, step.textOffset, ControlNames.Fill(step.shownText.Length > 0 ? step.shownText : step.text));
        textLable?.sceneObject.SetActive(true);
        sceneObject.SetActive(true);
        backImage?.SetActive(true);
    }

    /// <summary>The control is on screen: active, and in no group that is faded out.</summary>
    static bool Drawn(RectTransform? target)
    {
        if (target == null || !target.sceneObject.activeInHierarchy) return target == null;
        for (var t = target.transform; t != null; t = t.parent)
            if (t.GetComponent<CanvasGroup>() is { alpha: <= 0f }) return false;
        return true;
    }

    IEnumerator ShowTutorialTwoSec(tutorial tut)
    {
        yield return new WaitSeconds(2f);
        ShowNewTutorialStep(tut);
        // The clock's step belongs to the start of the first mission that runs against it.
        if (level.Get() is { TimerRunning: true }) ShowNewTutorialStep(tutorial.timer);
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
        Log.Info("Tutorial step closed: {0}", step.name);
        Preferences.SetInt(step.text, 1);
        // The chain goes on at its first unseen step; a seen one in between is not shown again.
        var next = FirstUnseen(step.nextStep);
        if (next == tutorial.offtutor)
        {
            arrow?.sceneObject.SetActive(false);
            textLable?.sceneObject.SetActive(false);
            tutorialShowNow = false;
            Time.timeScale = 1f;
            backImage?.SetActive(false);
            sceneObject.SetActive(false);
        }
        else ShowtuTorialStep(next);
        // Closing only closes: the car is left as it was, and the player does what the step says.
        Preferences.Save();
        if (AllSeen && needTutor)
        {
            Log.Info("Tutorial over: every step seen");
            needTutor = false;
            if (PlayerData.instance != null) PlayerData.instance.needTutor = false;
        }
        if (!tutorialShowNow) ShowWaiting();
    }

    void ShowWaiting()
    {
        while (waiting.Count > 0 && !tutorialShowNow)
        {
            var name = waiting[0];
            waiting.RemoveAt(0);
            ShowNewTutorialStep(name);
        }
    }
}
