/*
 * Opens and closes the level's map with pairs of keys or pad buttons, and checks that the game
 * pauses and resumes. Each row of Ways names one input to open and one to close; Tap holds it
 * through Press for a few frames and then lets everything go.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

/// <summary>The map opens and closes from the keyboard and the gamepad, and closing it resumes the game.</summary>
public class MapKeysTests
{
    public static TheoryData<string, string> Ways() => new()
    {
        { "Tab", "Tab" },
        { "Tab", "Escape" },
        { "pad left", "pad B" },
        { "pad left", "pad left" },
    };

    static void Press(ScriptedInput input, string what)
    {
        // Set for keyboard names as well, so a pad is connected in every case.
        input.gamepadConnected = true;
        switch (what)
        {
            case "pad left": input.SetGamepadButton(GamepadButton.DpadLeft, true); break;
            case "pad B": input.SetGamepadButton(GamepadButton.B, true); break;
            // Any other name must be a member of Key, or Parse throws.
            default: input.SetKey(Enum.Parse<Key>(what), true); break;
        }
    }

    static void Tap(WorldGame game, ScriptedInput input, string what)
    {
        Press(input, what);
        // Held for several frames, so a press that acted again on each frame would toggle the map
        // back and be noticed.
        game.Step(6);
        input.ReleaseAll();
        game.Step(2);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Map_OpensAndCloses_WithKeysAndPad(string open, string close)
    {
        using var game = new WorldGame();
        game.StartMission(0, 0, 0);
        // Stores a 1 under each tutorial step's text before the first frame is stepped.
        foreach (var step in GameManager.instance!.tutorialControler!.turorialstep) Preferences.SetInt(step.text, 1);
        var input = ScriptedInput.Install();
        try
        {
            game.Step(30);
            Tap(game, input, open);
            Assert.True(UiTest.IsShown("MapBack"));
            Assert.Equal(0f, Time.timeScale);

            Tap(game, input, close);
            Assert.False(UiTest.IsShown("MapBack"));
            Assert.Equal(1f, Time.timeScale);
            // The key that closed the map did not go on to open the pause menu or the map again.
            Assert.False(UiTest.IsShown("ResumeButton"));
            Assert.False(SceneObject.Find("MapCamera")!.GetComponent<Camera>()!.enabled);
        }
        finally
        {
            // In a finally block, so a failed assertion does not leave the scripted device to the
            // next test.
            Input.UseDevice(null);
        }
    }
}
