using System.Numerics;
using TaigaEngine;

namespace Game.Tests.World;

/// <summary>
/// A new player at the keyboard who knows nothing of the route: each frame it looks at the route arrow's heading
/// against the car's and at the speed, and holds W, S, A and D. It closes tutorial steps and the map by clicking
/// them, and backs off when the car stands still with the gas held.
/// </summary>
public sealed class ArrowDriver(ScriptedInput keys)
{
    /// <summary>A careful first drive, in km/h.</summary>
    public float cruise = 28f, turning = 14f;

    float stuck, reversing;
    int frame;

    public void Frame()
    {
        frame++;
        keys.SetKey(Key.W, false);
        keys.SetKey(Key.S, false);
        keys.SetKey(Key.A, false);
        keys.SetKey(Key.D, false);
        if (UiTest.IsShown("TutorialBack")) { UiTest.Tap("TutorialBack"); return; }
        if (UiTest.IsShown("MapBack")) { UiTest.Tap("MapBack"); return; }
        var gm = GameManager.instance;
        var car = gm?.playerTransform;
        var arrow = gm?.navigationController?.arrow;
        if (car == null || arrow == null || !arrow.activeInHierarchy || Time.timeScale == 0f) return;

        float angle = SignedAngle(Flat(car.forward), Flat(arrow.transform.forward));
        float speed = gm!.Vehicle?.speed ?? 0f;

        if (reversing > 0f)
        {
            reversing -= Time.deltaTime;
            keys.SetKey(Key.S, true);
            keys.SetKey(angle > 0 ? Key.A : Key.D, true);
            return;
        }
        // Steer in pulses, longer the further the arrow points off the nose.
        float duty = Math.Clamp(MathF.Abs(angle) / 25f, 0f, 1f);
        if (MathF.Abs(angle) > 3f && (frame % 4) < MathF.Ceiling(duty * 4f)) keys.SetKey(angle > 0 ? Key.D : Key.A, true);

        float wanted = MathF.Abs(angle) > 30f ? turning : cruise;
        if (speed < wanted) keys.SetKey(Key.W, true);
        else if (speed > wanted + 8f) keys.SetKey(Key.S, true);

        if (speed < 2f) stuck += Time.deltaTime;
        else stuck = 0f;
        if (stuck > 3f)
        {
            stuck = 0f;
            reversing = 1.5f;
        }
    }

    static Vector3 Flat(Vector3 v) => MathX.SafeNormalize(new Vector3(v.X, 0f, v.Z));

    /// <summary>From a to b about the up axis, in degrees; positive turns right.</summary>
    static float SignedAngle(Vector3 a, Vector3 b) => MathF.Atan2(a.Z * b.X - a.X * b.Z, Vector3.Dot(a, b)) * MathX.Rad2Deg;
}
