using System.Numerics;
using TaigaEngine;
using TaigaEngine.Gpu;
using Xunit;

namespace Engine.Tests.Rendering;

/// <summary>
/// The sun map's still part is drawn again exactly when the shadows it holds would be wrong: a moved thing
/// must not leave its old shadow behind, and a world that stands still must not be drawn every frame.
/// </summary>
public class SunMapHoldTests
{
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f));

    sealed class World
    {
        public readonly SunMapHold hold = new();
        public readonly List<MeshRenderer> casters = new();
        public object scene = new();
        public Vector3 sun = Sun, centre = new(10, 0, 10);

        public MeshRenderer Add(Vector3 at)
        {
            var o = new SceneObject("Thing");
            o.transform.position = at;
            var r = o.AddComponent<MeshRenderer>();
            casters.Add(r);
            return r;
        }

        /// <summary>One frame as the renderer runs it: whether the still map was drawn, and what was drawn as moving.</summary>
        public (bool baked, List<MeshRenderer> moving) Frame()
        {
            bool bake = hold.Start(scene, sun, centre);
            var moving = Sort();
            if (hold.Finish())
            {
                bake = true;
                moving = Sort();
                Assert.False(hold.Finish(), "a fresh still map is stale at once");
            }
            return (bake, moving);
        }

        List<MeshRenderer> Sort() => casters.Where(r => !hold.Sort(r)).ToList();
    }

    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "the view drifts a little", false },
        { "the sun turns a little", false },
        { "the view drifts off the middle", true },
        { "the sun turns", true },
        { "a thing moves", true },
        { "a thing's mesh changes", true },
        { "a thing comes", true },
        { "a thing goes", true },
        { "the scene changes", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void StillMap_IsDrawnAgain_OnlyWhenItsShadowsChange(string change, bool drawnAgain)
    {
        using var e = new TestEngine();
        var w = new World();
        var a = w.Add(new Vector3(0, 0, 0));
        w.Add(new Vector3(5, 0, 3));
        Assert.True(w.Frame().baked);
        Assert.False(w.Frame().baked);

        switch (change)
        {
            case "the view drifts a little": w.centre += new Vector3(4, 0, 0); break;
            case "the sun turns a little": w.sun = Vector3.Normalize(w.sun + new Vector3(0.005f, 0, 0)); break;
            case "the view drifts off the middle": w.centre += new Vector3(5, 0, 5); break;
            case "the sun turns": w.sun = Vector3.Normalize(w.sun + new Vector3(0.05f, 0, 0)); break;
            case "a thing moves": a.transform.position += new Vector3(0, 0, 0.1f); break;
            case "a thing's mesh changes": a.shape = MeshShape.Cylinder; break;
            case "a thing comes": w.Add(new Vector3(-4, 0, 2)); break;
            case "a thing goes": w.casters.Remove(a); break;
            case "the scene changes": w.scene = new object(); break;
        }
        Assert.Equal(drawnAgain, w.Frame().baked);
        Assert.False(w.Frame().baked);
    }

    [Fact]
    public void AThingThatMoved_IsDrawnEveryFrame_AndTheStillMapIsNotDrawnForItAgain()
    {
        using var e = new TestEngine();
        var w = new World();
        var car = w.Add(new Vector3(0, 0, 0));
        w.Add(new Vector3(8, 0, 0));
        w.Frame();
        int bakes = w.hold.bakes;
        for (int i = 0; i < 20; i++)
        {
            car.transform.position += new Vector3(0.2f, 0, 0);
            var (_, moving) = w.Frame();
            Assert.Equal([car], moving);
        }
        // Once to take the car out of the still map; after that only the car is drawn.
        Assert.Equal(bakes + 1, w.hold.bakes);

        // A new scene starts with everything still again: what moved in the old one is not remembered.
        w.scene = new object();
        Assert.Equal((true, 0), (w.Frame().baked, w.Frame().moving.Count));
    }

    [Fact]
    public void DroppedMap_IsDrawnAgain_EvenWhenNothingChanged()
    {
        using var e = new TestEngine();
        var w = new World();
        w.Add(Vector3.Zero);
        w.Frame();
        w.hold.Drop();
        Assert.True(w.Frame().baked);
    }
}
