/*
 * Checks that a car's lamps follow the sun: the test disables and re-enables the sun light,
 * stepping one frame after each change so CarLights can react. It runs on a simple car built from
 * scaled parts, with and without lamp parts of its own.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Vehicle;

public class CarLightsTests
{
    /// <summary>
    /// Builds a car facing +Z from plain renderers. Without lamp parts only the body is left, so
    /// CarLights has to manage without named lamps.
    /// </summary>
    static SceneObject Car(bool withLampParts)
    {
        var car = new SceneObject("Car");
        void Part(string name, Vector3 pos, Vector3 size)
        {
            var o = new SceneObject(name);
            o.transform.SetParent(car.transform, false);
            o.transform.localPosition = pos;
            o.transform.localScale = size;
            o.AddComponent<MeshRenderer>();
        }
        Part("Body", new Vector3(0, 0.8f, 0), new Vector3(1.8f, 1f, 4f));
        if (withLampParts)
        {
            Part("HeadlightL", new Vector3(-0.6f, 0.9f, 2f), new Vector3(0.3f, 0.2f, 0.05f));
            Part("HeadlightR", new Vector3(0.6f, 0.9f, 2f), new Vector3(0.3f, 0.2f, 0.05f));
            Part("TaillightL", new Vector3(-0.7f, 0.9f, -2f), new Vector3(0.2f, 0.2f, 0.05f));
        }
        return car;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Lamps_ComeOnWhenTheSunGoes_AndLightTheWayAhead(bool withLampParts)
    {
        using var g = new TestGame();
        var sun = new SceneObject("Sun").AddComponent<Light>();
        RenderSettings.sun = sun;
        var car = Car(withLampParts);
        car.transform.position = new Vector3(5, 0, 5);
        var lights = car.AddComponent<CarLights>();
        g.Step();
        Assert.False(lights.lit);
        Assert.Null(Headlamp.active);

        sun.enabled = false;
        g.Step();
        Assert.True(lights.lit);
        var lamp = Headlamp.active!;
        Assert.Same(lights.lamp, lamp);
        // The car stands at z = 5 and its front is 2 units ahead of its origin, so the lamp
        // belongs near z = 7.
        Assert.InRange(lamp.worldPosition.Z, 6.9f, 7.3f); // at the front of the car
        Assert.True(Vector3.Dot(lamp.worldDirection, Vector3.UnitZ) > 0.99f);
        // The car without lamp parts has no taillights of its own, so a non-empty list there means
        // CarLights added them.
        var tails = car.GetComponentsInChildren<MeshRenderer>().Where(r => r.sceneObject.name.StartsWith("Taillight", StringComparison.Ordinal)).ToArray();
        Assert.NotEmpty(tails);
        Assert.All(tails, t => Assert.Equal(lights.tailOn, t.color));
        Assert.All(tails, t => Assert.True(t.material.unlit));

        sun.enabled = true;
        g.Step();
        Assert.False(lights.lit);
        Assert.All(tails, t => Assert.Equal(lights.tailOff, t.color));
    }
}
