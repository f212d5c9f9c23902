/*
 * Opens the tutorial steps one after another in the running first mission, once per steering type,
 * and compares the text box with the screen rectangles of what must stay visible. The compass,
 * clock and route arrow are measured once up front; a step's own target and pointer are measured
 * while it is open.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>Each tutorial step's box stands beside what it talks about, never over it, nor over the compass or the clock.</summary>
public class TutorialLayoutTests
{
    static Rect Screen(SceneObject o) => UiLayout.ScreenRect(o);

    /// <summary>
    /// Strict comparisons let boxes touch: one ending at x 100 and one starting at 100 do not
    /// overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TutorialBoxes_LeaveWhatTheyDescribeInSight(int steering)
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        game.Step(5);
        PlayerData.steeringType = steering;
        var tut = GameManager.instance!.tutorialControler!;
        // The clock is on screen for the step that names it.
        var clock = tut.turorialstep.Single(s => s.name == tutorial.timer).arrowTarget!.sceneObject;
        clock.SetActive(true);
        var box = tut.textLable!.sceneObject;
        var keep = new List<(string what, Rect where)>
        {
            ("the compass", Screen(SceneObject.Find("Compass")!)),
            ("the clock", Screen(clock)),
        };
        // The yellow arrow in the world floats ahead of the car, in the middle of the view.
        var nav = GameManager.instance.navigationController!.arrow;
        if (nav != null && Camera.main != null)
        {
            var p = Camera.main.WorldToScreenPoint(nav.transform.position);
            // The projected point is the middle of a 140 by 100 area, so a point at (640, 300)
            // keeps x 570 to 710 and y 250 to 350 clear.
            keep.Add(("the route arrow", new Rect(p.X - 70, p.Y - 50, 140, 100)));
        }
        // Collected rather than asserted at once, so one run names every clash.
        var problems = new List<string>();
        // Steering type 0 marks a step shown under any steering.
        foreach (var step in tut.turorialstep.Where(s => s.steeringType == 0 || s.steeringType == steering))
        {
            // Clears the seen mark stored under the step's text, since a step already seen would
            // not open.
            Preferences.SetInt(step.text, 0);
            tut.ShowtuTorialStep(step.name);
            game.Step();
            var rect = Screen(box);
            if (rect.x < 0 || rect.y < 0 || rect.xMax > Canvas.screenSize.X || rect.yMax > Canvas.screenSize.Y)
                problems.Add($"{step.name}: its box {rect} runs off the screen");
            // A copy, so one step's target and pointer are not held against the next step's box.
            var targets = keep.ToList();
            if (step.useArrow && step.arrowTarget != null && step.arrowTarget.sceneObject.activeInHierarchy)
                targets.Add(("its target " + step.arrowTarget.name, Screen(step.arrowTarget.sceneObject)));
            if (tut.arrow!.sceneObject.activeSelf) targets.Add(("its pointer", Screen(tut.arrow.sceneObject)));
            foreach (var (what, where) in targets)
                if (Overlap(rect, where)) problems.Add($"{step.name}: its box {rect} covers {what} {where}");
            tut.ExitTutorial();
            game.Step();
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
