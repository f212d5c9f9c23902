/*
 * Each frame moves the object in a straight line towards the current child of path, turns it
 * gradually, and steps the index on, wrapping to 0, once the object is within moveCut.
 */
using TaigaEngine;

/// <summary>Flies its object round a closed loop of waypoints (the children of a path object).</summary>
public class FlyingOnGraph : Component
{
    [SceneField] Transform? path = null;
    [SceneField] float moveSpeed = 10f;
    [SceneField] float rotationSpeed = 2f;
    [SceneField] float moveCut = 1f;
    [SceneField] float rotationCut = 5f;
    int iterator;

    public int Waypoint => iterator;

    public override void OnFirstFrame() => Time.timeScale = 1f;

    public override void OnFrame()
    {
        if (path == null || path.childCount == 0) return;
        var target = path.GetChild(iterator).position;
        transform.position = MathX.MoveTowards(transform.position, target, moveSpeed * Time.deltaTime);
        float dist = System.Numerics.Vector3.Distance(transform.position, target);
        // Within rotationCut the nose already turns to the following waypoint while the movement
        // still goes to the current one: at the defaults the turn starts under 5 units out and the
        // switch comes at 1.
        var look = dist < rotationCut ? path.GetChild((iterator + 1) % path.childCount).position : target;
        var dir = look - transform.position;
        // On top of the looked-at point dir is almost zero and gives no direction, so the old
        // rotation is kept.
        if (dir.LengthSquared() > 1e-8f)
            transform.rotation = System.Numerics.Quaternion.Slerp(transform.rotation, MathX.LookRotation(dir, System.Numerics.Vector3.UnitY), MathX.Clamp01(rotationSpeed * Time.deltaTime));
        if (dist <= moveCut) iterator = (iterator + 1) % path.childCount;
    }
}
