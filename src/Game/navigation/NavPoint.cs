/*
 * An entry by an object with the set tag is passed to the registered callback, and that object is
 * then remembered until it leaves, so that the point does not report it again while it stays
 * inside.
 */
using TaigaEngine;

/// <summary>A navigation point: a trigger volume that reports the player's car, and a graph node with one-way links.</summary>
public class NavPoint : Component
{
    public List<NavPoint> navLinks = new();

    Action<NavPoint>? onPlayerReached;
    string playerTag = "Player";
    SceneObject? currentPlayer;

    public void SetPlayerReachedFunction(Action<NavPoint> playerReachedFunc, string playerTag)
    {
        onPlayerReached = playerReachedFunc;
        this.playerTag = playerTag;
    }

    /// <summary>
    /// Entries are ignored from here on, but OnTriggerExit still forgets the remembered object, so
    /// a callback set later starts clean once it has left.
    /// </summary>
    public void ClearReachedFunction() => onPlayerReached = null;

    public override void OnTriggerEnter(Collider other)
    {
        var body = other.sceneObject;
        if (onPlayerReached == null || !body.CompareTag(playerTag) || currentPlayer != null) return;
        onPlayerReached(this);
        currentPlayer = body;
    }

    public override void OnTriggerExit(Collider other)
    {
        if (currentPlayer != null && ReferenceEquals(other.sceneObject, currentPlayer)) currentPlayer = null;
    }
}
