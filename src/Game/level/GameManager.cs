using System.Collections;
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
    public SceneObject? lose_screen;
    public SceneObject? commonGUI;
    public SceneObject? commonCarGUI;

    /// <summary>Loses the mission: the interface goes, the camera returns to its first view, the screen follows.</summary>
    public void GameOver(CauseOfDeath causeOfDeath)
    {
        commonGUI?.SetActive(false);
        StartSequence(ShowGameOver(causeOfDeath));
    }

    IEnumerator ShowGameOver(CauseOfDeath causeOfDeath)
    {
        yield return new WaitSeconds(2f);
        Time.timeScale = 0f;
        Log.Info("Game Over");
        lose_screen?.SetActive(true);
        AudioManager.instance?.PlaySound("mission_fail");
    }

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
