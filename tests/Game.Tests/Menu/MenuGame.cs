using TaigaEngine;
using Xunit;

namespace Game.Tests.Menu;

/// <summary>
/// The game from its first scene on the headless host, with a data folder of its own; <see cref="Restart"/>
/// quits and starts again on the same folder, as a player would.
/// </summary>
public sealed class MenuGame : IDisposable
{
    public string DataDir { get; }
    public Runtime Runtime { get; private set; } = null!;
    public HeadlessHost Host { get; private set; } = null!;
    readonly bool dev;

    public MenuGame(bool dev = false)
    {
        this.dev = dev;
        DataDir = Directory.CreateTempSubdirectory("tt-menu").FullName;
        Begin();
    }

    void Begin()
    {
        Runtime = TestGame.StartRun(DataDir, dev);
        Host = new HeadlessHost(Runtime);
    }

    /// <summary>Starts from the first scene and runs until the menu is up.</summary>
    public MenuGame Boot()
    {
        if (SceneManager.LoadSceneNow("Boot") == null) throw new InvalidOperationException("the first scene failed to load");
        Assert.True(StepUntil(() => MenuController.instance != null), "the menu never opened");
        Step(2);
        return this;
    }

    /// <summary>
    /// Boots in a window of that size at that interface size, with scripted input; <paramref name="beforeBoot"/> runs on
    /// the fresh run before its first scene (where a test sets its run's hooks).
    /// </summary>
    public static (MenuGame game, ScriptedInput input) BootAt(int width, int height, float interfaceSize, Action? beforeBoot = null)
    {
        var game = new MenuGame();
        var input = ScriptedInput.Install();
        input.screenSize = Canvas.screenSize = new System.Numerics.Vector2(width, height);
        DisplaySettings.SetInterfaceSize(interfaceSize);
        beforeBoot?.Invoke();
        game.Boot();
        return (game, input);
    }

    /// <summary>Quits the way the host does (the profile saves) and boots again on the same data folder.</summary>
    public MenuGame Restart()
    {
        Runtime.SendQuit();
        Preferences.Save();
        Begin();
        return Boot();
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Runs frames until the condition holds; false when it never did.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600) => Host.StepUntil(condition, maxFrames);

    /// <summary>Presses a button by name, as a player's click would (nothing may cover it), and runs a frame.</summary>
    public void Click(string button)
    {
        if (!UiTest.Tap(button)) throw new InvalidOperationException(UiTest.lastError);
        Step();
    }

    /// <summary>From the start screen to the garage, past the steering choice if it is offered.</summary>
    public GarageMenu OpenGarage()
    {
        Click("PlayButton");
        if (Shown("SteeringScreen")) Click("SteerButtonsButton");
        Click("GarageButton");
        Assert.True(Shown("Garage"));
        return Garage;
    }

    public static bool Shown(string name) => SceneObject.Find(name) is { } o && o.activeInHierarchy;
    public static string? TextOf(string name) => UiTest.GetText(name);

    public static GarageMenu Garage => SceneObject.FindComponents<GarageMenu>(includeInactive: true).Single();

    public void Dispose()
    {
        RunContext.End(Runtime);
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
