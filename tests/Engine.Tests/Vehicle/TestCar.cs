/*
 * Assembles a drivable car from a box body, a rigid body, a controller and four wheel objects, and
 * returns the controller.
 */
using System.Numerics;
using TaigaEngine;

namespace Engine.Tests.Vehicle;

/// <summary>A plain four-wheeled car for vehicle tests, built like the game's car templates.</summary>
internal static class TestCar
{
    public static CarController Build(Vector3 at, float mass = 1600f, float torque = 400f, float maxspeed = 90f)
    {
        var car = new SceneObject("Car") { tag = "Player", layer = 9 };
        // The car stays inactive until its settings and four wheels are assigned, and is switched
        // on as the last step.
        car.SetActive(false);
        car.transform.position = at;
        var body = car.AddComponent<BoxCollider>();
        body.size = new Vector3(1.8f, 0.9f, 4f);
        // Half of the 0.9 height, so the underside of the box is level with the car's origin.
        body.center = new Vector3(0, 0.45f, 0);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = mass;
        rb.centerOfMass = new Vector3(0, 0.1f, 0);
        rb.angularDrag = 0.5f;
        rb.neverSleep = true;
        var cc = car.AddComponent<CarController>();
        cc.engineTorque = torque;
        cc.maxspeed = maxspeed;
        // Tests set the controls themselves by default; one that needs the input device has to
        // turn this off.
        cc.externalInput = true;
        cc.FrontLeftWheel = Wheel(car, "FL", new Vector3(-0.8f, 0.1f, 1.3f));
        cc.FrontRightWheel = Wheel(car, "FR", new Vector3(0.8f, 0.1f, 1.3f));
        cc.RearLeftWheel = Wheel(car, "RL", new Vector3(-0.8f, 0.1f, -1.3f));
        cc.RearRightWheel = Wheel(car, "RR", new Vector3(0.8f, 0.1f, -1.3f));
        car.SetActive(true);
        return cc;
    }

    static CarWheel Wheel(SceneObject car, string name, Vector3 local)
    {
        var w = new SceneObject(name);
        w.transform.SetParent(car.transform, false);
        w.transform.localPosition = local;
        // The collider is added first, so it is already on the object when CarWheel, which exposes
        // it as wheelCollider, arrives.
        w.AddComponent<WheelCollider>();
        return w.AddComponent<CarWheel>();
    }
}
