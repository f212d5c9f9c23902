using System.Numerics;
using TaigaEngine;

/// <summary>
/// The free view around the car: it follows the car, and turns with a mouse drag (one not started on a control),
/// the gamepad's right stick and the touch axes of a finger's drag; the mouse wheel and a pinch zoom it.
/// The camera manager switches it on and calls <see cref="Init"/> when the player picks this view. How fast it
/// turns, and whether up is down, are the player's (<see cref="ControlSettings.CameraSpeed"/>, <see cref="ControlSettings.InvertY"/>).
/// </summary>
public class OrbitCamera : Component, IOrbitView
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -5f;
    public float yMaxLimit = 80f;
    public float heightKoef = 2f;
    public float minDist = 10f, maxDist = 50f;
    /// <summary>Degrees the view turns for each pixel the mouse is dragged.</summary>
    public float dragDegreesPerPixel = 0.3f;
    /// <summary>Degrees a second at the right stick's full throw.</summary>
    public float stickDegreesPerSecond = 120f;
    /// <summary>Metres nearer for each notch of the mouse wheel.</summary>
    public float wheelMetres = 1.5f;
    float x, y;
    Transform? playerTransform;
    Transform? startPosition;
    bool dragging;
    bool isFirstTap = true;
    float xAxis, yAxis;

    public float yaw => x;
    public float pitch => y;

    public void Init()
    {
        var main = Camera.main;
        playerTransform = main != null ? main.transform : transform;
        var angles = playerTransform.eulerAngles;
        x = angles.Y;
        y = ClampAngle(angles.X + heightKoef * 8f, yMinLimit, yMaxLimit);
        target ??= GetComponent<CarCameraManager>()?.target;
        dragging = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.freezeRotation = true;
        // One hidden marker of where the view started; choosing the view again reuses it.
        startPosition = playerTransform.Find("CamStartPosition");
        if (startPosition == null)
        {
            var marker = new SceneObject("CamStartPosition");
            marker.AddComponent<MeshRenderer>().enabled = false;
            marker.AddComponent<BoxCollider>().enabled = false;
            marker.transform.SetParent(playerTransform, false);
            startPosition = marker.transform;
        }
        Invoke(CopyStart, 1f);
    }

    void CopyStart()
    {
        var main = Camera.main;
        if (startPosition == null || main == null) return;
        startPosition.position = main.transform.position;
        startPosition.rotation = main.transform.rotation;
    }

    /// <summary>
    /// Everything the player does to this view, read in one place: degrees to turn round the car and up, and metres
    /// nearer (negative) or further.
    /// </summary>
    public (float yaw, float pitch, float zoom) ReadTurn()
    {
        float yawDelta = 0f, pitchDelta = 0f, zoom = 0f;
        // A drag that starts on an on-screen control works that control, not the view.
        if (Input.GetMouseButtonDown(0)) dragging = UiTree.Raycast(Input.mousePosition) == null;
        if (!Input.GetMouseButton(0)) dragging = false;
        // The press itself only starts the drag: the pointer may have jumped to where it pressed.
        if (dragging && !Input.GetMouseButtonDown(0) && Input.touchCount < 2)
        {
            var d = Input.mousePositionDelta;
            yawDelta += d.X * dragDegreesPerPixel;
            pitchDelta += d.Y * dragDegreesPerPixel;
        }
        // A finger on the screen: the touch axes turn it (the first frame of every drag is ignored), a pinch zooms.
        bool firstFrame = false;
        if (Input.GetMouseButton(0) || Input.touchCount > 0)
        {
            if (isFirstTap)
            {
                isFirstTap = false;
                firstFrame = true;
            }
            else if (Input.touchCount < 2)
            {
                xAxis = Math.Clamp(Input.GetAxis("HorizontalTouch"), -1f, 1f);
                yAxis = Math.Clamp(Input.GetAxis("VerticalTouch"), -1f, 1f);
                yawDelta += xAxis * xSpeed * 0.02f;
                pitchDelta -= yAxis * ySpeed * 0.02f;
            }
            else zoom -= Input.pinchDelta * 0.5f;
        }
        if (!firstFrame && MathF.Abs(xAxis) <= 0.1f && MathF.Abs(yAxis) <= 0.1f) isFirstTap = true;
        if (Input.gamepadConnected)
        {
            float dt = Time.unscaledDeltaTime;
            float rx = Input.GetGamepadAxis(GamepadAxis.RightX), ry = Input.GetGamepadAxis(GamepadAxis.RightY);
            float dz = ControlSettings.StickDeadZone;
            if (MathF.Abs(rx) > dz) yawDelta += rx * stickDegreesPerSecond * dt;
            if (MathF.Abs(ry) > dz) pitchDelta += ry * stickDegreesPerSecond * dt;
        }
        zoom -= Input.mouseScrollDelta.Y * wheelMetres;
        float speed = ControlSettings.CameraSpeed.value;
        return (yawDelta * speed, pitchDelta * speed * (ControlSettings.InvertY ? -1f : 1f), zoom);
    }

    public override void OnAfterFrame()
    {
        // The car can be made after the view was chosen (a restart), so the manager's car is asked again.
        if (target == null || !target.sceneObject.Alive) target = GetComponent<CarCameraManager>()?.target;
        if (target == null) return;
        var (turn, lift, zoom) = ReadTurn();
        x += turn;
        y = ClampAngle(y + lift, yMinLimit, yMaxLimit);
        distance = Math.Clamp(distance + zoom, minDist, maxDist);
        var rotation = MathX.Euler(y, x, 0);
        transform.rotation = rotation;
        transform.position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.position + Vector3.UnitY * heightKoef;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
