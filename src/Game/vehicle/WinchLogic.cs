using System.Numerics;
using TaigaEngine;

/// <summary>
/// The winch: armed by a button, hooked by tapping a point in the world, and holding the reel button pulls the car
/// towards the hook at 0.8 units a second. It lets go by itself under 2 units or beyond 70 units from the hook.
/// Hooked to something that moves (a stuck trailer), the hook rides on it and reeling pulls that towards the car.
/// </summary>
public class WinchLogic : Component
{
    const float Reach = 70f;

    [Required] public Button? dragButton;
    [Required] public Button? stopButton;
    public LayerMask inputMask = new(LayerMask.DefaultRaycastLayers);
    public LayerMask groundMask = new(LayerMask.DefaultRaycastLayers);
    /// <summary>Says why a click hooked nothing.</summary>
    public Text? notice;
    public float noticeSeconds = 2.5f;
    /// <summary>Pixels round the pointer searched for a tree or post when the click itself met only the ground.</summary>
    public float aimRadius = 40f;

    RaycastHit _hit;
    Transform? _playerWinchPoint;
    LineRenderer? _lineRenderer;
    Vector3[] _positions = new Vector3[2];
    bool _attached;
    bool _updateDrag;
    bool _canAttach;
    Rigidbody? _playerBody;
    // What the hook holds when it is on a moving body, and where on it.
    Rigidbody? _hookedBody;
    Vector3 _hookLocal;
    EventTrigger? _eventTrigger;

    public bool Attached => _attached;
    /// <summary>Waiting for a click on where to hook.</summary>
    public bool Armed => _canAttach;

    public override void OnFirstFrame()
    {
        var car = level.Get()?.CarTransform;
        if (car != null)
        {
            _playerWinchPoint = FindDeep(car, "PlayerWinch") ?? car;
            _playerBody = car.GetComponent<Rigidbody>() ?? car.GetComponentInChildren<Rigidbody>();
        }
        _lineRenderer = GetComponent<LineRenderer>();
        _attached = _updateDrag = false;
        _eventTrigger = dragButton?.GetComponent<EventTrigger>();
        var start = WinchPoint;
        _positions = [start, start];
        DrawWinch();
        DragButtonLogic();
    }

    static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.sceneObject.name == name) return c;
            var deeper = FindDeep(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    Vector3 WinchPoint => _playerWinchPoint != null ? _playerWinchPoint.position : transform.position;

    public void CanAttach(bool attach) => _canAttach = attach;

    public void StopDragging()
    {
        // The cable let go by the player is a step of the run; one let go by the physics comes again by itself.
        if (!Time.inPhysicsStep && _attached) Note(InputActions.WinchRelease);
        _attached = false;
        _updateDrag = false;
        _canAttach = false;
    }

    /// <summary>Lets go and runs the stop button's handlers as a press would.</summary>
    public void InvokeStopButton()
    {
        StopDragging();
        stopButton?.onClick.Invoke();
    }

    public void DragButtonLogic()
    {
        if (_eventTrigger == null)
        {
            if (dragButton != null) Log.Warning("The winch's reel button {0} has no event trigger", dragButton.name);
            return;
        }
        _eventTrigger.AddListener(EventTriggerType.PointerEnter, _ => Reel(true));
        _eventTrigger.AddListener(EventTriggerType.PointerExit, _ => Reel(false));
    }

    /// <summary>Reels the cable in while on (the reel button held).</summary>
    public void Reel(bool on)
    {
        if (_updateDrag == on) return;
        Note(on ? InputActions.WinchReel : InputActions.WinchReel + " off");
        _updateDrag = on;
    }

    /// <summary>Hooks the cable at a point as a pick there would (a replay does this).</summary>
    public void HookAt(Vector3 point)
    {
        _hit = new RaycastHit { point = point };
        HoldOn(BodyAt(point));
        _attached = true;
        _canAttach = false;
        Note(HookEvent(point));
    }

    /// <summary>The recorded form of a hook: the action and the point, exact to the bit.</summary>
    public static string HookEvent(Vector3 p) =>
        string.Join(' ', InputActions.WinchHook, R(p.X), R(p.Y), R(p.Z));

    static string R(float v) => v.ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    DrivingLevelRef level;

    void Note(string action) => level.Get()?.Note(action);

    public override void OnFrame()
    {
        if (_canAttach)
        {
            var cam = Camera.main;
            if (cam != null)
                foreach (var touch in Input.touches)
                {
                    // A touch that moves on is a drag, not a pick; a pick comes once, where the finger went down.
                    if (touch.phase != TouchPhase.Began || UiTree.Raycast(touch.position) != null) continue;
                    if (PickAnchor(cam, touch.position, out var hit))
                    {
                        _hit = hit;
                        AttachWinch();
                        break;
                    }
                    SayNothingToHook();
                }
        }
        DrawWinch();
    }

    /// <summary>
    /// What the player aimed at: the first solid thing under the pointer, or, when that is the ground, the nearest
    /// tree, post or other solid thing seen within <see cref="aimRadius"/> pixels of it. False when nothing can hold.
    /// </summary>
    bool PickAnchor(Camera cam, Vector2 screen, out RaycastHit anchor)
    {
        anchor = default;
        bool found = false;
        float best = float.MaxValue;
        for (int ring = 0; ring <= 3 && !found; ring++)
        {
            float r = aimRadius * ring / 3f;
            int steps = ring == 0 ? 1 : 8;
            for (int k = 0; k < steps; k++)
            {
                float a = MathF.Tau * k / steps;
                var ray = cam.ScreenPointToRay(screen + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                if (!Physics.Raycast(ray.origin, ray.direction, out var hit, Reach, inputMask, _playerBody)) continue;
                if (IsGround(hit.collider)) continue;
                // The nearest ring wins; within it, the nearest thing.
                if (hit.distance < best) { best = hit.distance; anchor = hit; found = true; }
            }
        }
        return found;
    }

    static bool IsGround(Collider? c) => c == null || c is TerrainCollider || c.CompareTag("Terrain");

    void SayNothingToHook()
    {
        Log.Info("The winch found nothing to hook under the pointer");
        if (notice == null) return;
        notice.text = "Nothing to hook there: click a tree or a post.";
        notice.sceneObject.SetActive(true);
        StopSequence("HideNotice");
        StartSequence(HideNotice(), "HideNotice");
    }

    System.Collections.IEnumerator HideNotice()
    {
        yield return new WaitRealSeconds(noticeSeconds);
        if (notice != null) notice.sceneObject.SetActive(false);
    }

    void AttachWinch()
    {
        if (notice != null) notice.sceneObject.SetActive(false);
        Log.Info("The Winch's been attached to " + (_hit.sceneObject?.name ?? ""));
        if (!Physics.Raycast(_hit.point, -Vector3.UnitY, out _, 3f, groundMask))
        {
            _hit.point -= new Vector3(0, 2.5f, 0);
            Log.Info("Correction");
        }
        HoldOn(_hit.rigidbody);
        _attached = true;
        _canAttach = false;
        Note(HookEvent(_hit.point));
    }

    void HoldOn(Rigidbody? body)
    {
        _hookedBody = body != null && body != _playerBody && !body.isKinematic && body.isActiveAndEnabled ? body : null;
        if (_hookedBody != null) _hookLocal = _hookedBody.transform.InverseTransformPoint(_hit.point);
    }

    /// <summary>The moving body whose surface a recorded hook point lies on (a replay finds it again), or null.</summary>
    Rigidbody? BodyAt(Vector3 p)
    {
        foreach (var rb in SceneObject.FindComponents<Rigidbody>())
        {
            if (rb == _playerBody || rb.isKinematic || Vector3.Distance(rb.worldCenterOfMass, p) > 15f) continue;
            foreach (var c in rb.sceneObject.GetComponentsInChildren<Collider>())
                if (c.attachedRigidbody == rb && !c.isTrigger && OnSurface(c, p)) return rb;
        }
        return null;
    }

    static readonly Vector3[] probes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    static bool OnSurface(Collider c, Vector3 p)
    {
        foreach (var d in probes)
            if (c.Raycast(p - d * 0.5f, d, out var h, 0.6f) && Vector3.Distance(h.point, p) < 0.02f) return true;
        return false;
    }

    void DrawWinch()
    {
        _positions[0] = WinchPoint;
        _positions[1] = _attached ? HookPoint : WinchPoint;
        if (_lineRenderer == null) return;
        _lineRenderer.positionCount = 2;
        _lineRenderer.SetPositions(_positions);
        _lineRenderer.startWidth = 0.1f;
        _lineRenderer.endWidth = 0.1f;
    }

    public override void OnPhysicsStep()
    {
        // The car's brakes do not hold it against the cable.
        // The hook rides on its body; once the body is gone it stays where it last was.
        if (_hookedBody is { } held)
        {
            if (held.isActiveAndEnabled) _hit.point = held.transform.TransformPoint(_hookLocal);
            else _hookedBody = null;
        }
        // The car's brakes do not hold it against the cable; pulling something else, they do.
        if (_playerBody?.GetComponent<CarController>() is { } car) car.pulled = _updateDrag && _attached && _hookedBody == null;
        if (_updateDrag && _attached)
        {
            var hook = HookPoint;
            float d = Vector3.Distance(WinchPoint, hook);
            if (d > Reach || d < 2f)
            {
                InvokeStopButton();
                return;
            }
            var toCar = Vector3.Normalize(WinchPoint - hook);
            if (_hookedBody != null)
            {
                // The hooked body comes at the winch's pace, however deep it sits; the rest of its motion is its own.
                float along = Vector3.Dot(_hookedBody.GetPointVelocity(hook), toCar);
                if (along < 0.8f) _hookedBody.AddForceAtPosition(toCar * ((0.8f - along) * _hookedBody.mass), hook, ForceMode.Impulse);
            }
            else if (_playerBody != null) _playerBody.velocity = -toCar * 0.8f;
            AudioManager.instance?.PlaySound("hydraulic");
        }
        else AudioManager.instance?.StopSoundClip();
        if (_attached && Vector3.Distance(WinchPoint, HookPoint) > Reach) InvokeStopButton();
    }

    /// <summary>Whether the cable is hooked, where, and on which moving body: what a rewind takes back.</summary>
    public (bool attached, Vector3 point, Rigidbody? body, Vector3 local) Hold => (_attached, _hit.point, _hookedBody, _hookLocal);

    /// <summary>Hooked as it was at an earlier moment, not reeling: a held reel button is pressed again to pull.</summary>
    public void RestoreHold((bool attached, Vector3 point, Rigidbody? body, Vector3 local) hold)
    {
        _attached = hold.attached;
        _hit = new RaycastHit { point = hold.point };
        _hookedBody = hold.body;
        _hookLocal = hold.local;
        _updateDrag = false;
        _canAttach = false;
    }

    /// <summary>The hook point (tests and the cable's end): on the hooked body as it moves.</summary>
    public Vector3 HookPoint => _hookedBody is { isActiveAndEnabled: true } held ? held.transform.TransformPoint(_hookLocal) : _hit.point;

    /// <summary>The moving body the hook holds, or null when it holds the world.</summary>
    public Rigidbody? HookedBody => _hookedBody is { isActiveAndEnabled: true } held ? held : null;
}
