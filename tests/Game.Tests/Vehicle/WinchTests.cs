/*
 * Tests a winch that hooks what the player taps and then draws the car and the hooked thing
 * together. WinchRig builds the scene: a car, a box to hook, a camera, the reel and stop buttons,
 * sound and scripted input. A test arms the winch with CanAttach, aims and clicks through
 * TapTowards, and starts the pull by sending a pointer into Reel; arming has to come before the
 * tap. Results are read from the winch's state, the cable's length, the log and the count of stop
 * clicks.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class WinchTests
{
    sealed class WinchRig : IDisposable
    {
        public readonly CarRig Rig = new();
        public readonly WinchLogic Winch;
        public readonly EventTrigger Reel;
        public readonly ScriptedInput Input;
        /// <summary>
        /// Raised by the stop button's onClick. The tests never click that button themselves, so a
        /// count of 1 shows that the winch fired it when letting go.
        /// </summary>
        public int stops;
        readonly Camera cam;

        public WinchRig(float anchorZ, float anchorY = 1f)
        {
            Rig.Spawn();
            Rig.Manager();
            var anchor = new SceneObject("Anchor");
            anchor.transform.position = new Vector3(0, anchorY, anchorZ);
            // The near face lies at anchorZ − 0.5 and the sides at x = ±1.5. At the default height
            // the box reaches from 0 to 2; at anchorY = 8 it hangs from 7 to 9.
            anchor.AddComponent<BoxCollider>().size = new Vector3(3, 2, 1);
            var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
            cam = camObj.AddComponent<Camera>();
            var drag = new SceneObject("Reel");
            drag.AddComponent<Button>();
            Reel = drag.AddComponent<EventTrigger>();
            var stop = new SceneObject("Stop").AddComponent<Button>();
            stop.onClick.AddListener(() => stops++);
            var w = new SceneObject("Winch");
            // Kept inactive while components and references go in, so that the line, buttons and
            // mask are already in place when the winch becomes active.
            w.SetActive(false);
            w.AddComponent<LineRenderer>();
            Winch = w.AddComponent<WinchLogic>();
            Winch.dragButton = drag.GetComponent<Button>();
            Winch.stopButton = stop;
            // The mask takes in every layer but number 9.
            Winch.inputMask = new LayerMask(~(1 << 9));
            w.SetActive(true);
            // The level's sound manager, with the winch's clip.
            var sounds = new SceneObject("Sounds");
            var audio = sounds.AddComponent<AudioManager>();
            audio.source = sounds.AddComponent<SoundSource>();
            audio.clips = [SoundClip.Load("Sounds/hydraulic")];
            Input = ScriptedInput.Install();
            Rig.Game.Step();
        }

        /// <summary>Taps the middle of the screen with the camera looking from the car at a point.</summary>
        public void TapTowards(Vector3 point)
        {
            cam.transform.position = Rig.Car.transform.position + new Vector3(0, 1.5f, 0);
            cam.transform.LookAt(point);
            // The engine's Input is written in full because the rig's field of the same name hides
            // it here. LookAt has put the point in the centre of the view, so a click there aims
            // straight at it.
            Input.mousePosition = TaigaEngine.Input.screenSize / 2;
            Input.SetMouseButton(0, true);
            // One step with the button down and one with it up make a full click, so each tap
            // moves the game on by two steps.
            Rig.Game.Step();
            Input.SetMouseButton(0, false);
            Rig.Game.Step();
        }

        public float Distance => Vector3.Distance(WinchPoint, Winch.HookPoint);
        public Vector3 WinchPoint => Rig.Car.transform.Find("PlayerWinch")!.position;

        public void Dispose()
        {
            // The input device is set for the whole engine, so the scripted one has to be taken
            // out or it would outlive this rig.
            TaigaEngine.Input.UseDevice(null);
            Rig.Dispose();
        }
    }

    [Fact]
    public void HookedAndReeling_PullsTheCarAtPointEightUnitsASecond_ThenStopsUnderTwo()
    {
        using var w = new WinchRig(anchorZ: 12);
        w.Winch.CanAttach(true);
        using var log = Log.Capture();
        w.TapTowards(new Vector3(0, 1, 12));
        Assert.True(w.Winch.Attached);
        Assert.True(log.Contains("The Winch's been attached to Anchor"));
        Assert.False(log.Contains("Correction"));

        // No exit event follows, so the reel goes on pulling through both halves of the test.
        w.Reel.OnPointerEnter(new PointerEventData());
        var start = w.Rig.Car.transform.position;
        float d0 = w.Distance;
        w.Rig.Seconds(2);
        var moved = w.Rig.Car.transform.position - start;
        // 0.8 units a second for 2 seconds is 1.6, with 0.1 allowed either way. The cable must
        // shorten by as much as the car travels, since this anchor has no Rigidbody and cannot
        // give.
        Assert.InRange(moved.Z, 1.5f, 1.7f);
        Assert.InRange(d0 - w.Distance, 1.5f, 1.7f);
        Assert.Contains("hydraulic", SoundLog.Started);
        Assert.True(w.Rig.Body.velocity.Length() < 0.9f);

        w.Rig.StepUntilStopped(() => !w.Winch.Attached, 20);
        Assert.False(w.Winch.Attached);
        Assert.Equal(1, w.stops);
        // HookPoint can still be read after the release, so the remaining gap is measured against
        // the limit of 2.
        Assert.InRange(w.Distance, 1.9f, 2.05f);
    }

    [Fact]
    public void HookedOnABodyThatMoves_ReelingPullsItToTheCar_AndTheHookRidesOnIt()
    {
        using var w = new WinchRig(anchorZ: 14);
        // The anchor is loose: a heavy block on the ground, as a stuck trailer is.
        var block = SceneObject.Find("Anchor")!;
        var body = block.AddComponent<Rigidbody>();
        body.mass = 600;
        // Lets the block settle before its position is used as the aim.
        w.Rig.Seconds(1);
        w.Winch.CanAttach(true);
        w.TapTowards(block.transform.position);
        Assert.True(w.Winch.Attached);
        Assert.Equal(body, w.Winch.HookedBody);
        var car = w.Rig.Car.transform.position;
        var from = block.transform.position;
        float d0 = w.Distance;
        w.Reel.OnPointerEnter(new PointerEventData());
        w.Rig.Seconds(3);
        Assert.True(from.Z - block.transform.position.Z > 1.2f, $"the block came {from.Z - block.transform.position.Z} m");
        // With a loose body on the hook the roles change: the block comes, and the car may shift
        // by less than 0.3.
        Assert.True(Vector3.Distance(w.Rig.Car.transform.position, car) < 0.3f, "the car went to the block");
        Assert.InRange(d0 - w.Distance, 1.2f, 3f);
        // Gone from the world, it leaves the hook where it last was.
        var last = w.Winch.HookPoint;
        SceneObject.Destroy(block);
        w.Rig.Seconds(0.1f);
        Assert.Null(w.Winch.HookedBody);
        Assert.True(Vector3.Distance(w.Winch.HookPoint, last) < 0.1f);
    }

    [Fact]
    public void DrivingBeyondSeventyUnits_LetsGo_EvenWithoutReeling()
    {
        using var w = new WinchRig(anchorZ: 40);
        w.Winch.CanAttach(true);
        w.TapTowards(new Vector3(0, 1, 40));
        Assert.True(w.Winch.Attached);
        // From −40 to 40 is 80 units, past the limit of 70. The reel is not touched in this test,
        // so the length has to be checked without it.
        w.Rig.Car.transform.position = new Vector3(0, w.Rig.Car.transform.position.Y, -40);
        w.Rig.Seconds(0.2f);
        Assert.False(w.Winch.Attached);
        Assert.Equal(1, w.stops);
    }

    [Fact]
    public void ATapThatMissesKeepsItArmed_AndAHookInTheAirIsLowered()
    {
        using var w = new WinchRig(anchorZ: 20, anchorY: 8f);
        w.Winch.CanAttach(true);
        w.TapTowards(new Vector3(30, 60, 20));
        Assert.False(w.Winch.Attached);
        using var log = Log.Capture();
        // CanAttach is not called again, so a hook here proves that the miss left the winch armed.
        w.TapTowards(new Vector3(0, 8, 20));
        Assert.True(w.Winch.Attached);
        Assert.True(log.Contains("Correction"));
        // The tap can strike the box between 7 and 9 and the hook is set 2.5 lower, which gives
        // 4.5 to 6.5, with 0.01 to spare at each end.
        Assert.InRange(w.Winch.HookPoint.Y, 8f - 2.5f - 1.01f, 8f - 2.5f + 1.01f);
    }

    [Fact]
    public void AClickOnTheGroundBesideAnAnchor_HooksTheAnchor_AndOpenGroundSaysSo()
    {
        using var w = new WinchRig(anchorZ: 12);
        var notice = new SceneObject("WinchNotice");
        notice.SetActive(false);
        w.Winch.notice = notice.AddComponent<Text>();
        w.Winch.CanAttach(true);
        using var log = Log.Capture();

        // Open ground well away from the anchor: nothing holds there, the winch stays armed and says so.
        w.TapTowards(new Vector3(-12, 0, 12));
        Assert.False(w.Winch.Attached);
        Assert.True(notice.activeSelf);
        Assert.Equal("Nothing to hook there: click a tree or a post.", w.Winch.notice.text);

        // Just past the anchor's edge the ray meets the ground; the anchor the player aimed at is hooked.
        w.TapTowards(new Vector3(2.0f, 0, 12));
        Assert.True(w.Winch.Attached);
        Assert.True(log.Contains("The Winch's been attached to Anchor"));
        Assert.False(log.Contains("attached to Ground"));
    }
}
