using System.Numerics;
using System.Collections;
using TaigaEngine;

/// <summary>
/// Fells the trees the player's car pushes into: the tree's parts fall together as one body, as heavy as dead wood
/// of its size (so the car can push on through it), the winch lets go, and after a while the fallen tree stops
/// being simulated where it lies.
/// </summary>
public class ObjectBreaker : Component
{
    public const string COLLIDERTAG = "Tree";
    public Button? winchButtonClose;

    public override void OnTriggerEnter(Collider other) => Break(other);

    // Standing trees have no body, so the physics reports the car touching one as a contact, not a trigger entry.
    public override void OnCollisionEnter(Collider other) => Break(other);

    void Break(Collider other)
    {
        if (!other.CompareTag(COLLIDERTAG) || other.GetComponent<Rigidbody>() != null) return;
        var tree = other.sceneObject;
        var treeCollider = tree.GetComponent<Collider>();
        if (treeCollider != null) treeCollider.enabled = true;
        var parent = tree.transform.parent;
        // A tree drawn as one merged mesh goes back to its parts, which fall with the trunk.
        parent?.GetComponent<MergedModel>()?.Unmerge();
        if (parent != null)
            foreach (var part in parent.Children.ToArray())
                if (part != tree.transform) part.SetParent(tree.transform, true);
        var body = tree.AddComponent<Rigidbody>();
        body.mass = MassOf(treeCollider);
        Topple(body, treeCollider);
        winchButtonClose?.onClick.Invoke();
        StartSequence(CleanUp(body, treeCollider));
    }

    Rigidbody? car;
    Vector3 before;

    public override void OnFirstFrame() => car = GetComponent<Rigidbody>();

    // The car's speed before the step's contacts: the step that hits a standing tree has already stopped the car.
    public override void OnPhysicsStep()
    {
        if (car != null) before = car.velocity;
    }

    /// <summary>
    /// The trunk stood fixed in the step the car hit it, so the car's push went nowhere: it gets the turn that push
    /// gives a trunk pivoting on its foot, and starts to fall away from the car at once.
    /// </summary>
    void Topple(Rigidbody trunk, Collider? shape)
    {
        var push = before with { Y = 0f };
        if (car == null || shape is not CapsuleCollider capsule || push.LengthSquared() < 0.25f) return;
        var (_, length) = capsule.Scaled(trunk.transform.lossyScale);
        var up = trunk.transform.up;
        var foot = trunk.transform.TransformPoint(capsule.center) - up * (length / 2f);
        float at = Math.Clamp(car.transform.position.Y - foot.Y, 0.4f, length);
        float speed = push.Length();
        var along = push / speed;
        // A rod about one end, hit at a height: both move alike at the point of the hit once it is over.
        float inertia = trunk.mass * length * length / 3f;
        float shared = car.mass * speed / (car.mass + inertia / (at * at));
        float spin = shared / at;
        trunk.angularVelocity = Vector3.Normalize(Vector3.Cross(up, along)) * spin;
        trunk.velocity = along * (spin * length / 2f);
    }

    /// <summary>Kilograms a cubic metre of a dead trunk weighs: dry, hollowed and part rotten, a third of fresh timber.</summary>
    public const float SnagDensity = 150f;
    public const float MinMass = 60f, MaxMass = 1500f;

    /// <summary>
    /// What a felled trunk weighs for its size: a trunk that tapers to a third of its width at the top, as wide and as
    /// tall as its collider (scaled). A dead tree that weighed as much as the car would pin it where it fell.
    /// </summary>
    public static float MassOf(Collider? trunk)
    {
        float radius, height;
        switch (trunk)
        {
            case CapsuleCollider c:
                (radius, height) = c.Scaled(c.transform.lossyScale);
                break;
            case BoxCollider b:
                var size = b.size * b.transform.lossyScale;
                height = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
                radius = (size.X + size.Y + size.Z - height) / 4f;
                break;
            default:
                return MinMass;
        }
        // A cone cut off at a third of its base radius: (1 + 1/3 + 1/9) / 3 of the cylinder.
        float volume = MathF.PI * radius * radius * height * (13f / 27f);
        return Math.Clamp(volume * SnagDensity, MinMass, MaxMass);
    }

    IEnumerator CleanUp(Rigidbody body, Collider? treeCollider)
    {
        yield return new WaitSeconds(5f);
        SceneObject.Destroy(body);
        SceneObject.Destroy(treeCollider);
    }
}
