/*
 * Follows the loading backdrop through a scene change that works, one that fails, and the first
 * frames of a level. The tests that call LoadLevel start from the Boot scene with its boot loader
 * disabled, so that the requested load is the one observed.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Level;

public class LoadingTests
{
    [Fact]
    public void LoadLevel_ShowsBackdropAtOnce_ThenTheMenuReplacesTheScene()
    {
        using var g = new TestGame();
        SceneManager.LoadSceneNow("Boot");
        SceneObject.FindComponent<BootLoader>()!.enabled = false;
        var back = SceneObject.FindComponent<Loading>()!.Back!;
        Loading.LoadLevel("Menu");
        Assert.True(back.activeSelf);
        Assert.True(g.StepUntil(() => SceneManager.GetActiveScene().name == "Menu", 20));
        // The local variable still holds a reference, so this passes through the engine's own
        // equality, which treats a destroyed object as null; Assert.Null would fail here.
        Assert.True(back == null);
    }

    [Fact]
    public void UnknownScene_KeepsTheBackdropUp()
    {
        using var g = new TestGame();
        SceneManager.LoadSceneNow("Boot");
        SceneObject.FindComponent<BootLoader>()!.enabled = false;
        var back = SceneObject.FindComponent<Loading>()!.Back!;
        using var log = Log.Capture();
        Loading.LoadLevel("NoSuchLevel");
        g.Step(10);
        Assert.True(back.activeSelf);
        Assert.True(log.Contains("NoSuchLevel", LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ALevelsFirstFrames_AreDrawnBehindTheBackdrop_WhenAWindowDraws(bool window)
    {
        using var g = new TestGame();
        // The window host is what draws: a listener stands in for it.
        if (window) g.Runtime.Draw += () => { };
        SceneManager.LoadSceneNow("Level_Forest");
        var loader = SceneObject.FindComponent<Loading>()!;
        var back = loader.Back!;
        g.Step();
        Assert.Equal(window, back.activeSelf);
        // One step has already run, so this goes past the covered frames whatever number the
        // loader is set to.
        g.Step(loader.coverFirstFrames + 1);
        Assert.False(back.activeSelf);
    }

    [Fact]
    public void Instance_WithoutLoaderInScene_MakesAnEmptyOne()
    {
        using var g = new TestGame();
        var l = Loading.Instance;
        Assert.Null(l.Back);
        // A second read must return the same loader, which shows that the empty one is kept and
        // not made again per call.
        Assert.Same(l, Loading.Instance);
    }
}
