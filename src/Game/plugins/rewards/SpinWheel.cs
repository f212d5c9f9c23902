/*
 * Turns the reward wheel to a field drawn by weight and hands the prize to the panel. SetupWheel
 * must run first, since it sets the angle per field that StartSpin multiplies. StartSpin draws the
 * duration and the field before anything moves, so the animation only plays out a settled result.
 * SpinTheWheel then turns the graphic frame by frame and ends in RewardPlayer, which reads the
 * drawn field from itemNumber.
 */
using System.Collections;
using TaigaEngine;

namespace Tarn.Plugins.Rewards;

/// <summary>The wheel graphic: spins to the drawn field, shaped by a curve, and pays the prize when it stops.</summary>
public class SpinWheel : Component
{
    /// <summary>
    /// True while SpinTheWheel runs; it blocks a second StartSpin and, through the panel's CanSpin,
    /// keeps the spin button unarmed.
    /// </summary>
    public bool spinning;
    public float anglePerItem;
    public int randomTime;
    public int itemNumber;
    [Required] public SoundSource? soundWheel;
    public bool useRandom;
    public SpinCurve animationCurveSound = new(new(0, 1.4f), new(1, 0.6f));
    public SpinCurve animationCurve = new();
    public List<SpinCurve> animationCurves = new();
    static SpinWheel? _instance { get => RunRegistry.Instance<SpinWheel>(); set => RunRegistry.SetInstance(value); }
    internal static Random random { get => RunRandom<SpinWheel>.Value; set => RunRandom<SpinWheel>.Value = value; }

    /// <summary>The wheel's angle about its z axis as last set, not wrapped to a turn.</summary>
    public float currentAngle { get; private set; }

    public static SpinWheel? instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<SpinWheel>();
            return _instance;
        }
    }

    static SpinWheelSetup? Setup => RewardSpinScript.instance?.spinWheelSetup;

    public override void OnFirstFrame()
    {
        _instance = this;
        SetupWheel();
    }

    public void SetupWheel()
    {
        spinning = false;
        int fields = Setup?.rewardsList.Length ?? 0;
        // Whole degrees per field: 8 fields give 45. An empty wheel gets 0 instead of a division
        // by zero.
        anglePerItem = fields == 0 ? 0 : 360 / fields;
    }

    public void StartSpin()
    {
        if (spinning) return;
        var setup = Setup;
        if (setup == null)
        {
            Log.Error("The reward wheel has no setup; it cannot spin");
            return;
        }
        // The upper bound is exclusive: 2 and 5 draw 2, 3 or 4. An equal or reversed range uses
        // the minimum.
        randomTime = setup.spinDurationMax > setup.spinDurationMin ? random.Next(setup.spinDurationMin, setup.spinDurationMax) : setup.spinDurationMin;
        itemNumber = setup.GetRandItem();
        // With 45 degrees, field 3, speed 2 and randomTime 3, this gives 15 seconds and 135 + 2160
        // = 2295 degrees.
        var (time, target) = SpinFor(anglePerItem, itemNumber, setup.speed, randomTime);
        StartSequence(SpinTheWheel(time, target));
    }

    /// <summary>The spin's length in seconds and the angle it ends at: the field's place plus whole turns.</summary>
    public static (float time, float target) SpinFor(float anglePerItem, int item, int speed, int randomTime) =>
        (randomTime * 5f, anglePerItem * item + speed * randomTime * 360);

    void SetAngle(float z)
    {
        currentAngle = z;
        transform.localRotation = MathX.Euler(0, 0, z);
    }

    IEnumerator SpinTheWheel(float time, float target)
    {
        spinning = true;
        float timer = 0;
        float start = MathX.Wrap360(transform.localEulerAngles.Z);
        // Measured from the present angle, so the wheel ends on the target wherever the last spin
        // left it.
        float delta = target - start;
        int index = random.Next(animationCurves.Count);
        var curve = animationCurve;
        if (useRandom && animationCurves.Count > 0)
        {
            Log.Info("Animation Curve №" + index);
            curve = animationCurves[index];
        }
        if (soundWheel != null)
        {
            soundWheel.loop = true;
            soundWheel.Play();
        }
        // A zero time skips the loop, and with it the division by time.
        while (timer < time)
        {
            SetAngle(start + delta * curve.Evaluate(timer / time));
            timer += Time.deltaTime;
            if (soundWheel != null) soundWheel.pitch = animationCurveSound.Evaluate(timer / time);
            yield return null;
        }
        // The last frame in the loop falls short of the full time, so the exact end angle is set
        // here.
        SetAngle(start + delta);
        // Cleared before RewardPlayer, whose advert check reads it through CanSpin to arm the
        // button again.
        spinning = false;
        soundWheel?.Stop();
        RewardPlayer();
    }

    public void RewardPlayer()
    {
        var controller = RewardSpinScript.instance;
        int prize = Setup?.GetReward(itemNumber) ?? 0;
        // Set before SpinCompleted, which picks the popup from the controller's itemNumber and
        // rewardCount.
        if (controller != null) controller.itemNumber = itemNumber;
        Log.Info("Reward wheel: prize {0} won: {1}", itemNumber, prize);
        var panel = RewardSpinUIHandler.Instance;
        if (panel == null) return;
        panel.SpinCompleted();
        panel.AddMoney(prize);
    }
}
