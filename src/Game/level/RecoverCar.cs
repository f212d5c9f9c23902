using System.Numerics;
using TaigaEngine;

/// <summary>
/// Puts a car that lies on its side or roof back on its wheels where it is, facing the way it pointed, with the
/// bound "Recover" key or the button that shows while the car is down. It costs <see cref="price"/> gold, or in a
/// timed mission <see cref="timePenalty"/> seconds of the clock; the cost is asked first. A player short of gold,
/// or whose car is on its wheels, is told why nothing happened.
/// </summary>
public class RecoverCar : Component
{
    public int price = 100;
    public float timePenalty = 15f;
    /// <summary>The car's up axis below this height counts as lying on its side or roof.</summary>
    public float downUp = 0.5f;
    /// <summary>Shown while the car lies down, for a player without the key.</summary>
    public SceneObject? button;
    /// <summary>A line that says why the car was not put back.</summary>
    public NoticeLine? notice;
    public ConfirmPanel? confirm;

    public static RecoverCar? instance { get => RunRegistry.Instance<RecoverCar>(); private set => RunRegistry.SetInstance(value); }

    public override void OnEnable() => instance = this;

    public override void OnDisable()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    static StoryTimer? Clock => SceneObject.FindComponent<StoryTimer>() is { timerActive: true } t ? t : null;

    /// <summary>The car lies on its side or roof.</summary>
    public bool CarDown => GameManager.instance?.playerTransform is { } car && car.up.Y < downUp;

    /// <summary>What putting the car back costs now: gold, or seconds of a timed mission's clock.</summary>
    public string CostText => Clock != null ? $"{timePenalty:0} seconds of the clock" : $"{price} gold";

    public override void OnFrame()
    {
        bool down = CarDown && Time.timeScale > 0f;
        if (button != null && button.activeSelf != down)
        {
            button.SetActive(down);
            // The cost on the button: the clock's seconds in a timed mission, gold otherwise.
            if (down && button.transform.Find("Label")?.GetComponent<Text>() is { } label)
                label.text = Clock != null ? $"RECOVER  -{timePenalty:0} s" : $"RECOVER  {price}";
        }
        if (Time.timeScale > 0f && confirm is not { IsOpen: true } && InputBindings.Down(InputActions.Recover) && KeyShortcut.Claim(InputActions.Recover))
            Ask();
    }

    /// <summary>What the key and the button do: say the cost and, once agreed, pay and put the car back.</summary>
    public void Ask()
    {
        var gm = GameManager.instance;
        if (gm?.playerTransform == null || gm.GetComponent<RunRecorder>() is { Ended: true }) return;
        if (!CarDown)
        {
            Say("The car is on its wheels: RECOVER puts back a car on its side or roof.");
            return;
        }
        if (Clock != null)
        {
            ConfirmPanel.AskOrDo($"Put the car back on its wheels?\nIt costs {timePenalty:0} seconds of the clock.", PutBack);
            return;
        }
        if (PlayerData.Gold < price)
        {
            Log.Info("Recover refused: {0} gold, it costs {1}", PlayerData.Gold, price);
            AudioManager.instance?.PlaySound("refuse");
            Say($"Not enough gold: putting the car back costs {price}.");
            return;
        }
        ConfirmPanel.AskOrDo($"Put the car back on its wheels\nfor {price} gold?", () =>
        {
            if (PlayerData.Gold < price) return;
            PlayerData.Gold -= price;
            PutBack();
        });
    }

    /// <summary>
    /// The car on its wheels where it lay, level, still; in a timed mission the clock pays. A replay does this at the
    /// recorded frame (the gold is the profile's, not the run's).
    /// </summary>
    public void PutBack()
    {
        var gm = GameManager.instance;
        var car = gm?.playerTransform;
        if (gm == null || car == null) return;
        gm.GetComponent<RunRecorder>()?.Note(InputActions.Recover);
        var body = car.GetComponent<Rigidbody>();
        // From where the physics has the car, not where the drawing shows it between steps.
        var (pos, rot) = body != null ? body.simulatedPose : (car.position, car.rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        forward.Y = 0f;
        // Nose up or down: the roof then shows the way it pointed.
        if (forward.LengthSquared() < 0.01f) forward = Vector3.Transform(Vector3.UnitY, rot) with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        float ground = Terrain.activeTerrain is { } terrain ? terrain.SampleHeight(pos.X, pos.Z) : pos.Y;
        car.position = new Vector3(pos.X, MathF.Max(pos.Y, ground) + 0.3f, pos.Z);
        car.LookAt(car.position + Vector3.Normalize(forward));
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (Clock is { } clock)
        {
            clock.residualTime -= timePenalty;
            clock.UpdateText();
        }
        Log.Info("Recovered: the car is back on its wheels");
    }

    void Say(string line)
    {
        Log.Info("Recover: {0}", line);
        notice?.Show(line);
    }
}
