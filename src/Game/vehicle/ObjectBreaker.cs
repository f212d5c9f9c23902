using System.Collections;
using TaigaEngine;

/// <summary>
/// Fells the trees the player's car pushes into: the tree's parts fall together as one heavy body, the winch lets
/// go, and after a while the fallen tree stops being simulated where it lies.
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
        body.mass = 2000f;
        winchButtonClose?.onClick.Invoke();
        StartSequence(CleanUp(body, treeCollider));
    }

    IEnumerator CleanUp(Rigidbody body, Collider? treeCollider)
    {
        yield return new WaitSeconds(5f);
        SceneObject.Destroy(body);
        SceneObject.Destroy(treeCollider);
    }
}
