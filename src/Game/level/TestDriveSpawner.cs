using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// Puts a car on a test ground: the level's car when the game manager made one, otherwise a car of
/// <see cref="carType"/> tuned from the car catalogue. Page Up / Page Down (gamepad bumpers) change the car,
/// R (gamepad Back) puts it back at the start, L and K (gamepad A and X) switch low gear and the diff lock,
/// G (gamepad B) flips forwards and reverse.
/// </summary>
public class TestDriveSpawner : Component
{
    public CarType carType = CarType.UAZ_stock;
    /// <summary>Bodies that should know the car they follow (trailers).</summary>
    public KostilBody[] trailers = [];
    /// <summary>A line of text with the car's name, speed, gear and aids.</summary>
    public Text? hud;

    CarInformation? catalogue;
    SceneObject? car;
    bool ownCar;
    Vector3 start;
    Quaternion startRotation;

    public override void OnFirstFrame()
    {
        start = transform.position;
        startRotation = transform.rotation;
        catalogue = PlayerData.carInformation.carInfo.Count > 0 ? PlayerData.carInformation : Resources.Load<CarInformation>("Data/CarInfo");
        var gm = GameManager.instance;
        if (gm != null && gm.playerCar != null)
        {
            car = gm.playerTransform != null ? gm.playerTransform.sceneObject : gm.playerCar.sceneObject;
            carType = gm.playerCar.type;
            Place(car);
            Link();
        }
        else Spawn();
    }

    /// <summary>The car changes to the next one of the ten.</summary>
    public void NextCar() => Change(1);

    public void PreviousCar() => Change(-1);

    void Change(int step)
    {
        int n = Enum.GetValues<CarType>().Length;
        carType = (CarType)(((int)carType + step + n) % n);
        Spawn();
    }

    /// <summary>Back to the start, still and upright; the game's time runs again.</summary>
    public void Respawn()
    {
        Time.timeScale = 1f;
        if (car == null) { Spawn(); return; }
        Place(car);
    }

    void Place(SceneObject c)
    {
        c.transform.SetPositionAndRotation(start, startRotation);
        var rb = c.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.velocity = Vector3.Zero;
        rb.angularVelocity = Vector3.Zero;
    }

    void Spawn()
    {
        Time.timeScale = 1f;
        var setup = CarSetup.Make(carType, catalogue?.GetCarOfType(carType), GameManager.instance);
        if (setup == null) return;
        // Made first, so the level's sounds ride on the new car before the old one goes.
        if (car != null && ownCar) SceneObject.DestroyImmediate(car);
        else if (car != null) car.SetActive(false);
        car = setup.root;
        ownCar = true;
        Place(car);
        Link();
    }

    void Link()
    {
        if (car == null) return;
        // Without a level nobody else points the cameras at the car.
        if (GameManager.instance == null) CarSetup.PointCameras(car.transform);
        var rb = car.GetComponent<Rigidbody>();
        foreach (var t in trailers)
            if (t != null) t.carRigidbody = rb;
    }

    public override void OnFrame()
    {
        if (Input.GetKeyDown(Key.PageDown) || Input.GetGamepadButtonDown(GamepadButton.DpadRight)) NextCar();
        if (Input.GetKeyDown(Key.PageUp) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft)) PreviousCar();
        // The level's bindings where they overlap: low gear, diff lock, forwards/reverse.
        if (Input.GetKeyDown(Key.Backspace) || Input.GetGamepadButtonDown(GamepadButton.Back)) Respawn();
        var offroad = car != null ? car.GetComponent<OffroadCarController>() : null;
        if (offroad != null)
        {
            if (InputBindings.Down(InputActions.LowGear)) offroad.LowGear();
            if (InputBindings.Down(InputActions.DiffLock)) offroad.DiffLock();
        }
        if (InputBindings.Down(InputActions.Direction)) GameManager.instance?.gearBoxButton?.Press();
        ShowHud(offroad);
    }

    void ShowHud(OffroadCarController? offroad)
    {
        if (hud == null || car == null) return;
        var rcc = car.GetComponent<CarController>();
        if (rcc == null) return;
        string gear = rcc.reverse ? "R" : (rcc.currentGear + 1).ToString(CultureInfo.InvariantCulture);
        hud.text = string.Format(CultureInfo.InvariantCulture, "{0}   {1:0} km/h   gear {2}{3}{4}{5}", catalogue?.GetCarOfType(carType)?.name ?? carType.ToString(),
            rcc.speed, gear, rcc.automaticGear ? " auto" : "", rcc.diffLock ? "   DIFF LOCK" : "", offroad != null && offroad.inDirt ? "   MUD" : "");
    }
}
