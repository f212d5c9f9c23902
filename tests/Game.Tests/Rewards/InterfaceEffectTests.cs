/*
 * Covers the small moving parts of the interface: blinking, pulsing and tweened scales, a spinner,
 * a look-at, animation callbacks and the clock text. Most tests put one component on a bare
 * object, step the game a number of frames and compare the transform, counting 60 frames as a
 * second. Two of them set Time.timeScale to 0 to prove that an effect keeps moving while the game
 * is paused. The clock test alone leaves the simulated frames and waits for a real network
 * timeout.
 */
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using TaigaEngine;
using Tarn.Utils;
using Xunit;

namespace Game.Tests.Rewards;

public class InterfaceEffectTests
{
    /// <summary>
    /// In the first second alpha is 1 / (1 + timer) and the scale runs evenly from 1.42 to 0.75; at
    /// 0.5 that gives 1 / 1.5 and 1.085. In the next second both return evenly, so 1.5 gives 0.75,
    /// halfway from 0.5 to 1, and the scale 1.085 again.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1 / 1.5f, 1.085f)]
    [InlineData(0f, 1f, 1.42f)]
    [InlineData(1f, 0.5f, 0.75f)]
    [InlineData(1.5f, 0.75f, 1.085f)]
    public void Blink_FadesAndShrinks_ThenComesBack(float timer, float alpha, float scale)
    {
        var (a, s) = BlinckButton.Look(timer, 1.42f, 0.75f);
        Assert.Equal(alpha, a, 4);
        Assert.Equal(scale, s, 4);
    }

    [Fact]
    public void BlinkingButton_RunsOnRealTime_AndRestartsAfterTwoSeconds()
    {
        using var g = new RewardsGame();
        Time.timeScale = 0;
        var o = new SceneObject("Blink");
        var image = o.AddComponent<Image>();
        o.AddComponent<BlinckButton>();
        // 31 frames are about half a second, the first row of the table above. The 92 that follow
        // bring the total to 123, just past two seconds, where the cycle starts again near full
        // size.
        g.Step(31);
        Assert.Equal(1 / 1.5f, image.color.a, 0.01f);
        Assert.Equal(1.085f, o.transform.localScale.X, 0.01f);
        g.Step(92);
        Assert.Equal(1.42f, o.transform.localScale.X, 0.05f);
    }

    [Fact]
    public void PulsingButton_StaysBetweenNinetyAndHundredPercent_AndTurnsOnAPress()
    {
        using var g = new RewardsGame();
        var o = new SceneObject("Pulse");
        o.AddComponent<Image>();
        var pulse = o.AddComponent<AutoScaleButton>();
        var sizes = new List<float>();
        for (int i = 0; i < 240; i++)
        {
            g.Step();
            sizes.Add(o.transform.localScale.X);
        }
        Assert.InRange(sizes.Min(), 0.86f, 0.9f);
        Assert.InRange(sizes.Max(), 1f, 1.04f);
        // Back to full size, so that a scale below 1 six frames later can only come from the
        // press.
        o.transform.localScale = Vector3.One;
        pulse.OnPointerDown(new PointerEventData());
        g.Step(6);
        Assert.True(o.transform.localScale.X < 1f);
    }

    [Fact]
    public void ScaleTween_StartsOnce_RunsWhilePaused_AndStopsBackAtTheSavedScale()
    {
        using var g = new RewardsGame();
        var o = new SceneObject("Pulse");
        o.transform.localScale = new Vector3(0.8f);
        var s = o.AddComponent<ScaleObject>();
        s.endScale = 1.2f;
        s.duration = 1f;
        s.type = LoopType.Yoyo;
        // Stopping a tween that was never started must leave the object's own scale alone.
        s.StopScale();
        Assert.Equal(new Vector3(0.8f), o.transform.localScale);
        int before = Tweens.activeCount;
        s.DoScale();
        // A second start must not add a second tween, which would fight the first over the same
        // scale.
        s.DoScale();
        Assert.Equal(before + 1, Tweens.activeCount);
        Time.timeScale = 0;
        g.Step(30);
        // Half of the one-second run from 0.8 to 1.2, so about the middle; the wide range leaves
        // room for easing.
        Assert.InRange(o.transform.localScale.X, 0.85f, 1.15f);
        s.StopScale();
        Assert.Equal(before, Tweens.activeCount);
        Assert.Equal(new Vector3(0.8f), o.transform.localScale);
    }

    [Fact]
    public void Spin_LookAt_AndAnimationEntryPoints()
    {
        using var g = new RewardsGame();
        var spinner = new SceneObject("Spinner");
        spinner.AddComponent<Rotate>();
        g.Step(60);
        // Sixty frames at 100 degrees a second.
        Assert.Equal(100f, spinner.transform.eulerAngles.Y, 1);

        var target = new SceneObject("Target");
        target.transform.position = new Vector3(10, 0, 0);
        var looker = new SceneObject("Looker").AddComponent<LookAt>();
        looker.Target = target.transform;
        looker.EulerOffset = new Vector3(0, 5, 0);
        g.Step();
        // A target along +X needs a turn of 90 degrees about Y, and the offset adds 5.
        Assert.Equal(95f, looker.transform.eulerAngles.Y, 1);

        var calls = new List<int>();
        var events = new SceneObject("Anim").AddComponent<AnimationEventRef>();
        events.Init([() => calls.Add(1), () => calls.Add(2)]);
        events.Method1();
        events.Method2();
        // Only two actions were given, so the third entry point has nothing to call and must not
        // throw.
        events.Method3();
        Assert.Equal([1, 2], calls);
    }

    [Fact]
    public void TimeText_ShowsTheLocalTime_OrTheTimeSourcesError()
    {
        using var g = new RewardsGame();
        // A port nobody answers on: the request fails with the source's own text.
        var silent = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        // Binding to port 0 lets the system pick a free one. The socket stays open and silent, so
        // the request runs into its timeout.
        int port = ((IPEndPoint)silent.Client.LocalEndPoint!).Port;
        UtcTimeText.TimeSource = new SntpClient("127.0.0.1", port, TimeSpan.FromSeconds(0.2));
        try
        {
            var o = new SceneObject("Clock");
            var label = o.AddComponent<Text>();
            var clock = o.AddComponent<UtcTimeText>();
            clock.RunMethod();
            Assert.StartsWith("Local time = ", label.text, StringComparison.Ordinal);
            clock.currentType = UtcTimeText.TypeTime.internet;
            clock.RunMethod();
            // The label still holds the local time from the first run, so the loss of that prefix
            // marks the arrival of the answer.
            g.Game.Host.StepUntilReal(() => !label.text.StartsWith("Local", StringComparison.Ordinal), 60);
            Assert.Equal("Time server 127.0.0.1 did not answer within 0.2 s", label.text);
        }
        finally { silent.Dispose(); }
    }
}
