using System.Numerics;
using TaigaEngine;

/// <summary>
/// The free view around the car: dragging turns it (the first frame of every drag is ignored), pinching zooms it.
/// The camera manager switches it on and calls <see cref="Init"/> when the player picks this view.
/// </summary>
public class OrbitCamera : Component, IOrbitView
{
    public Transform? target;
    public float distance = 10f;
    public float xSpeed = 250f;
    public float ySpeed = 120f;
    public float yMinLimit = -5f;
    public float yMaxLimit = 80f;
    float x, y;
    public float heightKoef = 2f;
    public float minDist = 10f, maxDist = 50f;
    Transform? playerTransform;
    Vector3 angles;
    Transform? startPosition;
    Quaternion rotation;
    Vector3 position;
    bool isFirstTap = true;
    float xAxis, yAxis;
    Touch touchZero, touchOne;
    Vector2 touchZeroPrevPos, touchOnePrevPos;
    float prevTouchDeltaMag, touchDeltaMag, deltaMagnitudeDiff;

    public float yaw => x;
    public float pitch => y;

    public void Init()
    {
        var main = Camera.main;
        playerTransform = main != null ? main.transform : transform;
        angles = playerTransform.eulerAngles;
        x = angles.Y;
        y = angles.X + heightKoef * 8f;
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

    public override void OnAfterFrame()
    {
        if (target == null) return;
        if (Input.GetMouseButton(0) || Input.touchCount > 0)
        {
            if (isFirstTap)
            {
                isFirstTap = false;
                return;
            }
            if (Input.touchCount < 2)
            {
                xAxis = Math.Clamp(Input.GetAxis("HorizontalTouch"), -1f, 1f);
                yAxis = Math.Clamp(Input.GetAxis("VerticalTouch"), -1f, 1f);
                x += xAxis * xSpeed * 0.02f;
                y -= yAxis * ySpeed * 0.02f;
                y = ClampAngle(y, yMinLimit, yMaxLimit);
            }
            else if (Input.touchCount == 2)
            {
                touchZero = Input.GetTouch(0);
                touchOne = Input.GetTouch(1);
                touchZeroPrevPos = touchZero.position - touchZero.deltaPosition;
                touchOnePrevPos = touchOne.position - touchOne.deltaPosition;
                prevTouchDeltaMag = (touchZeroPrevPos - touchOnePrevPos).Length();
                touchDeltaMag = (touchZero.position - touchOne.position).Length();
                deltaMagnitudeDiff = prevTouchDeltaMag - touchDeltaMag;
                distance += deltaMagnitudeDiff * 0.5f;
            }
        }
        distance = Math.Clamp(distance, minDist, maxDist);
        if (MathF.Abs(xAxis) <= 0.1f && MathF.Abs(yAxis) <= 0.1f) isFirstTap = true;
        rotation = MathX.Euler(y, x, 0);
        position = Vector3.Transform(new Vector3(0, 0, -distance), rotation) + target.position + Vector3.UnitY * heightKoef;
        transform.rotation = rotation;
        transform.position = position;
    }

    public static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Math.Clamp(angle, min, max);
    }
}
