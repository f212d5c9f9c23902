using System.Collections;
using TaigaEngine;

/// <summary>
/// The off-road add-on beside the car controller: in mud, snow or rain the car loses grip, power and top speed;
/// the diff lock and the low gear get it through; in mud its wheels throw dirt, a mud sound plays and now and then
/// mud splashes over the screen.
/// </summary>
public class OffroadCarController : Component, IWheelGripOverride
{
    CarController? rcc;
    /// <summary>The car is in a mud or snow volume (set by the volumes).</summary>
    public bool inDirt;
    /// <summary>The dirt is snow: the spray and the splash turn white.</summary>
    public bool inSnow { get; set; }
    public static readonly Color SnowColor = new(0.93f, 0.95f, 0.97f, 1f);
    SceneObject? lowOnButton, lowOffButton, diffLockOnButton, diffLockOffButton;
    public ParticleSystem[] dirtParaicles = [];
    CarWheel? FLWheel, FRWheel, RLWheel, RRWheel;
    Rigidbody? carRB;
    float originalPower;
    float originalMaxSpeed;
    bool diffLock;
    bool lowGear;
    public bool isDiffLocked => diffLock;
    public bool isLowGear => lowGear;

    static Random random => RunRandom<OffroadCarController>.Value;

    DrivingLevelRef level;

    public bool rain => level.Get() is { Raining: true };

    // In mud, snow or rain the wheels keep the grip this component gives them.
    bool IWheelGripOverride.overridesGroundGrip => inDirt || rain;

    // Deep mud and snow hold the front wheels unless an aid is on. Rain alone only makes the ground slippery and the
    // engine weak: holding them everywhere would leave the car stuck all over a rainy level.
    bool HoldsFrontWheels => inDirt && !diffLock && !lowGear;

    float IWheelGripOverride.HeldBrakeTorque(CarWheel wheel) =>
        HoldsFrontWheels && (wheel == FLWheel || wheel == FRWheel) ? FrontHold : 0f;

    const float FrontHold = 100000f;

    // The aids as they stand at the step decide its grip and power, wherever in the frame they were switched: a
    // replay switches them at another point of the frame than the drive it repeats.
    void IWheelGripOverride.BeforeWheelGrip() => DirtLogics(holdFrontWheels: false);

    public void Init(SceneObject? lowOnButton, SceneObject? lowOffButton, SceneObject? diffLockOnButton, SceneObject? diffLockOffButton, float originalPower, float originalMaxSpeed)
    {
        this.lowOnButton = lowOnButton;
        this.lowOffButton = lowOffButton;
        this.diffLockOnButton = diffLockOnButton;
        this.diffLockOffButton = diffLockOffButton;
        this.originalPower = originalPower;
        this.originalMaxSpeed = originalMaxSpeed;
    }

    public override void OnFirstFrame()
    {
        rcc = GetComponent<CarController>();
        SwitchOnDirtParticles();
        carRB = GetComponent<Rigidbody>();
        TakeWheels();
    }

    void GetWheel()
    {
        rcc = GetComponent<CarController>();
        SwitchOnDirtParticles();
        TakeWheels();
    }

    void SwitchOnDirtParticles()
    {
        var dirt = transform.Find("DirtParticles");
        if (dirt == null) return;
        for (int i = 0; i < dirt.childCount - 1; i++) dirt.GetChild(i).sceneObject.SetActive(true);
    }

    void TakeWheels()
    {
        if (rcc == null) return;
        FLWheel = rcc.FrontLeftWheel;
        FRWheel = rcc.FrontRightWheel;
        RLWheel = rcc.RearLeftWheel;
        RRWheel = rcc.RearRightWheel;
    }

    public override void OnFrame()
    {
        DirtLogics();
        SmokeWeedEveryday();
    }

    public override void OnPhysicsStep()
    {
        if (lowGear && carRB != null) carRB.velocity *= 0.98f;
    }

    float Speed => rcc != null ? rcc.speed : 0f;

    /// <summary>The grip and power rule, every frame and again at every physics step.</summary>
    public void DirtLogics(bool holdFrontWheels = true)
    {
        if (rcc == null) return;
        if (inDirt || rain)
        {
            float g;
            if (diffLock || lowGear)
                g = Speed > 15f ? 0.7f : 0.6f;
            else
            {
                if (FLWheel == null) GetWheel();
                // The hold itself is asked for by the wheels at every step (HeldBrakeTorque).
                if (holdFrontWheels && HoldsFrontWheels)
                {
                    if (FLWheel != null) FLWheel.wheelCollider.brakeTorque = FrontHold;
                    if (FRWheel != null) FRWheel.wheelCollider.brakeTorque = FrontHold;
                }
                rcc.engineTorque = originalPower / 7f;
                rcc.maxspeed = originalMaxSpeed * 0.5f;
                g = Speed > 15f ? 0.3f : 0.2f;
            }
            ApplyFrictionToALLWheel(g, g);
        }
        else if (!diffLock && !lowGear)
        {
            rcc.engineTorque = originalPower;
            rcc.maxspeed = originalMaxSpeed;
        }
    }

    void ApplyFrictionToALLWheel(float forward, float sideways)
    {
        ApplyFrictionToWheel(FLWheel, forward, sideways);
        ApplyFrictionToWheel(FRWheel, forward, sideways);
        ApplyFrictionToWheel(RLWheel, forward, sideways);
        ApplyFrictionToWheel(RRWheel, forward, sideways);
    }

    static void ApplyFrictionToWheel(CarWheel? wheel, float forward, float sideways)
    {
        if (wheel == null) return;
        wheel.forwardFrictionCurve.stiffness = forward;
        wheel.sidewaysFrictionCurve.stiffness = sideways;
    }

    public void LowGear()
    {
        if (lowGear) { lowOnButton?.SetActive(false); lowOffButton?.SetActive(true); }
        else { lowOnButton?.SetActive(true); lowOffButton?.SetActive(false); }
        rcc ??= GetComponent<CarController>();
        if (rcc == null) return;
        if (lowGear)
        {
            rcc.automaticGear = true;
            rcc.engineTorque = originalPower;
            rcc.maxspeed = originalMaxSpeed;
            lowGear = false;
        }
        else
        {
            if (!rcc.reverse) rcc.currentGear = 0;
            rcc.automaticGear = false;
            rcc.engineTorque = originalPower * 2f;
            rcc.maxspeed = originalMaxSpeed * 0.5f;
            lowGear = true;
        }
    }

    public void DiffLock()
    {
        if (diffLock) { diffLockOnButton?.SetActive(false); diffLockOffButton?.SetActive(true); }
        else { diffLockOnButton?.SetActive(true); diffLockOffButton?.SetActive(false); }
        diffLock = !diffLock;
        rcc ??= GetComponent<CarController>();
        if (rcc != null) rcc.diffLock = diffLock;
    }

    /// <summary>The mud effects, every frame after the grip rule.</summary>
    public void SmokeWeedEveryday()
    {
        var mud = level.Get()?.MudSound;
        if (!inDirt)
        {
            foreach (var ps in dirtParaicles)
            {
                if (ps == null || !ps.emitting) continue;
                ps.Stop();
                mud?.Stop();
            }
            return;
        }
        float speed = Speed;
        float throttle = rcc != null ? rcc.throttleInput : 0f;
        foreach (var ps in dirtParaicles)
        {
            if (ps == null) continue;
            if (speed >= 40f)
            {
                if (ps.emitting) ps.Stop();
                continue;
            }
            if (speed > 0 && throttle > 0.05f && mud != null && !mud.isPlaying) mud.Play();
            ps.color = SprayColor(ps);
            if (!ps.emitting && speed > 0)
            {
                ps.Play();
                if (random.NextSingle() > 0.5f) ShowSplash();
            }
            // Many small clods rather than a few big flat squares.
            if (throttle > 0.05f) { ps.emissionRate = 60f; ps.startSpeed = 4f; ps.startSize = 0.22f; }
            else { ps.emissionRate = 12f; ps.startSpeed = 5f; ps.startSize = 0.3f; }
            if (ps.emitting && speed < 0.1f)
            {
                ps.Stop();
                mud?.Stop();
            }
        }
    }

    // The template's colour is the mud's; snow throws white.
    readonly Dictionary<ParticleSystem, Color> mudColors = new();
    Color SprayColor(ParticleSystem ps)
    {
        if (!mudColors.TryGetValue(ps, out var mudColor)) mudColors[ps] = mudColor = ps.color;
        return inSnow ? SnowColor with { a = mudColor.a } : mudColor;
    }

    // The splash image's own colour is the mud's.
    Color? splashMudColor;

    void ShowSplash()
    {
        var image = level.Get()?.MudSplash;
        if (image == null) return;
        splashMudColor ??= image.color;
        // Splashes land on the screen's edges only; the road in the middle never goes under.
        image.sprite = SplashPicture.Get();
        var tint = inSnow ? SnowColor : splashMudColor.Value;
        image.color = tint with { a = image.color.a };
        StopSequence(nameof(Splash));
        StartSequence(Splash(image), nameof(Splash));
    }

    // Full in 0.2 s, then gone over 2 s easing in along a circle (1 − √(1 − t²)), then the splash sound.
    // Hidden while the game is frozen, so a paused screen or a tutorial is not left under the mud.
    IEnumerator Splash(Image image)
    {
        float from = image.color.a;
        for (float t = 0; t < 0.2f; t += Time.deltaTime)
        {
            SetAlpha(image, from + (1f - from) * (t / 0.2f));
            yield return null;
        }
        SetAlpha(image, 1f);
        for (float t = 0; t < 2f; t += Time.deltaTime)
        {
            float k = t / 2f;
            SetAlpha(image, 1f - (1f - MathF.Sqrt(1f - k * k)));
            yield return null;
        }
        SetAlpha(image, 0f);
        level.Get()?.SplashSound?.Play();
    }

    static void SetAlpha(Image image, float a)
    {
        if (Time.timeScale <= 0f) a = 0f;
        var c = image.color;
        image.color = c with { a = a };
    }
}
