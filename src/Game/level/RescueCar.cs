using System.Numerics;
using TaigaEngine;

/// <summary>
/// What the paid rescue does: a tow truck sets the car back on its wheels at the last navigation point it passed
/// (or the next one on the route), facing along the route.
/// </summary>
public class RescueCar : Component
{
    public void Rescue()
    {
        var gm = GameManager.instance;
        gm?.GetComponent<RunRecorder>()?.Note(InputActions.Rescue);
        var nav = gm?.navigationController;
        var car = gm?.playerTransform;
        if (gm == null || car == null || nav == null) return;
        var route = nav.currentPath;
        NavPoint? at = null, next = null;
        var body = car.GetComponent<Rigidbody>();
        // Where the physics has the car, not where the window draws it between steps: a replay watched without
        // drawing must pick the same point.
        var from = body != null ? body.simulatedPose.position : car.position;
        if (route != null && route.Count > 0)
        {
            next = route[0];
            // The nearest graph point is where the car most likely left the road.
            float best = float.MaxValue;
            foreach (var p in nav.NavPoints)
            {
                if (p == null) continue;
                float d = Vector3.Distance(p.transform.position, from);
                if (d < best) { best = d; at = p; }
            }
        }
        if (at == null) return;
        var pos = at.transform.position + new Vector3(0f, 1f, 0f);
        var look = next != null && next != at ? next.transform.position : pos + at.transform.forward;
        look.Y = pos.Y;
        car.position = pos;
        car.LookAt(look);
        if (body != null)
        {
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        TrailerHitch.CarMoved();
    }
}
