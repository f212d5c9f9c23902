using TaigaEngine;

/// <summary>
/// Makes a car from its template and tunes it from its catalogue record: the one way the level and the test
/// track set the player's car up, so a car drives the same on both.
/// </summary>
public sealed class CarSetup
{
    /// <summary>The made template.</summary>
    public SceneObject root { get; }
    public CarView view { get; }
    /// <summary>The object the physics moves (the view's body, or the template itself).</summary>
    public SceneObject body { get; }
    public CarController? controller { get; }
    public OffroadCarController? offroad { get; }

    CarSetup(SceneObject root, CarView view, SceneObject body, CarController? controller, OffroadCarController? offroad)
    {
        this.root = root;
        this.view = view;
        this.body = body;
        this.controller = controller;
        this.offroad = offroad;
    }

    /// <summary>
    /// The car of that type, tuned from <paramref name="info"/> when given, its aids and gear box wired to the level's
    /// buttons when there is a level. Null, with the reason in the log, when the template is missing or not a car.
    /// </summary>
    public static CarSetup? Make(CarType type, CarInfo? info, GameManager? level)
    {
        var path = "Cars/" + type;
        if (Resources.LoadTemplate(path) == null)
        {
            Log.Error("There is no car template {0}", path);
            return null;
        }
        var root = SceneObject.Instantiate(path);
        var view = root.GetComponent<CarView>() ?? root.GetComponentInChildren<CarView>(true);
        if (view == null)
        {
            Log.Error("The car template {0} has no CarView", path);
            SceneObject.Destroy(root);
            return null;
        }
        var body = view.view ?? view.sceneObject;
        body.SetActive(true);
        var controller = body.GetComponent<CarController>() ?? body.GetComponentInChildren<CarController>(true) ?? body.GetComponentInParent<CarController>();
        if (controller != null)
        {
            controller.enabled = true;
            if (info != null)
            {
                controller.engineTorque = info.EngineTorque;
                controller.brakeTorque = info.BrakeTorque;
            }
        }

        var tow = root.GetComponentInChildren<TowGear>(true);
        if (tow != null && level != null)
        {
            tow.gearBoxButton = level.gearBoxButton;
            tow.gearBoxScrollbar = level.gearBoxScrollbar;
        }
        var offroad = controller?.GetComponent<OffroadCarController>() ?? root.GetComponentInChildren<OffroadCarController>(true);
        if (offroad != null && controller != null)
            offroad.Init(level?.lowOnButton, level?.lowOffButton, level?.diffLockOnButton, level?.diffLockOffButton, controller.engineTorque, controller.maxspeed);

        foreach (var ps in body.GetComponentsInChildren<ParticleSystem>(true)) ps.sceneObject.SetActive(true);
        var setup = new CarSetup(root, view, body, controller, offroad);
        setup.Fit(type);
        if (level != null) setup.Join(level);
        return setup;
    }

    /// <summary>The object the physics moves, which everyone follows.</summary>
    public Transform driven => controller != null ? controller.transform : body.transform;

    // What every driven car carries beside its template: it breaks trees, wears from hard knocks, lights its lamps,
    // casts its soft shadow and leaves ruts; it carries a load on its bed or roof rack.
    void Fit(CarType type)
    {
        var o = driven.sceneObject;
        if (o.GetComponent<CargoBed>() == null) o.AddComponent<CargoBed>().Fit(type);
        if (o.GetComponent<ObjectBreaker>() == null) o.AddComponent<ObjectBreaker>();
        if (o.GetComponent<CarWear>() == null) o.AddComponent<CarWear>();
        if (o.GetComponent<CarLights>() == null) o.AddComponent<CarLights>();
        if (o.GetComponent<BlobShadow>() == null) o.AddComponent<BlobShadow>().radius = 2.3f;
        if (o.GetComponent<WheelRuts>() == null) o.AddComponent<WheelRuts>();
        TowHitch.Fit(o);
    }

    /// <summary>The follow camera and the orbit views look at this car.</summary>
    public static void PointCameras(Transform car)
    {
        var cam = SceneObject.FindComponent<CarCamera>();
        if (cam != null) cam.playerCar = car;
        foreach (var orbit in SceneObject.FindComponents<OrbitCamera>(true)) orbit.target = car;
    }

    // The level drives this car from now on: its references, cameras, sounds, edge and water, buttons and steering.
    void Join(GameManager level)
    {
        var t = driven;
        level.playerCar = view;
        level.Vehicle = controller;
        level.carController = offroad;
        level.playerTransform = t;

        var breaker = t.GetComponent<ObjectBreaker>();
        if (breaker != null) breaker.winchButtonClose = SceneObject.FindComponent<WinchLogic>()?.stopButton;
        // The level built its edge and water as it started; they watch whichever car it drives now.
        if (SceneObject.FindComponent<WorldEdge>() is { } edge) edge.car = t;
        if (SceneObject.FindComponent<WaterSurfaces>() is { } water) water.car = t;

        PointCameras(t);

        // The car's sounds ride on it, so they are heard from where it is.
        if (controller != null) level.engineSound?.Attach(controller);
        foreach (var source in new[] { level.MudAudioSource, level.SplashAudioSource })
            if (source != null) source.transform.SetParent(t, false);

        // A new car starts with both aids off.
        level.lowOnButton?.SetActive(false);
        level.lowOffButton?.SetActive(true);
        level.diffLockOnButton?.SetActive(false);
        level.diffLockOffButton?.SetActive(true);
        level.ApplySteering(PlayerData.steeringType);
    }
}
