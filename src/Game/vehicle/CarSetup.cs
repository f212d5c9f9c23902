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
        return new CarSetup(root, view, body, controller, offroad);
    }
}
