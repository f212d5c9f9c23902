using TaigaEngine;

/// <summary>The hub of a level scene: starts the mission, creates the car, and carries out the level's buttons.</summary>
public class GameManager : Component
{
    static GameManager? _instance;

    public static GameManager? instance
    {
        get
        {
            if (_instance == null) _instance = SceneObject.FindComponent<GameManager>();
            return _instance;
        }
    }

    public Transform? playerTransform;

    public void Pause() => Time.timeScale = 0f;

    public void Play() => Time.timeScale = 1f;

    /// <summary>Turns the car to face the target; the follow camera takes the car's rotation.</summary>
    public void UpdateRotation(Transform target)
    {
        if (playerTransform == null) return;
        // Level: a point on a hill must not tip the car over.
        var p = target.position;
        p.Y = playerTransform.position.Y;
        playerTransform.LookAt(p);
    }
}
