/*
 * Starts a second run over a first that changed time scale, fog, preferences and platform
 * settings, and checks that each is back at its default.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

[Collection(OneAtATime.Name)]
public class RunContextTests
{
    [Fact]
    public void ANewRun_StartsClean_WhateverTheLastOneChanged_AndEndingAnOldRunLeavesTheNewOne()
    {
        Log.ToConsole = false;
        var first = RunContext.Start(new LaunchOptions { Headless = true, Dev = true }, GameDefinition.None);
        Assert.True(Platform.IsDevelopmentBuild);
        Time.timeScale = 0f;
        RenderSettings.fog = false;
        Preferences.SetInt("gold", 5);
        Platform.UrlOpenerOverride = _ => { };
        var firstRuntime = first.Runtime;

        var second = RunContext.Start(new LaunchOptions { Headless = true }, GameDefinition.None);
        Assert.False(Runtime.HasCurrent && Runtime.Current == firstRuntime);
        Assert.False(Platform.IsDevelopmentBuild);
        Assert.Equal(1f, Time.timeScale);
        Assert.True(RenderSettings.fog);
        Assert.False(Preferences.HasKey("gold"));
        Assert.Null(Platform.UrlOpenerOverride);

        // The first run has already been replaced, so ending it by its runtime must not touch the
        // current one. Only ending the second run's own runtime leaves no current context or
        // runtime.
        RunContext.End(firstRuntime);
        Assert.Same(second, RunContext.Current);
        RunContext.End(second.Runtime);
        Assert.Null(RunContext.Current);
        Assert.False(Runtime.HasCurrent);
    }
}
