using TaigaEngine;

/// <summary>
/// Ends a level whose physics stopped (a pack holding a shape the physics cannot take, a step that failed):
/// the player is told why on the menu, a downloaded pack is set aside to be downloaded again, and the game goes on.
/// Lives across loads, since a pack's scene may hold nothing of the game's own.
/// </summary>
public class PhysicsFailureWatch : Component
{
    public const string Title = "ABOUT THIS LEVEL";
    bool handled;

    /// <summary>Makes sure one watch runs (a level and the content manager both ask).</summary>
    public static void Ensure()
    {
        if (SceneObject.FindComponent<PhysicsFailureWatch>() != null) return;
        var o = new SceneObject("PhysicsFailureWatch");
        o.AddComponent<PhysicsFailureWatch>();
        SceneObject.KeepAcrossLoads(o);
    }

    public override void OnFrame()
    {
        var why = Physics.failure;
        if (why == null) { handled = false; return; }
        if (handled) return;
        handled = true;
        var scene = SceneManager.GetActiveScene().name;
        if (scene == "Menu")
        {
            // Nowhere to go back to: the menu says so and stays, without physics.
            Log.Error("The menu's physics stopped ({0})", why);
            PlayerData.RecoveryMessage = "Something on this screen broke the physics. Your progress is kept.";
            PlayerData.RecoveryTitle = Title;
            return;
        }
        var pack = DLCSystem.DLCManager.Instance?.PackPlaying(scene);
        if (pack != null)
        {
            DLCSystem.DLCManager.Instance!.SetAside(pack, "its level stopped the physics: " + why);
            PlayerData.RecoveryMessage = $"The level stopped: the pack {pack.name} holds something the game cannot drive on. "
                + "It was set aside; download it again from the region screen.";
        }
        else PlayerData.RecoveryMessage = "The level stopped: something in it broke the physics. Your progress is kept.";
        PlayerData.RecoveryTitle = Title;
        Log.Error("Level {0} ended: the physics stopped ({1})", scene, why);
        Time.timeScale = 1f;
        if (GameManager.instance is { } gm) gm.Menu();
        else Loading.LoadLevel("Menu");
    }
}
