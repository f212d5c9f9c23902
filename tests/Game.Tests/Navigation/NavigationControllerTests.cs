/*
 * Checks route tracking and the arrow that points along the route. Rig creates the runtime, a
 * point graph, a camera, an arrow template, the controller and a player car, and its helpers let a
 * test name points by letter. A test calls Track, then imitates driving with Enter and Leave,
 * which call the points' trigger methods directly, and reads Route and ArrowTarget. Engine steps
 * matter only where the arrow turns or an object has to disappear.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;
using static Game.Tests.Navigation.LevelTestEngine;

namespace Game.Tests.Navigation;

public class NavigationControllerTests
{
    sealed class Probe : Collider;

    /// <summary>
    /// The engine is a field initialiser, so it runs before the constructor creates scene objects.
    /// Disposing the rig ends it.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly LevelTestEngine Engine = new();
        public readonly Dictionary<string, NavPoint> P;
        public readonly NavigationController Nav;
        public readonly SceneObject CameraObject;
        public readonly Probe Car;

        public Rig(string points, string links)
        {
            P = Graph(points, links);
            CameraObject = new SceneObject("Main Camera") { tag = "MainCamera" };
            CameraObject.AddComponent<Camera>();
            // The template's local position carries over to the arrow under the camera, apart from
            // the height: (0, 0, 3) ends up at (0, -1, 3) with the camera at the origin.
            var arrowTemplate = new SceneObject("Arrow");
            arrowTemplate.AddComponent<NavigationArrow>();
            arrowTemplate.transform.localPosition = new Vector3(0, 0, 3);
            Nav = new SceneObject("Navigation").AddComponent<NavigationController>();
            Nav.arrowTemplate = arrowTemplate;
            var car = new SceneObject("Car") { tag = "Player" };
            Car = car.AddComponent<Probe>();
        }

        public void Track(string route) => Nav.StartTracking(route.Split(',').Select(n => P[n]).ToList());
        public string Route => Names(Nav.currentPath);
        public string? ArrowTarget => Nav.arrow?.GetComponent<NavigationArrow>()?.CurrentTarget?.name;
        /// <summary>
        /// Without a collider given, the rig's own player car is used.
        /// </summary>
        public void Enter(string point, Collider? who = null) => P[point].OnTriggerEnter(who ?? Car);
        public void Leave(string point, Collider? who = null) => P[point].OnTriggerExit(who ?? Car);
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Five points stand 10 units apart on the x axis, with Side 30 units off that line. X and Y
    /// lie between the mission points A, B and C, and Side is a detour from X to C.
    /// </summary>
    const string Line = "A:0,0 X:10,0 B:20,0 Y:30,0 C:40,0 Side:20,30";
    const string LineLinks = "A-X X-B B-Y Y-C Side-C Side-X";

    [Fact]
    public void StartTracking_JoinsLegs_KeepingEachMissionPointOnce()
    {
        using var rig = new Rig(Line, LineLinks);

        // The legs are A to B and B to C. B ends one and begins the other, yet it must appear once
        // in the joined route.
        rig.Track("A,B,C");

        Assert.Equal("A,X,B,Y,C", rig.Route);
        Assert.Equal("A", rig.ArrowTarget);
        Assert.Same(rig.CameraObject.transform, rig.Nav.arrow!.transform.parent);
        Assert.Equal(new Vector3(0, -1, 3), rig.Nav.arrow.transform.position);
    }

    [Fact]
    public void StartTracking_TwoLinkedPoints_GivesJustThem()
    {
        using var rig = new Rig(Line, LineLinks);
        rig.Track("A,X");
        Assert.Equal("A,X", rig.Route);
        Assert.Equal("A", rig.ArrowTarget);
    }

    [Fact]
    public void StartTracking_WithAnUnreachableLeg_HoldsNoRoute()
    {
        // B has no outgoing link, so the leg from B to C fails although A to B works. The whole
        // route is dropped rather than cut short, and entering A afterwards must not bring it
        // back.
        using var rig = new Rig("A:0,0 B:10,0 C:20,0", "A>B C>B");
        using var log = Log.Capture();

        rig.Track("A,B,C");
        rig.Enter("A");

        Assert.Null(rig.Nav.currentPath);
        Assert.Null(rig.Nav.arrow);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "Navigation tracking not avaliable! Read debug logs for more info.");
    }

    [Fact]
    public void ReachingPoints_ShortensTheRoute_AndSkipsPassedOnes()
    {
        using var rig = new Rig(Line, LineLinks);
        rig.Track("A,B,C");

        rig.Enter("A");
        Assert.Equal("X,B,Y,C", rig.Route);
        Assert.Equal("X", rig.ArrowTarget);

        // X and B were never entered. Reaching Y, further along the route, removes them together
        // with Y itself.
        rig.Enter("Y");
        Assert.Equal("C", rig.Route);
        Assert.Equal("C", rig.ArrowTarget);
    }

    [Fact]
    public void ReachingAPointOffTheRoute_PlansAgainFromIt()
    {
        using var rig = new Rig(Line, LineLinks);
        rig.Track("A,B,C");

        // Side is not on the route, so a new one is planned from there to C. The two are linked
        // directly, and the point just reached is left out, which leaves only C.
        rig.Enter("Side");

        Assert.Equal("C", rig.Route);
        Assert.Equal("C", rig.ArrowTarget);
    }

    [Fact]
    public void ReachingTheDestination_KeepsPointingAtIt_UntilTrackingEnds()
    {
        using var rig = new Rig(Line, LineLinks);
        rig.Track("A,B,C");
        // Capturing begins after Track, so the log holds only what reaching the points writes.
        using var log = Log.Capture();

        rig.Enter("C");
        rig.Engine.Step();
        rig.Leave("C");
        // B is off the remaining route, but after the destination has been reached it must not
        // trigger a new plan.
        rig.Enter("B");

        Assert.Single(log.Entries, e => e.Message == "Reached to destination point! End tracking.");
        Assert.Equal("C", rig.Route); // the finish gate may be a few metres on
        Assert.Equal("C", rig.ArrowTarget);

        rig.Nav.EndTracking(); // the mission is over
        rig.Engine.Step();
        // Ending leaves an empty route, unlike a failed start, which leaves null. The step before
        // this gives the arrow's object time to leave the camera's children.
        Assert.Empty(rig.Nav.currentPath!);
        Assert.Null(rig.Nav.arrow);
        Assert.Empty(rig.CameraObject.transform.Children);
    }

    [Fact]
    public void APoint_ReportsOncePerVisit_AndOnlyForThePlayer()
    {
        using var rig = new Rig("A:0,0 B:10,0 C:20,0 D:30,0", "A-B B-C C-D");
        var reports = new List<string>();
        rig.Track("A,D");
        foreach (var p in rig.P.Values) p.SetPlayerReachedFunction(p2 => reports.Add(p2.name), "Player");
        var otherCar = new SceneObject("Trailer") { tag = "Player" }.AddComponent<Probe>();
        var stranger = new SceneObject("Cow").AddComponent<Probe>();

        // The first car's entry gives one report. The second car arrives while the first is still
        // inside and adds none, and when it leaves, the visit goes on. Only after the first car
        // has left does its next entry count as a new visit, so B is reported twice. The untagged
        // cow is ignored at both points.
        rig.Enter("B");
        rig.Enter("B", otherCar);
        rig.Enter("B", stranger);
        rig.Leave("B", otherCar);
        rig.Enter("B");
        rig.Leave("B");
        rig.Enter("B");
        rig.Enter("C", stranger);

        Assert.Equal(["B", "B"], reports);
    }

    [Fact]
    public void Arrow_TurnsAtMost80DegreesASecond_WithItsTipUp()
    {
        using var rig = new Rig("A:0,0 B:100,0", "A-B");
        // The arrow sits at x 0, z 3, so the target lies at a yaw of -90 degrees.
        rig.P["A"].transform.position = new Vector3(-100, 0, 3);   // straight to the arrow's left
        rig.Track("A,B");
        var arrow = rig.Nav.arrow!.transform;

        rig.Engine.Step(30);   // half a second
        float yawAfterHalf = MathF.Atan2(arrow.forward.X, arrow.forward.Z) * MathX.Rad2Deg;
        rig.Engine.Step(150);
        var forward = arrow.forward;

        // Half a second at 80 degrees a second gives a yaw of -40, and adding 40 should leave
        // almost nothing. The full turn takes 90 / 80, about 1.1 seconds, so it is over well
        // before frame 180.
        Assert.True(MathF.Abs(MathX.DeltaAngle(0f, yawAfterHalf) + 40f) < 0.5f, "yaw after half a second " + yawAfterHalf);
        Assert.True(Vector3.Normalize(MathX.ProjectOnPlane(forward, Vector3.UnitY)).X < -0.999f, $"forward {forward}");
        // The sine of the pitch is the forward vector's y, and the tip must stay raised by 25
        // degrees.
        Assert.InRange(MathF.Asin(forward.Y) * MathX.Rad2Deg, 24.9f, 25.1f);
    }

    [Fact]
    public void Arrow_UnderATurnedCamera_StillPointsAtTheTarget()
    {
        using var rig = new Rig("A:40,30 B:100,0", "A-B");
        // The arrow is a child of the camera, so this tilt and turn would carry over to it if its
        // direction were not worked out in world space.
        rig.CameraObject.transform.rotation = MathX.Euler(25, 130, 0);
        rig.CameraObject.transform.position = new Vector3(0, 5, 0);
        rig.Track("A,B");
        var arrow = rig.Nav.arrow!.transform;

        // Five seconds at 80 degrees a second allow 400 degrees, enough for a turn from any
        // starting direction.
        rig.Engine.Step(300);

        // Both directions are flattened onto the ground because the arrow keeps its own upward
        // tilt. A dot product above 0.999 means they differ by less than about 2.6 degrees.
        var want = Vector3.Normalize(MathX.ProjectOnPlane(rig.P["A"].transform.position - arrow.position, Vector3.UnitY));
        var flat = Vector3.Normalize(MathX.ProjectOnPlane(arrow.forward, Vector3.UnitY));
        Assert.True(Vector3.Dot(want, flat) > 0.999f, $"arrow {arrow.forward}, target direction {want}");
        Assert.InRange(MathF.Asin(arrow.forward.Y) * MathX.Rad2Deg, 24.9f, 25.1f);
    }
}
