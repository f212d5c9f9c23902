using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public class PressLatchTests
{
    // One letter a frame, for what happened since the last frame: '.' nothing down, 'c' a click already let go,
    // 'C' two such clicks, 'p' pressed and still down, 'H' still held from before. The answer: 1 held, 0 not.
    [Theory]
    [InlineData("c.", "10")]
    [InlineData("C...", "1010")]
    [InlineData("pHH.", "1110")]
    [InlineData("cpH.", "1010")]
    [InlineData("cc..", "1010")]
    [InlineData("....", "0000")]
    public void EveryPress_IsHeldForAFrame_AndLetGoBeforeTheNext(string frames, string held)
    {
        var latch = new PressLatch(3);
        var seen = new System.Text.StringBuilder();
        foreach (var f in frames)
        {
            int presses = f switch { 'c' or 'p' => 1, 'C' => 2, _ => 0 };
            for (int i = 0; i < presses; i++) latch.Pressed(1);
            seen.Append(latch.Held(1, f is 'p' or 'H') ? '1' : '0');
            // The other buttons are untouched.
            Assert.False(latch.Held(0, false));
        }
        Assert.Equal(held, seen.ToString());
    }
}
