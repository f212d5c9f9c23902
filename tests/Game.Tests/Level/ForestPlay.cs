using TaigaEngine;

namespace Game.Tests.Level;

/// <summary>A returning player (tutorial seen) in the first level, the car settled after its hold, keys scripted.</summary>
public sealed class ForestPlay : IDisposable
{
    public TestGame Game { get; } = new();
    public ScriptedInput Input { get; }

    public ForestPlay()
    {
        Input = ScriptedInput.Install();
        new SceneObject("Profile").AddComponent<PlayerData>();
        Game.Load("Level_Forest");
        foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
        Game.Step(130);
    }

    public void Dispose() => Game.Dispose();
}
