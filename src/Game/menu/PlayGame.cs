using TaigaEngine;

/// <summary>Puts the game speed back to normal (a paused level may have left it at zero).</summary>
public class PlayGame : Component
{
    public void Play() => Time.timeScale = 1f;
}
