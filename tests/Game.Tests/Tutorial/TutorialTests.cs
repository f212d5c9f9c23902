using TaigaEngine;
using Xunit;

namespace Game.Tests.Tutorial;

public class TutorialTests
{
    sealed class Fixture
    {
        public TutorialControler Tut = null!;
        public SceneObject Back = null!;
        public int gasPresses, brakePresses;
    }

    static Fixture Make()
    {
        var f = new Fixture();
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<Canvas>();
        RectTransform Ui(string name, Transform parent)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(parent);
            return o.AddComponent<RectTransform>();
        }
        var gas = Ui("Gas", canvasObj.transform);
        gas.sceneObject.AddComponent<Button>().onClick.AddListener(() => f.gasPresses++);
        var brake = Ui("Brake", canvasObj.transform);
        brake.sceneObject.AddComponent<Button>().onClick.AddListener(() => f.brakePresses++);
        var tutObj = new SceneObject("Tutorial");
        tutObj.transform.SetParent(canvasObj.transform);
        f.Back = new SceneObject("Back");
        f.Back.transform.SetParent(tutObj.transform);
        f.Back.SetActive(false);
        var arrow = Ui("Arrow", tutObj.transform);
        var label = Ui("Label", tutObj.transform);
        var text = label.sceneObject.AddComponent<Text>();
        f.Tut = (TutorialControler)tutObj.AddComponent(new TutorialControler
        {
            backImage = f.Back,
            arrow = arrow,
            textLable = label,
            tutorialText = text,
            turorialstep =
            [
                new TutorialStep { name = tutorial.gaz_tormoz, text = "Hold the pedal to drive", useArrow = true, arrowTarget = gas, nextStep = tutorial.arrows },
                new TutorialStep { name = tutorial.arrows, text = "Steer with the arrows", useArrow = false, arrowTarget = brake, nextStep = tutorial.offtutor },
                new TutorialStep { name = tutorial.low, text = "Low gear pulls harder", useArrow = true, arrowTarget = null },
            ],
        });
        return f;
    }

    [Fact]
    public void FirstStep_ShowsAfterTwoSeconds_AndFreezesUntilTapped()
    {
        using var g = new TestGame();
        var f = Make();
        g.Step(60);
        Assert.False(f.Tut.IsShowing);
        g.Step(70);
        Assert.True(f.Tut.IsShowing);
        Assert.True(f.Back.activeSelf);
        Assert.Equal(0f, Time.timeScale);
        Time.timeScale = 1f; // something else resumes: the tutorial keeps the game frozen
        g.Step();
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Chain_ShowsTheNextStep_PressesTargets_AndEndsUnfrozen()
    {
        using var g = new TestGame();
        var f = Make();
        g.Step(130);
        f.Tut.ExitTutorial();
        Assert.Equal(tutorial.arrows, f.Tut.CurrentStep!.name);
        Assert.Equal((0, 1), (f.gasPresses, f.brakePresses)); // the next step's target is pressed
        Assert.False(f.Tut.arrow!.sceneObject.activeSelf); // that step has no arrow
        Assert.Equal("Steer with the arrows", f.Tut.tutorialText!.text);
        f.Tut.ExitTutorial();
        Assert.False(f.Tut.IsShowing);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Back.activeSelf);
        Assert.Equal(2, f.brakePresses);
        Assert.Equal(1, Preferences.GetInt("Hold the pedal to drive"));
        Assert.Equal(1, Preferences.GetInt("Steer with the arrows"));
    }

    [Fact]
    public void SeenStep_IsNeverShownAgain_AndMissingTargetIsReported()
    {
        using var g = new TestGame();
        Preferences.SetInt("Hold the pedal to drive", 1);
        var f = Make();
        g.Step(130);
        Assert.False(f.Tut.IsShowing);
        using var log = Log.Capture();
        f.Tut.ShowNewTutorialStep(tutorial.low);
        Assert.True(f.Tut.IsShowing);
        Assert.True(log.Contains("SOME ERROR WITH TUTORIAL. TUTORIALCONTROLLER/SETUPARROW/59LINE"));
    }
}
