using System.Numerics;
using TaigaEngine;

namespace Game.Tests.Level;

/// <summary>
/// A player at the keyboard: holds the gas (W) up to a speed and brakes (S) well above it, and steers with A and D
/// for a point ten metres ahead on the stretch between the route's points, as someone keeping to the road would.
/// Call <see cref="Frame"/> once a frame.
/// </summary>
internal sealed class KeyDriver(ScriptedInput input, float kmh)
{
    public float Kmh = kmh;
    Vector3? from;
    Vector3 heading;

    public void Frame()
    {
        var gm = GameManager.instance!;
        var car = gm.playerTransform!;
        var path = gm.navigationController?.currentPath;
        if (path == null || path.Count == 0 || !car.sceneObject.activeInHierarchy)
        {
            Release();
            return;
        }
        var next = path[0].transform.position;
        if (next != heading)
        {
            from = from == null ? car.position : heading;
            heading = next;
        }
        var along = Vector3.Normalize(Flat(next - from!.Value));
        float s = Vector3.Dot(Flat(car.position - from.Value), along) + 10f;
        var aim = s >= Flat(next - from.Value).Length() ? next : from.Value + along * s;
        var local = car.InverseTransformPoint(aim);
        float angle = MathF.Atan2(local.X, local.Z) * MathX.Rad2Deg;
        input.SetKey(Key.D, angle > 3f);
        input.SetKey(Key.A, angle < -3f);
        float speed = gm.Vehicle!.speed;
        input.SetKey(Key.W, speed < Kmh);
        input.SetKey(Key.S, speed > Kmh + 8f);
    }

    static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    public void Release()
    {
        foreach (var k in (Key[])[Key.W, Key.A, Key.S, Key.D]) input.SetKey(k, false);
    }
}
