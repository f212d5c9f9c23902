/*
 * Checks the camera by moving the car, the pointer or the scenery and measuring where the camera
 * ends up a few frames later. xUnit makes a new instance of the class for each test, so each one
 * gets its own ForestPlay, past the start hold, and Dispose closes it. Car, Cam and Views look
 * their objects up on each use and so follow the running level.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

/// <summary>The level's camera views as a player uses them: every view follows the car, the orbit view turns by hand, the chase view keeps the car in sight.</summary>
public sealed class LevelCameraTests : IDisposable
{
    readonly ForestPlay play = new();
    TestGame game => play.Game;
    ScriptedInput input => play.Input;

    public void Dispose() => play.Dispose();

    static Transform Car => GameManager.instance!.playerTransform!;
    static Transform Cam => Camera.main!.transform;
    static CarCameraManager Views => SceneObject.FindComponent<CarCameraManager>()!;

    [Fact]
    public void EveryView_FollowsTheCar()
    {
        for (int view = 0; view < CarCameraManager.ViewCount; view++)
        {
            // ChangeCamera moves on by one, so the count is set one short of the wanted view; for
            // view 0 that is -1.
            Views.cameraChangeCount = view - 1;
            Views.ChangeCamera();
            Assert.Equal(view, Views.currentView);
            game.Step(2);
            var before = Cam.position;
            Car.position += Car.forward * 20f;
            game.Step(3);
            float moved = Vector3.Distance(before, Cam.position);
            // The camera may trail behind the car, so 12 of the 20 m are enough after three
            // frames; a view that stays put fails.
            Assert.True(moved > 12f, $"view {view}: the camera moved {moved} m after the car moved 20 m");
            Assert.True(Vector3.Distance(Cam.position, Car.position) < 25f, $"view {view} is far from the car");
        }
    }

    [Fact]
    public void OrbitView_TurnsWithAMouseDrag_TheRightStickAndZoomsWithTheWheel()
    {
        // From 2, ChangeCamera goes to view 3, the orbit view.
        Views.cameraChangeCount = 2;
        Views.ChangeCamera();
        var orbit = SceneObject.FindComponent<OrbitCamera>()!;
        game.Step(2);
        float yaw = orbit.yaw;

        // A drag over open ground (the middle of the screen).
        input.mousePosition = new Vector2(640, 300);
        // The button goes down a frame before the pointer moves, so the drag has a starting point
        // to be measured from.
        input.SetMouseButton(0, true);
        game.Step();
        input.mousePosition = new Vector2(740, 300);
        game.Step();
        input.SetMouseButton(0, false);
        game.Step();
        // 100 pixels of drag turn the view by 30 degrees, 0.3 for each pixel.
        Assert.Equal(yaw + 30f, orbit.yaw, 1);

        input.gamepadConnected = true;
        input.SetGamepadAxis(GamepadAxis.RightX, -1f);
        game.Step(30);
        input.SetGamepadAxis(GamepadAxis.RightX, 0f);
        // The stick must undo the drag's 30 degrees and go further, ending below the yaw at the
        // start.
        Assert.True(orbit.yaw < yaw + 30f - 30f, $"the stick turned the view to {orbit.yaw}");

        float d = orbit.distance;
        input.Scroll(-4);
        game.Step(2);
        // Scrolling down moves the camera away: four notches must add more than 3 m.
        Assert.True(orbit.distance > d + 3f, $"the wheel zoomed to {orbit.distance} from {d}");
        // The view still looks at the car from where it is.
        var toCar = Vector3.Normalize(Car.position + Vector3.UnitY * orbit.heightKoef - Cam.position);
        Assert.True(Vector3.Dot(toCar, Cam.forward) > 0.99f);
    }

    [Fact]
    public void ChaseView_PullsInFrontOfAWallBetweenItAndTheCar()
    {
        game.Step(10);
        float free = Vector3.Distance(Cam.position, Car.position);
        var wall = new SceneObject("Wall");
        // The wall's centre is 4 m behind the car and the wall is 0.5 m thick, so its near face is
        // at 3.75 m. The limit of 4.2 m below leaves some room for the camera's height.
        wall.transform.position = Car.position - Car.forward * 4f + Vector3.UnitY * 2f;
        wall.transform.rotation = Car.rotation;
        wall.AddComponent<BoxCollider>().size = new Vector3(12, 8, 0.5f);
        game.Step(3);
        float blocked = Vector3.Distance(Cam.position, Car.position);
        Assert.True(blocked < 4.2f, $"the camera stayed {blocked} m away (free: {free} m) behind a wall 4 m back");
        SceneObject.Destroy(wall);
        // With the wall gone the camera gets 120 frames to return, and must end within 1 m of its
        // first distance.
        game.Step(120);
        Assert.InRange(Vector3.Distance(Cam.position, Car.position), free - 1f, free + 1f);
    }
}
