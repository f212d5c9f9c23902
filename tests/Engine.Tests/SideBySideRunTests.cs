/*
 * Checks that engine state which reads like global statics (clock, look, preferences, bindings,
 * loaded assets) belongs to a runtime or a run, not to the whole process. The two side-by-side
 * tests let both threads write different values, hold them at a barrier until both have written,
 * and only then read back, so a shared value would show up as the other thread's number. The
 * remaining tests end runs or runtimes in a chosen order and look at what is still current, partly
 * from threads started without the caller's context. Several finish by asserting that no run or
 * runtime is left current.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>Runs and runtimes on different threads keep their own state; a thread that made none sees the one made last.</summary>
[Collection(OneAtATime.Name)]
public class SideBySideRunTests
{
    /// <summary>
    /// Reports one fixed key as held, so Input.GetKey shows which thread's device was polled: W for
    /// thread 0, S for thread 1.
    /// </summary>
    sealed class Holding(Key key) : IInputDevice
    {
        public void Poll(InputSnapshot state) => state.keys[(int)key] = true;
    }

    [Fact]
    public void TwoRuntimes_OnTwoThreads_EachSeeTheirOwnClockLookGraphicsVolumeInputFocusAndRuntime()
    {
        Log.ToConsole = false;
        // Each thread writes only the slot of its own index, so the array needs no lock.
        var seen = new (int frames, float time, float scale, float fog, QualityPreset quality, float master, Key held, bool ownFocus, bool own)[2];
        SideBySide.Run((i, rt, together) =>
        {
            // Waits until both threads have their runtime, so neither can finish its writes before
            // the other runtime exists.
            together.SignalAndWait();
            Time.timeScale = i == 0 ? 1f : 0.5f;
            RenderSettings.fogDensity = i == 0 ? 0.01f : 0.02f;
            GraphicsQuality.Use(i == 0 ? QualityPreset.Low : QualityPreset.High);
            AudioMix.master = i == 0 ? 0.25f : 0.75f;
            Input.UseDevice(new Holding(i == 0 ? Key.W : Key.S));
            var button = new SceneObject("Button" + i);
            UiInput.Select(button, fromPointer: false);
            // Three steps on thread 0 and seven on thread 1. The clock counts scaled time: 3 × 0.1
            // × 1 = 0.3 and 7 × 0.1 × 0.5 = 0.35, the values asserted below after rounding away
            // float error.
            for (int f = 0; f < 3 + 4 * i; f++) rt.Step(0.1f);
            // From here both threads have written and stepped, so a value leaked from the other
            // would be seen by the reads that follow.
            together.SignalAndWait();
            seen[i] = (Time.frameCount, Time.time, Time.timeScale, RenderSettings.fogDensity, GraphicsQuality.preset, AudioMix.master, Input.GetKey(Key.W) ? Key.W : Input.GetKey(Key.S) ? Key.S : Key.None, UiInput.focused == button, ReferenceEquals(Runtime.Current, rt));
            // Keeps either thread from leaving the body while the other is still reading.
            together.SignalAndWait();
        });

        Assert.Equal((3, 0.3f, 1f, 0.01f, QualityPreset.Low, 0.25f, Key.W, true, true), (seen[0].frames, MathF.Round(seen[0].time, 3), seen[0].scale, seen[0].fog, seen[0].quality, seen[0].master, seen[0].held, seen[0].ownFocus, seen[0].own));
        Assert.Equal((7, 0.35f, 0.5f, 0.02f, QualityPreset.High, 0.75f, Key.S, true, true), (seen[1].frames, MathF.Round(seen[1].time, 3), seen[1].scale, seen[1].fog, seen[1].quality, seen[1].master, seen[1].held, seen[1].ownFocus, seen[1].own));
        Assert.False(Runtime.HasCurrent);
    }

    /// <summary>What one run saw of itself once both runs had changed everything.</summary>
    sealed record Seen(string folder, string? prefsFile, int who, Key gas, int changes, int width, bool resting, bool driven, long maxObjects, bool ownRun);

    [Fact]
    public void TwoWholeRuns_OnTwoThreads_EachKeepTheirOwnDataFolderPreferencesBindingsScreenAndPacing()
    {
        Log.ToConsole = false;
        var dirs = Enumerable.Range(0, 2).Select(_ => Directory.CreateTempSubdirectory("tt-side").FullName).ToArray();
        // Two participants. A thread that throws removes itself in its catch, so the other is not
        // left waiting for it.
        using var together = new Barrier(2);
        var seen = new Seen?[2];
        var errors = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                using var run = RunContext.Start(new LaunchOptions { Headless = true, DataDir = dirs[i] }, GameDefinition.None);
                int changes = 0;
                // The expected count is 1: a rebind raises the event once even with swap, and the
                // other run's rebind must not be heard here.
                InputBindings.Changed += () => changes++;
                together.SignalAndWait();
                // Both runs are up: the second start ended neither.
                Preferences.SetInt("who", i);
                Preferences.Save();
                InputBindings.RebindKey(InputActions.Gas, BindingSlot.Key, i == 0 ? Key.I : Key.O, swap: true);
                Canvas.screenSize = new System.Numerics.Vector2(800 + i, 600);
                // The two pacing flags are set crosswise, resting for run 1 and driven for run 0,
                // so each run must read one true and one false.
                FramePacing.restingScreen = i == 1;
                if (i == 0) FramePacing.Driven();
                ContentLimits.Current = ContentLimits.Current with { Objects = 10 + i };
                together.SignalAndWait();
                // The fallback of -1 is a value neither run writes, so a lost preference differs
                // from both 0 and 1.
                seen[i] = new(Platform.DataFolder, Preferences.FilePath, Preferences.GetInt("who", -1), InputBindings.Get(InputActions.Gas).key,
                    changes, Screen.width, FramePacing.restingScreen, FramePacing.TakeDriven(), ContentLimits.Current.Objects, RunContext.Current == run);
                // Leaving the block disposes the run, so both wait here until both have read.
                together.SignalAndWait();
            }
            catch (Exception e) { errors[i] = e; together.RemoveParticipant(); }
        })).ToArray();
        try
        {
            foreach (var t in threads) t.Start();
            foreach (var t in threads) Assert.True(t.Join(TimeSpan.FromSeconds(30)), "a run's thread did not finish");

            // Checked before the values, because a thread that threw may have left its slot null,
            // and its exception says more.
            Assert.All(errors, e => Assert.Null(e));
            for (int i = 0; i < 2; i++)
            {
                var dir = Path.GetFullPath(dirs[i]);
                // Seen is a record, so this one comparison covers all ten values.
                Assert.Equal(new Seen(dir, Path.Combine(dir, Preferences.FileName), i, i == 0 ? Key.I : Key.O, 1, 800 + i, i == 1, i == 0, 10 + i, true), seen[i]);
                // Each run wrote its own folder's file, and only that.
                var written = File.ReadAllText(Path.Combine(dir, Preferences.FileName));
                // The rebind comes after the explicit Save above, so this text reaches the file
                // through the rebind itself or the end of the run.
                Assert.Contains(i == 0 ? "Gas=I," : "Gas=O,", written);
                Assert.DoesNotContain(i == 0 ? "Gas=O," : "Gas=I,", written);
            }
            Assert.Null(RunContext.Current);
        }
        finally
        {
            foreach (var d in dirs) Directory.Delete(d, true);
        }
    }

    [Fact]
    public void WhenTheRunStartedLastEnds_TheOneStartedBeforeIt_IsStillEveryonesAndItsOwn()
    {
        Log.ToConsole = false;
        var first = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None);
        try
        {
            Preferences.SetInt("who", 1);
            RunContext? second = null;
            // Started from a thread of its own, not handed this one's run.
            var beside = new Thread(() => second = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None));
            // UnsafeStart, unlike Start, does not carry the caller's execution context, and with
            // it AsyncLocal values, into the new thread.
            beside.UnsafeStart();
            Assert.True(beside.Join(TimeSpan.FromSeconds(30)));
            Assert.NotSame(first, second);
            // The later run is ended from this thread, not from the one that started it. The first
            // must still be current here with its preferences intact.
            second!.Dispose();

            Assert.Same(first, RunContext.Current);
            Assert.Equal(1, Preferences.GetInt("who"));
            RunContext? seenFromOutside = null;
            var device = new Thread(() => seenFromOutside = RunContext.Current);
            // This thread belongs to no run, so what it sees must have fallen back from the ended
            // second run to the first.
            device.UnsafeStart();
            Assert.True(device.Join(TimeSpan.FromSeconds(30)));
            Assert.Same(first, seenFromOutside);
        }
        finally { first.Dispose(); }
        Assert.Null(RunContext.Current);
    }

    [Fact]
    public void ARuntimeMadeWithoutARun_ReadsNoRunBesideIt()
    {
        Log.ToConsole = false;
        using var run = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None);
        Settings.Set("who", System.Text.Json.Nodes.JsonValue.Create("the run beside"));
        string? read = null;
        // Starts at the failing value, as read starts at null, so the asserts pass only if the
        // thread really looked.
        bool sawRun = true;
        // A thread of its own, as a side-by-side test makes, not handed this one's run.
        var bare = new Thread(() =>
        {
            // With no run around this runtime, settings must give the caller's fallback, not the
            // value held by the run that is current for the rest of the process.
            var rt = new Runtime();
            try { read = Settings.GetString("who", "nobody"); sawRun = RunContext.Current != null; }
            finally { rt.Shutdown(); }
        });
        bare.UnsafeStart();
        Assert.True(bare.Join(TimeSpan.FromSeconds(30)));
        Assert.Equal("nobody", read);
        Assert.False(sawRun);
        Assert.Equal("the run beside", Settings.GetString("who", "nobody"));
    }

    [Fact]
    public void WhatOneRunLoaded_TheNextLoadsAfresh()
    {
        Log.ToConsole = false;
        Texture picture;
        SoundClip clip;
        using (var first = new TestEngine())
        {
            picture = TextureAssets.Load("RT:Map:64x32");
            clip = SoundClip.Load("Sounds/nothing_here");
            // Proves that loads are cached within a run. Without that, the NotSame checks in the
            // second run would prove nothing.
            Assert.Same(picture, TextureAssets.Load("RT:Map:64x32"));
            Assert.Same(clip, SoundClip.Load("Sounds/nothing_here"));
            var pad = new SceneObject("Pad").AddComponent<TouchPad>();
            pad.horizontalAxisName = "Tilt";
            // Switched off and on after the name is set, so that enabling happens with "Tilt". The
            // axis then reads 0 without a message here, and must be unknown again in the next run.
            pad.enabled = false;
            pad.enabled = true;
            Input.UseDevice(null);
            first.Step();
            using var log = Log.Capture();
            Assert.Equal(0f, Input.GetAxis("Tilt"));
            Assert.False(log.Contains("Input axis Tilt is not defined"));
        }
        using (var second = new TestEngine())
        {
            // Opened before the loads, since the message about the missing sound is logged while
            // loading.
            using var log = Log.Capture();
            Assert.NotSame(picture, TextureAssets.Load("RT:Map:64x32"));
            Assert.NotSame(clip, SoundClip.Load("Sounds/nothing_here"));
            // The missing sound is told again in the run that asks for it.
            Assert.True(log.Contains("nothing_here"));
            Input.UseDevice(null);
            second.Step();
            Input.GetAxis("Tilt");
            Assert.True(log.Contains("Input axis Tilt is not defined"));
        }
    }

    [Fact]
    public void AThreadThatStartedNoRun_SeesTheRuntimeMadeLast()
    {
        Log.ToConsole = false;
        var rt = new Runtime();
        try
        {
            // One step gives a frame count of 1, which cannot be confused with the 0 that the
            // default tuple holds.
            rt.Step(0.1f);
            (Runtime? runtime, int frames) seen = default;
            // As the sound device's thread is: started without the maker's context.
            var device = new Thread(() => seen = (Runtime.HasCurrent ? Runtime.Current : null, Time.frameCount));
            device.UnsafeStart();
            Assert.True(device.Join(TimeSpan.FromSeconds(30)));
            Assert.Same(rt, seen.runtime);
            Assert.Equal(1, seen.frames);
        }
        finally { rt.Shutdown(); }
        Assert.False(Runtime.HasCurrent);
    }

    [Fact]
    public void TheRuntimeMadeFirst_StillSeesItself_AfterTheOneMadeLastHasEnded()
    {
        Log.ToConsole = false;
        // The two events force the order: the first runtime is made, another is made and ended
        // elsewhere, and only then does the first thread look at what is current.
        using var made = new ManualResetEventSlim();
        using var otherEnded = new ManualResetEventSlim();
        Runtime? first = null, seen = null;
        var earlier = new Thread(() =>
        {
            var rt = first = new Runtime();
            made.Set();
            try
            {
                // On a timeout seen stays null, so the Same check fails while the finally still
                // shuts the runtime down.
                if (otherEnded.Wait(TimeSpan.FromSeconds(30))) seen = Runtime.HasCurrent ? Runtime.Current : null;
            }
            finally { rt.Shutdown(); }
        });
        earlier.Start();
        Assert.True(made.Wait(TimeSpan.FromSeconds(30)));
        // Made and ended at once: its shutdown must not take away the current runtime of the
        // thread that made one earlier.
        var later = new Thread(() => new Runtime().Shutdown());
        later.Start();
        Assert.True(later.Join(TimeSpan.FromSeconds(30)));
        otherEnded.Set();
        Assert.True(earlier.Join(TimeSpan.FromSeconds(30)));
        Assert.Same(first, seen);
        Assert.False(Runtime.HasCurrent);
    }
}
