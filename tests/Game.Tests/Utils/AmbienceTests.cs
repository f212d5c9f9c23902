/*
 * Renders each ambience voice and the menu theme for thirty seconds and checks the samples for
 * silence, jumps and values out of range.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Utils;

public class AmbienceTests
{
    const int Rate = SynthVoice.SampleRate;

    public static TheoryData<string> Voices => new() { "Forest", "Rain", "Winter", "Wind", "theme" };

    static SynthVoice Make(string name) => name == "theme" ? new MenuTheme() : new AmbienceSynth(Enum.Parse<AmbienceKind>(name));

    [Theory]
    [MemberData(nameof(Voices))]
    public void RunsOn_WithoutDropoutsOrClicks(string name)
    {
        var voice = Make(name);
        // Blocks of the device's size for half a minute: past a theme's chord changes and several gusts.
        var s = new float[Rate * 30];
        for (int at = 0; at < s.Length; at += 512) voice.Render(s.AsSpan(at, Math.Min(512, s.Length - at)));
        // Takes the root mean square of each half second, so a short quiet moment passes but a
        // real gap fails. The next loop limits the step between neighbouring samples to 0.25,
        // since a larger jump is heard as a click.
        for (int at = 0; at + Rate / 2 <= s.Length; at += Rate / 2)
        {
            double sum = 0;
            for (int i = at; i < at + Rate / 2; i++) sum += s[i] * s[i];
            Assert.True(Math.Sqrt(sum / (Rate / 2)) > 0.004, $"{name} drops out at {at / (float)Rate:F1} s");
        }
        for (int i = 1; i < s.Length; i++)
            Assert.True(MathF.Abs(s[i] - s[i - 1]) < 0.25f, $"{name} clicks at {i / (float)Rate:F4} s");
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
    }
}
