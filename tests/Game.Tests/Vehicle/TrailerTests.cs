/*
 * Drives cars with trailers and checks hitching, towing, jack-knifing, sinking, the stuck hint,
 * the autopilot, the hitch button and the winch. Most tests go through TrailerRun, which loads the
 * first level with scripted input and a captured log, and clears the input device when disposed;
 * the descent and the test of each car's hitch use the barer CarRig. Two measures recur: the
 * distance from the trailer's eye to the hitch's world point, which shows whether the joint holds,
 * and the hitch angle, which shows how far the drawbar has swung. Much of the state is static,
 * such as GameManager.instance and LaunchOptions.Current, so a run must be disposed before the
 * next one starts.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

/// <summary>Trailers in the first level: hitched at the start with --trailer (or loose), driven with scripted keys.</summary>
public class TrailerTests
{
    /// <summary>A returning player in the first level with a trailer (or none), the car settled after its hold.</summary>
    sealed class TrailerRun : IDisposable
    {
        /// <summary>
        /// Initialised before the constructor body runs, so the launch option and the profile are
        /// added to a game that already exists.
        /// </summary>
        public TestGame Game { get; } = new();
        public ScriptedInput Input { get; }
        public LogCapture Log { get; }

        /// <summary>
        /// The trailer option and the profile have to be in place before the level loads.
        /// whileSettling runs ten frames in, still inside the opening hold, for tests that disturb
        /// the car or the screen before the trailer is settled.
        /// </summary>
        public TrailerRun(string? trailer, Action? whileSettling = null)
        {
            Log = TaigaEngine.Log.Capture();
            Input = ScriptedInput.Install();
            if (trailer != null) LaunchOptions.Current = LaunchOptions.Current.With(TrailerHitch.TrailerOption, trailer);
            new SceneObject("Profile").AddComponent<PlayerData>();
            Game.Load("Level_Forest");
            // Marking each tutorial step as seen is what makes this a returning player. The step
            // names come from the level's own controller, so this can only follow the load.
            foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
            if (whileSettling != null)
            {
                Game.Step(10);
                whileSettling();
            }
            Game.Step(130);
        }

        public Transform Car => GameManager.instance!.playerTransform!;
        public TowHitch Hitch => Car.GetComponent<TowHitch>()!;
        /// <summary>
        /// Searched for at each call; null when the scene has no trailer. With more than one in the
        /// scene, keep the reference you were given instead.
        /// </summary>
        public Trailer? Trailer => SceneObject.FindComponent<Trailer>();

        /// <summary>Holds the keys for so many frames, then lets them go.</summary>
        public void Hold(int frames, params Key[] keys)
        {
            // No frame is stepped after the release, so the game first sees the keys up on the
            // caller's next step.
            foreach (var k in keys) Input.SetKey(k, true);
            Game.Step(frames);
            foreach (var k in keys) Input.SetKey(k, false);
        }

        public void Dispose()
        {
            // The full name is needed because this class's own Input property hides the engine's.
            // The device is shared, so left installed it would go on feeding later tests.
            TaigaEngine.Input.UseDevice(null);
            Log.Dispose();
            Game.Dispose();
        }
    }

    /// <summary>
    /// Distance over the ground with height left out: (0, 5, 0) to (3, 0, 4) gives 5. Settling on
    /// the springs or a slope then does not count as travel.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    public static TheoryData<string> Templates() => [.. TrailerHitch.Templates];

    /// <summary>
    /// Bounces each trailer template over three logs, then turns, and checks that the joint held
    /// throughout and the trailer ended up behind the car.
    /// </summary>
    [Theory]
    [MemberData(nameof(Templates))]
    public void Trailer_FollowsATurningCar_AndStaysHitchedOverBumps(string template)
    {
        using var run = new TrailerRun(template);
        var trailer = run.Trailer!;
        Assert.True(trailer.Hitched);
        Assert.True(run.Log.Contains("Trailer hitched: " + template));
        // A row of logs across the way ahead, each standing 15 cm out of the ground, to bounce over.
        var car = run.Car;
        for (int i = 0; i < 3; i++)
        {
            // The logs lie 8, 13 and 18 m ahead, so the car has met them before the turn begins.
            var at = car.position + car.forward * (8f + 5f * i);
            // Cast from 5 m above to find the ground under each log; the mask leaves out layer 9.
            Assert.True(Physics.Raycast(at + Vector3.UnitY * 5f, -Vector3.UnitY, out var ground, 20f, ~(1 << 9)));
            var bump = new SceneObject("Bump" + i);
            // The box is 0.4 m high, so its centre goes 0.05 m under the ground for its top to
            // stand 0.15 m above it.
            bump.transform.position = ground.point + new Vector3(0, 0.15f - 0.2f, 0);
            bump.transform.rotation = car.rotation;
            bump.AddComponent<BoxCollider>().size = new Vector3(6f, 0.4f, 0.4f);
        }
        var start = trailer.transform.position;
        // Rattles from settling are already in the count, so only the rise from here shows what
        // the bumps did.
        int rattles = trailer.Rattles;
        float worst = 0;
        run.Input.SetKey(Key.W, true);
        for (int i = 0; i < 300; i++)
        {
            // 200 frames straight over the logs, 60 with the wheel turned, then 40 straight to let
            // the trailer swing in again.
            if (i == 200) run.Input.SetKey(Key.D, true);
            if (i == 260) run.Input.SetKey(Key.D, false);
            run.Game.Step();
            // Taken each frame, since the eye could leave the hitch on a bump and be back by the
            // end.
            worst = MathF.Max(worst, Vector3.Distance(trailer.EyePosition, run.Hitch.WorldPoint));
        }
        run.Input.ReleaseAll();
        Assert.Null(Physics.failure);
        Assert.True(trailer.Hitched);
        Assert.True(worst < 0.25f, $"the eye came {worst} m off the hitch");
        Assert.True(trailer.Rattles > rattles, "the bumps made no rattle");
        Assert.True(Flat(trailer.transform.position, start) > 10f, $"the trailer came only {Flat(trailer.transform.position, start)} m");
        // It follows: behind the car, upright, its drawbar at an angle the hitch allows.
        Assert.True(Vector3.Dot(trailer.transform.position - car.position, car.forward) < 0f);
        Assert.True(trailer.transform.up.Y > 0.8f, $"the trailer tipped over: up {trailer.transform.up} at {trailer.transform.position}, the car at {car.position}");
        // The swing limit gives a little under load, hence 5° of allowance beyond the stop.
        Assert.True(trailer.HitchAngle < trailer.swingDegrees + 5f);
        // A dot product of 0.3 is an angle of about 72° between the two headings.
        Assert.True(Vector3.Dot(car.forward, trailer.transform.forward) > 0.3f, "the trailer does not point after the car");
    }

    /// <summary>
    /// Walks the key through its cases in order: unhitch, refuse out of reach, hitch again in
    /// reach. Each stage starts from where the last one left the car.
    /// </summary>
    [Fact]
    public void HitchKey_Unhitches_ThenHitchesAgain_OnlyInReach()
    {
        using var run = new TrailerRun("LogTrailer");
        var trailer = run.Trailer!;
        run.Input.Tap(Key.H);
        run.Game.Step(2);
        Assert.False(trailer.Hitched);
        Assert.True(run.Log.Contains("Trailer unhitched: LogTrailer"));
        Assert.True(HintShown(), "no hint with the eye at the hitch");
        // Away from it: the trailer stays, the key does nothing, no hint.
        run.Hold(120, Key.W);
        run.Hold(60, Key.S);
        // Checks the set-up: unless the car has really left the trailer's reach, the key doing
        // nothing would prove nothing.
        Assert.True(trailer.Reach(run.Hitch) > TrailerHitch.ReachMetres, $"only {trailer.Reach(run.Hitch)} m away");
        Assert.False(HintShown());
        run.Input.Tap(Key.H);
        run.Game.Step(2);
        Assert.False(trailer.Hitched);
        // Back to within reach of the eye: the key hitches it again.
        var h = run.Hitch;
        var back = trailer.EyePosition - h.WorldPoint;
        back.Y = 0;
        // Moves the car along the flat line to the eye and stops 0.6 m short: from 5 m away the
        // factor is 0.88, a move of 4.4 m. Height is zeroed above so the car is not lifted off or
        // pushed into the ground.
        run.Car.position += back * (1f - 0.6f / back.Length());
        // Setting the position leaves the speed as it was, and the car could roll out of reach
        // again before the key is tapped.
        run.Car.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        run.Game.Step(2);
        Assert.True(trailer.Reach(h) <= TrailerHitch.ReachMetres, $"{trailer.Reach(h)} m");
        Assert.True(HintShown());
        run.Input.Tap(Key.H);
        run.Game.Step(2);
        Assert.True(trailer.Hitched, string.Join("\n", run.Log.Entries.Where(e => e.Message.Contains("railer", StringComparison.Ordinal)).Select(e => e.Message)) + $" reach {trailer.Reach(h)} scale {Time.timeScale}");
        // Two in all: one from the level's start and one from the key, so the refused tap in
        // between logged none.
        Assert.Equal(2, run.Log.Entries.Count(e => e.Message == "Trailer hitched: LogTrailer"));
        Assert.True(Vector3.Distance(trailer.EyePosition, h.WorldPoint) < 0.1f);
        Assert.False(HintShown());
    }

    [Fact]
    public void ATrailerTurnedPastItsStop_IsNotHitched_AndTheHintSaysToLineUp()
    {
        using var run = new TrailerRun("LogTrailer");
        var trailer = run.Trailer!;
        run.Input.Tap(Key.H);
        run.Game.Step(2);
        // Swung round about its eye, square across the car's rear.
        var eye = trailer.EyePosition;
        // Turning about the eye keeps the eye where it was, within reach, so the angle is the only
        // thing left to refuse the hitch.
        trailer.transform.RotateAround(eye, Vector3.UnitY, 85f);
        trailer.Rigidbody!.velocity = Vector3.Zero;
        run.Game.Step(2);
        Assert.True(trailer.Reach(run.Hitch) <= TrailerHitch.ReachMetres);
        Assert.True(HintShown());
        Assert.Contains("line up", TrailerHitch.instance!.HintText, StringComparison.Ordinal);
        run.Input.Tap(Key.H);
        run.Game.Step(2);
        Assert.False(trailer.Hitched);
        Assert.True(run.Log.Contains("too far round to hitch"));
        Assert.Null(Physics.failure);
    }

    /// <summary>
    /// The rescue moves the car in one jump, and the trailer has to come with it without the joint
    /// tearing or flinging it.
    /// </summary>
    [Fact]
    public void ARescuedCar_BringsItsTrailerAlong()
    {
        using var run = new TrailerRun("FlatbedTrailer");
        var trailer = run.Trailer!;
        // Driven with the wheel turned, so the trailer is at an angle and the car is away from its
        // start when the rescue comes.
        run.Hold(150, Key.W, Key.A);
        var before = run.Car.position;
        SceneObject.FindComponent<RescueCar>()!.Rescue();
        Assert.True(Flat(run.Car.position, before) > 3f, "the rescue did not move the car");
        float worst = 0;
        // Watched for a second after the jump, since a badly placed trailer would show as a gap or
        // a kick while the joint pulls it in.
        for (int i = 0; i < 60; i++)
        {
            run.Game.Step();
            worst = MathF.Max(worst, Vector3.Distance(trailer.EyePosition, run.Hitch.WorldPoint));
        }
        Assert.True(trailer.Hitched);
        Assert.True(worst < 0.2f, $"the eye came {worst} m off the hitch");
        Assert.True(trailer.HitchAngle < 10f);
        Assert.True(trailer.transform.up.Y > 0.9f);
        Assert.True(trailer.Rigidbody!.velocity.Length() < 3f, "the trailer was flung");
    }

    [Fact]
    public void ACarTurnedWhileItSettles_GetsItsTrailerStraightBehindIt()
    {
        using var run = new TrailerRun("LogTrailer", () =>
        {
            // As the level does when the route starts off to one side.
            var car = GameManager.instance!.playerTransform!;
            var aside = new SceneObject("Aside").transform;
            // Thirty metres straight out to the right, so facing it is a turn of about 90°. A
            // trailer left on the old heading would be far beyond the 5° allowed below.
            aside.position = car.position + car.right * 30f;
            GameManager.instance!.UpdateRotation(aside);
        });
        var trailer = run.Trailer!;
        Assert.True(trailer.Hitched);
        Assert.True(trailer.HitchAngle < 5f, $"{trailer.HitchAngle}° off straight");
        Assert.True(Vector3.Distance(trailer.EyePosition, run.Hitch.WorldPoint) < 0.1f);
    }

    [Fact]
    public void TappingTheHint_Hitches()
    {
        using var run = new TrailerRun("FlatbedTrailer");
        run.Input.Tap(Key.H);
        run.Game.Step(2);
        Assert.False(run.Trailer!.Hitched);
        UiTest.TapOrThrow("TrailerHint");
        run.Game.Step(2);
        Assert.True(run.Trailer.Hitched);
        Assert.False(HintShown());
        // The last recorded event must be the hitch, so a tap on the hint leaves the same kind of
        // trace in the run for a replay or report to read.
        Assert.Equal(TrailerHitch.HitchEvent, GameManager.instance!.GetComponent<RunRecorder>()!.Run.events[^1].action);
    }

    /// <summary>
    /// True only when the hint is up and its text names the key as (H). With no TrailerHitch in the
    /// scene the pattern fails and the answer is false, not an exception.
    /// </summary>
    static bool HintShown() => TrailerHitch.instance is { HintShowing: true } t && t.HintText.Contains("(H)", StringComparison.Ordinal);

    [Fact]
    public void AHitchedTrailer_WeighsOnTheCar()
    {
        // Each call is a whole run, disposed before it returns, so both speeds come from the same
        // start and the same 150 frames of throttle.
        float Speed(string? trailer)
        {
            using var run = new TrailerRun(trailer);
            run.Hold(150, Key.W);
            return GameManager.instance!.Vehicle!.speed;
        }
        float alone = Speed(null), pulling = Speed("FlatbedTrailer");
        // Bounded on both sides: if the car alone makes 50 km/h, the pulling car must make between
        // 20 and 47.5. Too fast means the trailer weighs nothing, too slow that it drags like a
        // brake.
        Assert.True(pulling < alone * 0.95f, $"{pulling} km/h with the trailer, {alone} km/h without");
        Assert.True(pulling > alone * 0.4f, $"the trailer brakes the car: {pulling} km/h with it, {alone} km/h without");
    }

    /// <summary>
    /// Compares the drawbar's angle after a turn driving on with the angle after a longer turn in
    /// reverse, where the trailer should fold up to its stop but not through it.
    /// </summary>
    [Fact]
    public void ReversingWithTheWheelTurned_JackKnifes_WhereDrivingOnDoesNot()
    {
        using var run = new TrailerRun("LogTrailer");
        var trailer = run.Trailer!;
        run.Hold(60, Key.W, Key.D);
        float forward = trailer.HitchAngle;
        // Reverse alone first, to use up the forward speed before the wheel is turned.
        run.Hold(40, Key.S);
        run.Hold(240, Key.S, Key.D);
        Assert.True(trailer.Hitched);
        Assert.True(forward < 30f, $"{forward}° driving on");
        Assert.True(trailer.HitchAngle > 50f, $"only {trailer.HitchAngle}° reversing");
        Assert.True(trailer.HitchAngle < trailer.swingDegrees + 8f, $"the drawbar went through its stop: {trailer.HitchAngle}°");
        Assert.Null(Physics.failure);
    }

    [Fact]
    public void AMissionTrailer_StandsWhereTheMissionSays_AndComesBackOnRestart()
    {
        using var run = new TrailerRun("LogTrailer");
        var task = new Task { trailer = "FlatbedTrailer", trailerHitched = false, trailerAt = run.Car.position + run.Car.right * 8f };
        // The launch option is still set at this point, so the mission's FlatbedTrailer is passed
        // over.
        var loose = TrailerHitch.instance!.PlaceStartTrailer(task);
        // --trailer wins over the mission's: the run was asked for that one.
        Assert.Equal("LogTrailer", loose!.template);
        // Fresh options without the trailer entry let the mission decide. The data folder is
        // carried over so the run keeps its own files.
        LaunchOptions.Current = new LaunchOptions { DataDir = run.Game.DataDir, Headless = true };
        var flatbed = TrailerHitch.instance!.PlaceStartTrailer(task)!;
        Assert.Equal("FlatbedTrailer", flatbed.template);
        Assert.False(flatbed.Hitched);
        run.Game.Step(60);
        Assert.True(Flat(flatbed.transform.position, task.trailerAt) < 1.5f);
        // An unknown template name gives null and a logged error, not an exception.
        Assert.Null(TrailerHitch.instance!.PlaceStartTrailer(new Task { trailer = "Wagon" }));
        Assert.True(run.Log.Contains("There is no trailer Wagon", LogLevel.Error));

        // A restart makes the level again: --trailer's trailer is on the hitch once more.
        LaunchOptions.Current = LaunchOptions.Current.With(TrailerHitch.TrailerOption, "LogTrailer");
        var before = GameManager.instance!;
        before.Restart();
        // The old GameManager can still be the instance for some frames, so the wait is for a
        // different one and for a hitched trailer, up to 900 frames.
        Assert.True(run.Game.StepUntil(() => GameManager.instance is { } now && now != before && SceneObject.FindComponent<Trailer>() is { Hitched: true }, 900));
        // Exactly one: the trailers placed by hand above must have gone with the old level.
        Assert.Single(SceneObject.FindComponents<Trailer>());
    }

    // A hitched trailer in deep water drags the car under: the count starts as for the car itself, and unhitching
    // is a way out as driving out is.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ATrailerInDeepWater_SinksTheCar_UnlessUnhitchedInTime(bool unhitch)
    {
        using var run = new TrailerRun("LogTrailer");
        var gm = GameManager.instance!;
        Game.Tests.Missions.DeliveryTests.PondUnder(run.Trailer!);
        // A few frames for the water to be noticed and the count to start; unhitching before that
        // would not test the way out.
        run.Game.Step(5);
        Assert.True(run.Log.Contains("The car is sinking"), "the trailer went into deep water unnoticed");
        if (unhitch) Assert.True(TrailerHitch.instance!.Toggle());
        // Three seconds, long enough for a count that is still running to end in the lose screen.
        run.Game.Step(180);
        Assert.Equal(!unhitch, gm.lose_screen!.activeSelf);
        Assert.Equal(unhitch, run.Log.Contains("The car got out of the deep water in time"));
    }

    // The pedal held and no way on: a trailer bogged down behind a car on firm ground is the trailer's fault; a car
    // with its nose against a wall is not, trailer or no trailer.
    [Theory]
    [InlineData("the trailer is bogged down", true)]
    [InlineData("the car's nose is against a wall", false)]
    public void StuckWithATrailer_TheHintSaysToUnhitch_OnlyWhenTheTrailerHoldsTheCar(string situation, bool trailersFault)
    {
        using var run = new TrailerRun("LogTrailer");
        var trailer = run.Trailer!;
        if (trailersFault)
        {
            // Far too heavy and hard to roll for the car to pull, while the car itself keeps its
            // grip on firm ground.
            trailer.Rigidbody!.mass = 8000f;
            foreach (var w in trailer.GetComponentsInChildren<WheelCollider>()) w.rollingResistance = 5f;
        }
        else
        {
            var wall = new SceneObject("Wall");
            // The wall is 0.6 m thick and centred 3.2 m ahead of the car's origin, so its near
            // face is at 2.9 m.
            wall.transform.position = run.Car.position + run.Car.forward * 3.2f + new Vector3(0, 0.5f, 0);
            wall.transform.rotation = run.Car.rotation;
            wall.AddComponent<BoxCollider>().size = new Vector3(6f, 3f, 0.6f);
        }
        run.Input.SetKey(Key.W, true);
        // The throttle stays down for the whole wait, up to twelve seconds, because the hint is
        // for a driver who is trying to move.
        bool shown = run.Game.StepUntil(() => UiTest.IsShown("StuckPanel"), 60 * 12);
        run.Input.SetKey(Key.W, false);
        Assert.True(shown, situation + ": no hint");
        // Compared only up to the winch's opening bracket, so the key named after it is left open.
        // Against the wall a hint must still show, but not this one.
        Assert.Equal(trailersFault, UiTest.GetText("StuckText")!.StartsWith("Stuck? The trailer holds the car: UNHITCH (H) to drive on,\nor pull it out with the WINCH (", StringComparison.Ordinal));
        Assert.Equal(trailersFault, run.Log.Contains("Stuck hint: unhitch or winch the trailer"));
    }

    // Turned away from the road, the autopilot has to come round with the trailer on: without jack-knifing it.
    [Fact]
    public void Autopilot_FacingAwayWithATrailer_ComesRoundWithoutJackKnifing()
    {
        using var run = new TrailerRun("LogTrailer");
        var trailer = run.Trailer!;
        var nav = GameManager.instance!.navigationController!;
        // Multiplied from the left, so the half turn is about the world's upright axis whatever
        // the car's tilt.
        run.Car.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) * run.Car.rotation;
        // Has to follow the turn: the trailer still stands behind the old heading, which is now in
        // front of the car's nose.
        TrailerHitch.CarMoved();
        run.Game.Step(30);
        var next = nav.currentPath![0];
        // Degrees between the nose and the next point, either side alike: 0 is dead ahead, 180
        // right behind. In the car's own space a point at X -1, Z -1 gives 135.
        float Off() => MathF.Abs(MathF.Atan2(run.Car.InverseTransformPoint(next.transform.position).X, run.Car.InverseTransformPoint(next.transform.position).Z)) * 180f / MathF.PI;
        Assert.True(Off() > 110f, $"the next point is {Off()}° off the nose");
        SceneObject.FindComponent<Autopilot>()!.drive = true;
        float worst = 0f;
        bool round = run.Game.StepUntil(() =>
        {
            worst = MathF.Max(worst, trailer.HitchAngle);
            // Round once the path is used up, the first point has been passed, or it lies within
            // 30° of the nose. The empty path is tested first, as indexing it would throw.
            return nav.currentPath!.Count == 0 || nav.currentPath[0] != next || Off() < 30f;
        }, 60 * 30);
        Assert.True(round, $"the car did not come round: {Off()}° off, drawbar at {trailer.HitchAngle}°");
        Assert.True(trailer.Hitched);
        Assert.True(worst < 55f, $"the drawbar went to {worst}°");
    }

    // The dashboard's button does what the key does, for a player on the pad or the mouse: pressed where it shows,
    // or reached with the focus keys. It keeps clear of the lamps and the dashboard in any window and interface size.
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1280, 720, 1.5f)]
    [InlineData(800, 600, 1f)]
    [InlineData(800, 600, 1.5f)]
    public void HitchButton_UnhitchesAndHitches_WhereItShows_ClearOfTheLamps(int width, int height, float interfaceSize)
    {
        try
        {
            // The window and interface size are changed during the hold, so the layout has frames
            // to settle before anything is measured.
            using var run = new TrailerRun("LogTrailer", () =>
            {
                Canvas.screenSize = new Vector2(width, height);
                DisplaySettings.SetInterfaceSize(interfaceSize);
            });
            // The scripted pointer needs the same screen size as the canvas, or a tap would land
            // beside the button.
            run.Input.screenSize = Canvas.screenSize;
            var trailer = run.Trailer!;
            Assert.True(trailer.Hitched);
            Assert.True(UiTest.IsShown("HitchButton"), "no button while a trailer is pulled");
            Assert.Equal("UNHITCH", UiTest.GetText("HitchButton"));

            static Rect R(string name) => UiLayout.ScreenRect(SceneObject.Find(name)!);
            // Clear on one axis is enough, and touching edges count as apart: a right edge at 100
            // against a left edge at 100 passes.
            static bool Apart(Rect a, Rect b) => a.xMax <= b.x || b.xMax <= a.x || a.yMax <= b.y || b.yMax <= a.y;
            var button = R("HitchButton");
            Assert.True(button.x >= 0 && button.y >= 0 && button.xMax <= width && button.yMax <= height, $"the button hangs out of the window: {button}");
            // Elements that are missing or hidden are passed over, since they cannot be covered.
            foreach (var other in new[] { "Dashboard", "DamageLamps", "TrailerHint", "Compass" })
                if (SceneObject.Find(other) is { } o && o.activeInHierarchy) Assert.True(Apart(button, R(other)), $"the button lies over {other}");
            var label = SceneObject.Find("HitchButton")!.transform.Find("Label")!.sceneObject;
            var keys = SceneObject.Find("HitchButton")!.transform.Find("Key")!.sceneObject;
            Assert.True(Apart(UiLayout.ScreenRect(label), UiLayout.ScreenRect(keys)), "the label runs into the key names");

            UiTest.TapOrThrow("HitchButton");
            run.Game.Step(2);
            Assert.False(trailer.Hitched);
            // The label names what the next press will do, not the present state, so it changes
            // once the trailer is loose.
            Assert.Equal("HITCH", UiTest.GetText("HitchButton"));

            // The driving screen leaves the arrows to the car: a pad player works it with the button named on it.
            Assert.Equal(InputBindings.Hint(InputActions.Hitch), keys.GetComponent<Text>()!.text);
            run.Input.SetGamepadButton(GamepadButton.RightStick, true);
            run.Game.Step(1);
            run.Input.SetGamepadButton(GamepadButton.RightStick, false);
            run.Game.Step(2);
            Assert.True(trailer.Hitched);
        }
        finally
        {
            // The canvas size is static and would carry over to later tests, so it is put back
            // even when an assertion fails.
            Canvas.screenSize = new Vector2(1280, 720);
        }
    }

    [Fact]
    public void HitchButton_ShowsOnlyWithATrailerInReachOrOnTheHitch()
    {
        using var run = new TrailerRun(null);
        Assert.False(UiTest.IsShown("HitchButton"));
        // No place is given, and the test relies on the trailer then being put within reach of the
        // hitch.
        var loose = TrailerHitch.instance!.PlaceStartTrailer(new Task { trailer = "LogTrailer", trailerHitched = false })!;
        run.Game.Step(30);
        Assert.True(UiTest.IsShown("HitchButton"), "no button for a trailer in reach");
        Assert.Equal("HITCH", UiTest.GetText("HitchButton"));
        // Driven off, the trailer is out of reach.
        run.Hold(120, Key.W);
        Assert.False(loose.Hitched);
        Assert.False(UiTest.IsShown("HitchButton"));
    }

    [Fact]
    public void Winch_PullsAStuckTrailer_TowardsTheCar()
    {
        using var run = new TrailerRun("LogTrailer");
        run.Input.Tap(Key.H);
        run.Game.Step(2);
        var trailer = run.Trailer!;
        // Turned round to face the trailer, some way off.
        var car = run.Car;
        var to = trailer.transform.position - car.position;
        to.Y = 0;
        // Backs the car ten metres off along the flat line between the two, leaving cable to reel
        // in. LookAt then aims at the car's own height, so the nose stays level.
        car.position -= Vector3.Normalize(to) * 10f;
        car.LookAt(new Vector3(trailer.transform.position.X, car.position.Y, trailer.transform.position.Z));
        run.Game.Step(60);
        var winch = SceneObject.FindComponent<WinchLogic>()!;
        // A point on the trailer's side turned into a world position once; it does not move when
        // the trailer does.
        var side = trailer.transform.TransformPoint(new Vector3(0.91f, 1.025f, 0.2f));
        winch.HookAt(side);
        Assert.Equal(trailer.Rigidbody, winch.HookedBody);
        float before = Vector3.Distance(car.position, trailer.transform.position);
        var carAt = car.position;
        winch.Reel(true);
        run.Game.Step(240);
        winch.Reel(false);
        float after = Vector3.Distance(car.position, trailer.transform.position);
        Assert.True(before - after > 1.5f, $"the trailer came {before - after} m");
        // The gap closes whichever of the two moves, so the car must be shown to have stayed put.
        Assert.True(Flat(car.position, carAt) < 0.5f, "the car was pulled instead");
        // The cable's end rides on the trailer.
        Assert.True(Vector3.Distance(winch.HookPoint, side) > 1f);
    }

    // Down a one-in-five slope on part brake: the car's brakes hold it back, the trailer's own wheels brake nothing.
    [Theory]
    [MemberData(nameof(Templates))]
    public void OnADescent_TheTrailerPushesTheCar(string template)
    {
        // Runs the same descent with or without a trailer and returns the speed after four
        // seconds. The ground falls 0.2 for each unit of z, so from z = -100 the car starts 20 up
        // and rolls forward downhill.
        float SpeedDown(string? trailer)
        {
            using var rig = new CarRig((x, z) => -0.2f * z).Spawn(z: -100f);
            if (trailer != null)
            {
                var t = SceneObject.Instantiate("Templates/Level/" + trailer).GetComponent<Trailer>()!;
                var hitch = rig.Car.GetComponent<TowHitch>()!;
                // Placed first, so that the eye is at the hitch when Hitch joins them; the second
                // that follows lets the pair settle.
                t.PlaceBehind(hitch);
                Assert.True(t.Hitch(hitch));
                rig.Seconds(1);
            }
            // With the hold on, a car off the throttle would stand still on the slope and hide the
            // trailer's push.
            rig.Rcc.holdWhenIdle = false;
            rig.Rcc.throttleInput = 0f;
            rig.Rcc.brakeInput = 0.25f;
            rig.Seconds(4);
            Assert.Null(Physics.failure);
            return rig.Rcc.forwardSpeed;
        }
        float alone = SpeedDown(null), pushed = SpeedDown(template);
        Assert.True(pushed > alone + 3f, $"{pushed} km/h pushed by the {template}, {alone} km/h alone");
    }

    /// <summary>
    /// Taken from the enum itself, so a new car type is tested without a change here.
    /// </summary>
    public static TheoryData<CarType> Cars() => new(Enum.GetValues<CarType>());

    // Every car's hitch sits behind its body at drawbar height, and pulls a trailer that rides level, clear of the car.
    [Theory]
    [MemberData(nameof(Cars))]
    public void EveryCar_HasAHitch_ThatTowsALevelTrailer(CarType car)
    {
        using var rig = new CarRig().Spawn(car.ToString());
        var hitch = rig.Car.GetComponent<TowHitch>()!;
        var p = hitch.WorldPoint;
        float ground = rig.Ground.SampleHeight(p.X, p.Z);
        Assert.InRange(p.Y - ground, 0.45f, 0.95f);
        // The longest solid box is taken as the body; triggers are left out because they may reach
        // beyond it.
        var hull = rig.Car.GetComponents<BoxCollider>().Where(b => !b.isTrigger).MaxBy(b => b.size.Z)!;
        // The rear face is the centre less half the length: a box centred at 0.1 and 4 long ends
        // at -1.9, and the hitch must lie behind that.
        Assert.True(rig.Car.transform.InverseTransformPoint(p).Z < hull.center.Z - hull.size.Z / 2, "the hitch is inside the car");

        var trailer = SceneObject.Instantiate("Templates/Level/LogTrailer").GetComponent<Trailer>()!;
        trailer.PlaceBehind(hitch);
        Assert.True(trailer.Hitch(hitch));
        rig.Rcc.throttleInput = 0.6f;
        rig.Seconds(4);
        Assert.True(trailer.Hitched);
        Assert.True(rig.Rcc.speed > 10f, $"{car} makes only {rig.Rcc.speed} km/h with the trailer");
        // An up of 0.98 allows a lean of about 11°, enough to catch a hitch set too high or too
        // low.
        Assert.True(trailer.transform.up.Y > 0.98f, $"{car}'s trailer leans: up {trailer.transform.up}");
        Assert.True(trailer.HitchAngle < 5f);
        Assert.True(Vector3.Distance(trailer.EyePosition, hitch.WorldPoint) < 0.1f);
    }
}
