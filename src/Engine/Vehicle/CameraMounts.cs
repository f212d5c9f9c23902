namespace TaigaEngine;

/// <summary>Marks where the cockpit view sits on a car (looking along the car).</summary>
public sealed class CockpitCameraMount : Component { }

/// <summary>Marks where the wheel view sits on a car (low by a wheel, looking ahead).</summary>
public sealed class WheelCameraMount : Component { }

/// <summary>A zone where computer drivers slow down to <see cref="targetSpeed"/> km/h.</summary>
public sealed class BrakeZone : Component
{
    public float targetSpeed = 50f;
}

/// <summary>A free view around the car that the camera manager switches on and starts with <see cref="Init"/>.</summary>
public interface IOrbitView
{
    void Init();
}
