/*
 * Tests two singleton bases, the unqualified Singleton and Tarn.Utils.Singleton, through small
 * component types declared here. With the first, reading Instance finds or creates the object, so
 * those tests prepare a scene, read Instance and inspect the result. With the second, adding the
 * component registers it, and Registered counts its lifecycle hooks in static properties. Each
 * test starts a TestGame before it touches the scene, and steps it after Destroy before checking
 * that the object is gone.
 */
using TaigaEngine;
using Xunit;

namespace Game.Tests.Utils;

public class Solo : Singleton<Solo> { }

[Template]
public class FromTemplate : Singleton<FromTemplate> { }

[Template("Missing/Template")]
public class BrokenTemplate : Singleton<BrokenTemplate> { }

public class Registered : Tarn.Utils.Singleton<Registered>
{
    public static int setups { get; set; }
    public static int saves { get; set; }
    public static int teardowns { get; set; }
    public override void GameSetup() => setups++;
    public override void SaveState() => saves++;
    public override void GameDestroy() => teardowns++;
}

public class SingletonTests
{
    [Fact]
    public void FirstAccess_CreatesNamedObject_ButSkipsInactiveComponents()
    {
        using var g = new TestGame();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Solo>();
        hidden.SetActive(false);
        Assert.False(Solo.IsAwake);
        var s = Solo.Instance;
        Assert.Equal(typeof(Solo).FullName, s.sceneObject.name);
        Assert.NotSame(hidden, s.sceneObject);
        Assert.Same(s, Solo.Instance);
        SceneObject.Destroy(s.sceneObject);
        g.Step();
        Assert.False(Solo.IsAwake);
    }

    [Fact]
    public void CloneNamedObject_GetsTheComponent_AndDuplicatesAreAnError()
    {
        using var g = new TestGame();
        // The object carries no Solo yet: Instance matches it by name, here
        // "Game.Tests.Utils.Solo(Clone)", and adds the component to it.
        var clone = new SceneObject(typeof(Solo).FullName + "(Clone)");
        Assert.Same(clone, Solo.Instance.sceneObject);
        // Clearing the registered instance makes the next read search the scene again; otherwise
        // it would return the known one and miss the second.
        Solo.Instance = null!;
        new SceneObject("second").AddComponent<Solo>();
        using var log = Log.Capture();
        var ex = Assert.Throws<InvalidOperationException>(() => Solo.Instance);
        Assert.Equal("Too many (2) prefab singletons of type: Solo", ex.Message);
        Assert.True(log.Contains("Singleton: there are 2 of Solo", LogLevel.Error));
        Assert.NotNull(Solo.Instance); // the first one found stays registered
    }

    [Fact]
    public void MissingTemplate_IsLogged_AndAnEmptyObjectIsUsed()
    {
        using var g = new TestGame();
        using var log = Log.Capture();
        var b = BrokenTemplate.Instance;
        Assert.NotNull(b);
        Assert.True(log.Contains("could not instantiate prefab even though prefab attribute was set", LogLevel.Error));
        var f = FromTemplate.Instance; // no template at its full name either
        Assert.Equal(typeof(FromTemplate).FullName, f.sceneObject.name);
    }

    [Fact]
    public void SetParent_CreatesRootByName_KeepingLocalPlacement()
    {
        using var g = new TestGame();
        var s = Solo.Activate(null);
        s.transform.localPosition = new System.Numerics.Vector3(1, 2, 3);
        var p = new SceneObject("Other");
        p.transform.position = new System.Numerics.Vector3(10, 0, 0);
        s.SetParent("Other");
        Assert.Same(p.transform, s.transform.parent);
        // The local offset (1, 2, 3) is kept under a parent at x = 10, so the world x moves from 1
        // to 11.
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), s.transform.position);
        s.SetParent("Fresh");
        Assert.Equal("Fresh", s.transform.parent!.sceneObject.name);
        Assert.Null(s.transform.parent.parent);
    }

    [Fact]
    public void TarnSingleton_DuplicateDestroysItself_WithoutHooks()
    {
        using var g = new TestGame();
        // Static counts outlive a TestGame, so they start from zero here.
        Registered.setups = Registered.saves = Registered.teardowns = 0;
        Assert.False(Registered.IsActive);
        var first = new SceneObject("first").AddComponent<Registered>();
        var dup = new SceneObject("dup");
        dup.AddComponent<Registered>();
        g.Step();
        // The variable still holds a reference; the engine's == reports a destroyed object as
        // null, which a plain reference check would not.
        Assert.True(dup == null);
        // One setup belongs to the first object; the duplicate's destruction adds no save and no
        // teardown.
        Assert.Equal((1, 0, 0), (Registered.setups, Registered.saves, Registered.teardowns));
        Assert.Equal("Game.Tests.Utils.Registered", first.TypeName);
        g.Runtime.SendPause(true);
        Assert.Equal(1, Registered.saves);
        SceneObject.Destroy(first.sceneObject);
        g.Step();
        // Pausing saved once, and destroying the registered object saves again before the counts
        // are read: 1 + 1 = 2 saves, one teardown.
        Assert.Equal((2, 1), (Registered.saves, Registered.teardowns));
        Assert.False(Registered.IsActive);
    }
}
