using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Cycles the main camera through its views: 0 follow (<see cref="CarCamera"/>), 1 cockpit, 2 wheel (the car's
/// <see cref="CockpitCameraMount"/> and <see cref="WheelCameraMount"/>; a car without one skips that view),
/// 3 orbit (the <see cref="IOrbitView"/> on the camera, switched on and started before the follow camera goes off).
/// <see cref="ChangeCamera"/> moves to the next view; a counter past the last view comes back to the first.
/// The view the player picks (<see cref="PlayerChange"/>) is kept in the preferences and is the first one shown
/// in the next level.
/// </summary>
public sealed class CarCameraManager : Component
{
    public const int ViewCount = 4;
    public const string ViewKey = "CameraView";

    public CarCamera? carCamera;
    /// <summary>The component on the camera that implements <see cref="IOrbitView"/>.</summary>
    public Component? orbitCamera;
    public int cameraChangeCount;

    Transform? mount;

    public Transform? target => carCamera != null ? carCamera.playerCar : null;

    public override void OnCreate()
    {
        carCamera ??= GetComponent<CarCamera>();
        if (orbitCamera == null)
            foreach (var c in sceneObject.AllComponents)
                if (c is IOrbitView) { orbitCamera = c; break; }
    }

    public override void OnFirstFrame()
    {
        cameraChangeCount = Math.Clamp(Preferences.GetInt(ViewKey, cameraChangeCount), 0, ViewCount - 1);
        Apply();
    }

    public override void OnFrame()
    {
        if (Time.timeScale > 0f && InputBindings.Down(InputActions.Camera)) PlayerChange();
    }

    /// <summary>The player's own change of view (the camera key or button): the next view, remembered.</summary>
    public void PlayerChange()
    {
        ChangeCamera();
        Preferences.SetInt(ViewKey, cameraChangeCount);
    }

    public void ChangeCamera()
    {
        for (int tries = 0; tries < ViewCount; tries++)
        {
            cameraChangeCount++;
            if (cameraChangeCount >= ViewCount) cameraChangeCount = 0;
            if (Available(cameraChangeCount)) break;
        }
        Apply();
    }

    bool Available(int view) => view switch
    {
        1 => Mount<CockpitCameraMount>() != null,
        2 => Mount<WheelCameraMount>() != null,
        3 => orbitCamera != null,
        _ => true,
    };

    Transform? Mount<T>() where T : Component
    {
        var car = target;
        if (car == null) return null;
        var root = car.root;
        var m = root.sceneObject.GetComponentInChildren<T>();
        return m?.transform;
    }

    void Apply()
    {
        int view = Math.Clamp(cameraChangeCount, 0, ViewCount - 1);
        if (!Available(view)) view = cameraChangeCount = 0;
        mount = view switch { 1 => Mount<CockpitCameraMount>(), 2 => Mount<WheelCameraMount>(), _ => null };
        if (view == 3 && orbitCamera != null)
        {
            orbitCamera.enabled = true;
            ((IOrbitView)orbitCamera).Init();
        }
        else if (orbitCamera != null) orbitCamera.enabled = false;
        if (carCamera != null) carCamera.enabled = view == 0;
    }

    public override void OnAfterFrame()
    {
        if (mount == null) return;
        transform.position = mount.position;
        transform.rotation = mount.rotation;
    }

    /// <summary>The view now shown: 0 follow, 1 cockpit, 2 wheel, 3 orbit.</summary>
    public int currentView => mount != null ? cameraChangeCount : orbitCamera != null && orbitCamera.enabled ? 3 : 0;
}
