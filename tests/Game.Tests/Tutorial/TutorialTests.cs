/*
 * Checks how the tutorial shows its steps: when the first one appears, how closing one leads to
 * the next, which are skipped as seen, and how the game is frozen meanwhile. Most tests build a
 * small canvas with Make and drive it by frames, closing steps through ExitTutorial or scripted
 * keys; the last one uses the real forest level. Seen steps are remembered in Preferences under
 * the step's text, so a test that needs a step already seen writes that key itself. The time scale
 * is the sign of a running step: 0 while one shows, 1 after the last is closed.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Tutorial;

public class TutorialTests
{
    /// <summary>
    /// Holds what the tests look at after Make: the controller, its background object, and counters
    /// that reveal whether closing a step also pressed a pedal.
    /// </summary>
    sealed class Fixture
    {
        public TutorialControler Tut = null!;
        public SceneObject Back = null!;
        public int gasPresses, brakePresses;
    }

    /// <summary>
    /// Builds the scene by hand and must run after a TestGame exists, since the objects belong to
    /// its runtime. No frame is run here, so a test can still set things up before the tutorial
    /// starts.
    /// </summary>
    static Fixture Make(bool on = true)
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
        // The key the step names is the one bound to the control.
        Ui("WinchButton", canvasObj.transform).sceneObject.AddComponent(new KeyShortcut { key = Key.Q, usePad = true, pad = GamepadButton.RightBumper });
        var tutObj = new SceneObject("Tutorial");
        tutObj.transform.SetParent(canvasObj.transform);
        f.Back = new SceneObject("Back");
        f.Back.transform.SetParent(tutObj.transform);
        f.Back.SetActive(false);
        var arrow = Ui("Arrow", tutObj.transform);
        var label = Ui("Label", tutObj.transform);
        var text = label.sceneObject.AddComponent<Text>();
        // The steps form two chains and a single: gaz_tormoz to arrows, lebedka1 to lebedka2 to
        // lebedka3, and low alone. The text is also the Preferences key, while shownText, where
        // given, is what the player reads, with {winchHook} replaced by the bound key. The missing
        // target of low is deliberate: one test expects it to be reported.
        f.Tut = (TutorialControler)tutObj.AddComponent(new TutorialControler
        {
            needTutor = on,
            backImage = f.Back,
            arrow = arrow,
            textLable = label,
            tutorialText = text,
            turorialstep =
            [
                new TutorialStep { name = tutorial.gaz_tormoz, text = "Hold the pedal to drive", useArrow = true, arrowTarget = gas, nextStep = tutorial.arrows },
                new TutorialStep { name = tutorial.arrows, text = "Steer with the arrows", useArrow = false, arrowTarget = brake, nextStep = tutorial.offtutor },
                new TutorialStep { name = tutorial.low, text = "Low gear pulls harder", useArrow = true, arrowTarget = null },
                new TutorialStep { name = tutorial.lebedka1, text = "Arm the winch", shownText = "Arm the winch ({winchHook})", nextStep = tutorial.lebedka2 },
                new TutorialStep { name = tutorial.lebedka2, text = "Reel in", nextStep = tutorial.lebedka3 },
                new TutorialStep { name = tutorial.lebedka3, text = "Let go" },
            ],
        });
        return f;
    }

    [Fact]
    public void FirstStep_ShowsAfterTwoSeconds_AndFreezesUntilTapped()
    {
        using var g = new TestGame();
        var f = Make();
        // At 60 frames a second this is one second, too early for the step; the 70 frames after it
        // make 130, just past the two-second mark at frame 120.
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
    public void Chain_ShowsTheNextStep_PressesNothing_AndEndsUnfrozen()
    {
        using var g = new TestGame();
        var f = Make();
        g.Step(130);
        // Closing a step opens the next one within the same call, so the checks that follow need
        // no frame in between.
        f.Tut.ExitTutorial();
        Assert.Equal(tutorial.arrows, f.Tut.CurrentStep!.name);
        Assert.False(f.Tut.arrow!.sceneObject.activeSelf); // that step has no arrow
        Assert.Equal("Steer with the arrows", f.Tut.tutorialText!.text);
        f.Tut.ExitTutorial();
        Assert.False(f.Tut.IsShowing);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Back.activeSelf);
        // Closing a step is not pressing its control, nor the next one's.
        Assert.Equal((0, 0), (f.gasPresses, f.brakePresses));
        Assert.Equal(1, Preferences.GetInt("Hold the pedal to drive"));
        Assert.Equal(1, Preferences.GetInt("Steer with the arrows"));
    }

    [Fact]
    public void SeenStep_IsNeverShownAgain_AndMissingTargetIsReported()
    {
        using var g = new TestGame();
        // Both steps of the opening chain are marked as seen before the controller runs, so
        // nothing may appear once the delay has passed.
        Preferences.SetInt("Hold the pedal to drive", 1);
        Preferences.SetInt("Steer with the arrows", 1);
        var f = Make();
        g.Step(130);
        Assert.False(f.Tut.IsShowing);
        // The capture starts just before the step is requested, because the message is logged
        // while the arrow is being set up. The step still shows without its target.
        using var log = Log.Capture();
        f.Tut.ShowNewTutorialStep(tutorial.low);
        Assert.True(f.Tut.IsShowing);
        Assert.True(log.Contains("SOME ERROR WITH TUTORIAL. TUTORIALCONTROLLER/SETUPARROW/59LINE"));
    }

    [Fact]
    public void ClosingAChain_EndsOnlyThatChain_AndTheLastSeenStepEndsTheTutorial()
    {
        using var g = new TestGame();
        var f = Make();
        g.Step(130);
        // Asked for while the first chain is up: it waits for that chain to end.
        f.Tut.ShowNewTutorialStep(tutorial.low);
        Assert.Equal(tutorial.gaz_tormoz, f.Tut.CurrentStep!.name);
        // The first call moves from gaz_tormoz to arrows and the second ends that chain; only then
        // does the waiting low step come up.
        f.Tut.ExitTutorial();
        f.Tut.ExitTutorial();
        Assert.True(f.Tut.IsShowing);
        Assert.Equal(tutorial.low, f.Tut.CurrentStep!.name);
        f.Tut.ExitTutorial();
        Assert.False(f.Tut.IsShowing);
        // The winch steps are still unseen here, so the tutorial stays on. Further down, once
        // lebedka3 is closed and every step has been seen, needTutor turns false and a new request
        // shows nothing.
        Assert.True(f.Tut.needTutor);

        // A step of a chain seen already is passed over, not shown again.
        Preferences.SetInt("Reel in", 1);
        f.Tut.ShowNewTutorialStep(tutorial.lebedka1);
        Assert.Equal("Arm the winch (Q)", f.Tut.tutorialText!.text);
        f.Tut.ExitTutorial();
        Assert.Equal(tutorial.lebedka3, f.Tut.CurrentStep!.name);
        Assert.Equal("Let go", f.Tut.tutorialText.text);
        f.Tut.ExitTutorial();
        Assert.False(f.Tut.IsShowing);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(f.Tut.needTutor);
        f.Tut.ShowNewTutorialStep(tutorial.low);
        Assert.False(f.Tut.IsShowing);
    }

    [Fact]
    public void ChainLeftHalfWay_GoesOnAtItsFirstUnseenStep()
    {
        using var g = new TestGame();
        // The game was quit while the second step was up.
        Preferences.SetInt("Hold the pedal to drive", 1);
        var f = Make();
        g.Step(130);
        Assert.True(f.Tut.IsShowing);
        Assert.Equal(tutorial.arrows, f.Tut.CurrentStep!.name);
        f.Tut.ExitTutorial();
        Preferences.SetInt("Arm the winch", 1);
        // The chain is asked for by its first step, but that one is seen, so it opens at lebedka2.
        f.Tut.ShowNewTutorialStep(tutorial.lebedka1);
        Assert.Equal(tutorial.lebedka2, f.Tut.CurrentStep!.name);
    }

    [Fact]
    public void TurnedOff_ShowsNoStep_NotEvenTheFirst()
    {
        using var g = new TestGame();
        var f = Make(on: false);
        // Well past the 120 frames after which the first step would otherwise show.
        g.Step(200);
        f.Tut.ShowNewTutorialStep(tutorial.low);
        Assert.False(f.Tut.IsShowing);
        Assert.False(f.Back.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Keys_CloseAStep_TheArrowLeavesAHiddenControl_AndAControlsKeyStillWorks()
    {
        using var g = new TestGame();
        var input = ScriptedInput.Install();
        var f = Make();
        int winches = 0;
        // Puts a button beside the KeyShortcut that Make placed on the same object, so that Q has
        // something to press and the presses can be counted.
        SceneObject.Find("WinchButton")!.AddComponent<Button>().onClick.AddListener(() => winches++);
        g.Step(130);
        Assert.True(f.Tut.arrow!.sceneObject.activeSelf);
        SceneObject.Find("Gas")!.SetActive(false); // keys took over: the on-screen pedals hide
        g.Step();
        Assert.False(f.Tut.arrow.sceneObject.activeSelf);

        // Enter closes one step, not the chain; Space the next.
        input.Tap(Key.Enter);
        g.Step();
        Assert.Equal(tutorial.arrows, f.Tut.CurrentStep!.name);
        Assert.True(f.Tut.IsShowing);
        // A frame without a key separates the two taps, so that Space is a fresh press and not
        // part of the Enter one.
        g.Step();
        input.Tap(Key.Space);
        g.Step();
        Assert.False(f.Tut.IsShowing);

        f.Tut.ShowNewTutorialStep(tutorial.low);
        g.Step();
        input.gamepadConnected = true;
        input.SetGamepadButton(GamepadButton.A, true);
        g.Step();
        input.SetGamepadButton(GamepadButton.A, false);
        Assert.False(f.Tut.IsShowing);

        // The winch key during a step closes it and arms the winch, once.
        f.Tut.ShowNewTutorialStep(tutorial.lebedka3);
        g.Step();
        Assert.True(f.Tut.IsShowing);
        input.Tap(Key.Q);
        // Extra frames give a repeated press the chance to show up; the count of winches must
        // still be 1.
        g.Step(3);
        Assert.False(f.Tut.IsShowing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, winches);
    }

    // How each step of the real level is closed: a tap, Enter, or the key the step names.
    [Theory]
    [InlineData(tutorial.low, "tap", false, false, false)]
    [InlineData(tutorial.low, "Enter", false, false, false)]
    [InlineData(tutorial.low, "G", true, false, false)]
    [InlineData(tutorial.low, "L", false, true, false)]
    [InlineData(tutorial.lebedka1, "tap", false, false, false)]
    [InlineData(tutorial.lebedka1, "Enter", false, false, false)]
    [InlineData(tutorial.lebedka1, "Q", false, false, true)]
    public void ClosingAStep_LeavesTheCarAsItWas_TheKeyItNamesStillWorks(tutorial step, string close, bool low, bool diff, bool armed)
    {
        using var forest = new Game.Tests.Level.ForestLevelTests.Forest();
        var tut = forest.Manager.tutorialControler!;
        // The forest level may count these steps as seen, so their keys are deleted and the
        // tutorial is switched on again; otherwise a step could be passed over and the loop below
        // would have nothing to close.
        foreach (var s in tut.turorialstep.Where(s => s.name is tutorial.low or tutorial.lebedka1 or tutorial.lebedka2 or tutorial.lebedka3))
            Preferences.DeleteKey(s.text);
        tut.needTutor = true;
        forest.Game.Step(130);
        tut.ShowNewTutorialStep(step);
        forest.Game.Step();
        var winch = SceneObject.FindComponent<WinchLogic>()!;
        // A whole chain closed the same way: the winch's three steps, the mud's one.
        for (int i = 0; i < 3 && tut.IsShowing; i++)
        {
            var first = i == 0;
            // A letter key closes only the first step, and the rest of the chain is tapped away.
            // For "Q" that means Q at i = 0 and taps at i = 1 and 2, so the winch key is pressed
            // once; "tap" and "Enter" are used for every step.
            if (close == "tap" || !first && close.Length == 1) Assert.True(UiTest.Tap("TutorialBack"), UiTest.lastError);
            else forest.Input.Tap(Enum.Parse<Key>(close == "Enter" ? "Enter" : close));
            forest.Game.Step(2);
            // Tapping the screen to close a step must not hook the winch to something behind it.
            Assert.False(winch.Attached);
        }
        Assert.False(tut.IsShowing);
        forest.Game.Step(5);
        var car = forest.Manager.carController!;
        // After a tap or Enter the three states must all be false; after G, L or Q just the one
        // belonging to that key may be true.
        Assert.Equal((low, diff, armed), (car.isLowGear, car.isDiffLocked, winch.Armed));
        Assert.Equal(1f, Time.timeScale);
    }
}
