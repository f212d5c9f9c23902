/*
 * Covers the sound mixer and the stored volumes behind it. Two tests work the panel in a booted
 * menu, by slider value and then by keys or gamepad, and compare the sliders with AudioMix for the
 * channels and AudioBackend for the master. The others skip Boot: they write preferences by hand
 * and call SettingsMenu.ApplySaved, so they see just how stored values are read, converted or
 * rejected. The preferences must be written before that call, since it is what turns them into
 * volumes.
 */
using TaigaEngine;
using Xunit;
using static Game.Tests.Menu.MenuGame;

namespace Game.Tests.Menu;

public class SoundSettingsTests
{
    /// <summary>
    /// A mixer row's slider is named after the row with ":VOLUME" added, and its text with
    /// ":VALUE"; a wrong row name ends in a null reference here.
    /// </summary>
    static Slider SliderOf(string row) => SceneObject.Find(row + ":VOLUME")!.GetComponent<Slider>()!;

    [Fact]
    public void Mixer_EachChannelIsKept_AndHeard_AcrossARestart()
    {
        using var game = new MenuGame().Boot();
        game.Click("SettingsButton");
        game.Click("SoundMixButton");
        Assert.True(Shown("SoundPanel"));
        SliderOf("ENGINE").value = 0.5f;
        SliderOf("MUSIC").value = 0f;
        SliderOf("MASTER").value = 0.8f;
        Assert.Equal("50%", TextOf("ENGINE:VALUE"));
        Assert.Equal(0.5f, AudioMix.Get(SoundChannel.Engine));
        // Get gives the slider's position and ChannelGain the loudness made from it. The two
        // differ in between, but a slider at 0 must give exact silence.
        Assert.Equal(0f, AudioMix.ChannelGain(SoundChannel.Music));
        game.Click("SoundBackButton");
        Assert.False(Shown("SoundPanel"));
        // The sound row shows the master the mixer set.
        Assert.Equal("80%", TextOf("VolumeValue"));
        Assert.Equal(0.8f, SceneObject.Find("VolumeSlider")!.GetComponent<Slider>()!.value, 4);

        game.Restart();
        Assert.Equal(0.5f, AudioMix.Get(SoundChannel.Engine));
        Assert.Equal(0f, AudioMix.Get(SoundChannel.Music));
        Assert.Equal(0.8f, AudioBackend.masterVolume, 4);
        // The effects slider was not touched, so it must come back full and not take over the
        // value of another channel.
        Assert.Equal(1f, AudioMix.Get(SoundChannel.Effects));
        // The menu's theme is on the music slider, silent now.
        Assert.Equal(0f, SceneObject.FindComponent<MenuMusic>()!.source!.HeardVolume);
        game.Click("SettingsButton");
        game.Click("SoundMixButton");
        Assert.Equal("0%", TextOf("MUSIC:VALUE"));
        Assert.Equal(0.5f, SliderOf("ENGINE").value, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Mixer_WithoutAMouse_TheRowsAreMovedThroughAndSet_AndBackCloses(bool pad)
    {
        using var game = new MenuGame().Boot();
        var input = ScriptedInput.Install();
        input.gamepadConnected = pad;
        string? Focused() => EventSystem.current?.currentSelectedGameObject?.name;
        // Turns a named move into a key or a gamepad button, so that one walk serves both devices.
        // Any other word, such as "back", falls through to Escape or B.
        void Press(string move)
        {
            var (key, button) = move switch
            {
                "up" => (Key.UpArrow, GamepadButton.DpadUp),
                "down" => (Key.DownArrow, GamepadButton.DpadDown),
                "left" => (Key.LeftArrow, GamepadButton.DpadLeft),
                "right" => (Key.RightArrow, GamepadButton.DpadRight),
                "ok" => (Key.Enter, GamepadButton.A),
                _ => (Key.Escape, GamepadButton.B),
            };
            if (pad)
            {
                // The button is down for one frame and up for the next. Without the release, the
                // two "left" moves in a row would be a single long press.
                input.SetGamepadButton(button, true);
                game.Step();
                input.SetGamepadButton(button, false);
                game.Step();
            }
            else
            {
                input.Tap(key);
                game.Step(2);
            }
        }
        game.Step();
        // The settings screen opens on GRAPHICS with the mixer beside it; the mixer opens on its first row, and a
        // row's slider takes left and right.
        foreach (var (move, focus) in new (string, string)[]
        {
            ("down", "SettingsButton"), ("ok", "GraphicsButton"), ("right", "SoundMixButton"), ("left", "GraphicsButton"),
            ("right", "SoundMixButton"), ("ok", "MASTER:VOLUME"), ("down", "ENGINE:VOLUME"), ("left", "ENGINE:VOLUME"),
            ("left", "ENGINE:VOLUME"), ("down", "EFFECTS:VOLUME"),
        })
        {
            Press(move);
            // The focus is checked after each move, so a failure points at the first wrong step
            // and not at the end of the walk.
            Assert.Equal(focus, Focused());
        }
        Assert.True(Shown("SoundPanel"));
        // Two presses of left on the engine row take it from 1 to 0.8, so one press is worth 0.1.
        Assert.Equal(0.8f, AudioMix.Get(SoundChannel.Engine), 3);
        // The focus passed over the master row on its way down, which must not change its value.
        Assert.Equal(1f, AudioBackend.masterVolume);
        Press("back");
        Assert.False(Shown("SoundPanel"));
        Assert.True(Shown("SettingsScreen"));
    }

    public static TheoryData<float, float> OldVolumes => new()
    {
        // the old single volume (a plain gain), the master slider it becomes
        { 1f, 1f },
        { 0.5f, 0.659f },
        { 0.1f, 0.25f },
        { 0f, 0f },
        { float.NaN, 1f },
    };

    [Theory]
    [MemberData(nameof(OldVolumes))]
    public void TheOldSingleVolume_BecomesTheMaster_AtTheSameLoudness(float old, float master)
    {
        using var game = new MenuGame();
        Preferences.SetFloat(SoundVolumes.LegacyKey, old);
        SettingsMenu.ApplySaved();
        Assert.Equal(master, AudioBackend.masterVolume, 2);
        // The check runs the other way too: an old gain of 0.1 becomes a slider at 0.25, and
        // Taper(0.25) gives about 0.1 again. A NaN has no loudness to keep and counts as full.
        Assert.Equal(float.IsNaN(old) ? 1f : old, AudioMix.Taper(AudioBackend.masterVolume), 2);
        // The old key goes once it is converted and the result is stored under the new one, so a
        // later start finds nothing left to convert.
        Assert.False(Preferences.HasKey(SoundVolumes.LegacyKey));
        Assert.Equal(master, Preferences.GetFloat("VolumeMaster"), 2);
        // The old volume goes into the master alone. Put on the channels as well, it would lower
        // the sound twice.
        Assert.Equal(1f, AudioMix.Get(SoundChannel.Engine));
    }

    [Fact]
    public void AVolumeThatIsNotANumber_IsFull_AndSaidInTheLog()
    {
        using var game = new MenuGame();
        using var log = Log.Capture();
        // Infinity is refused like NaN: the channel plays at full volume, and a warning names it.
        Preferences.SetFloat("VolumeEngine", float.PositiveInfinity);
        SettingsMenu.ApplySaved();
        Assert.Equal(1f, AudioMix.Get(SoundChannel.Engine));
        Assert.True(log.Contains("engine volume is not a number", LogLevel.Warning));
    }

    [Fact]
    public void ANewMaster_WinsOverAnOldVolumeLeftBesideIt()
    {
        using var game = new MenuGame();
        Preferences.SetFloat("VolumeMaster", 0.3f);
        // With both keys present the new master stands at 0.3 and the old 0.9 is not converted,
        // but its key is still removed.
        Preferences.SetFloat(SoundVolumes.LegacyKey, 0.9f);
        SettingsMenu.ApplySaved();
        Assert.Equal(0.3f, AudioBackend.masterVolume, 3);
        Assert.False(Preferences.HasKey(SoundVolumes.LegacyKey));
    }
}
