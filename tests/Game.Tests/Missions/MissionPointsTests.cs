/*
 * Checks how mission points are found by the number or type in their object names, how Rename
 * rewrites those names, and how a distant point is drawn at random. Container builds the named
 * children first and adds the component last, so the children are in place when it starts. The
 * final test covers a separate component that moves an object to a keyed point.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Missions;

public class MissionPointsTests
{
    /// <summary>
    /// Children lie along the x axis, so the distance between two of them is the difference of
    /// their x values.
    /// </summary>
    static MissionPointsContainer Container(params (string name, float x)[] children)
    {
        var root = new SceneObject("Points");
        foreach (var (name, x) in children)
        {
            var c = new SceneObject(name);
            c.transform.SetParent(root.transform);
            c.transform.position = new Vector3(x, 0, 0);
        }
        return root.AddComponent<MissionPointsContainer>();
    }

    [Fact]
    public void KeysAndTypes_ComeFromTheName()
    {
        using var g = new TestGame();
        var c = Container(("Point 7 CheckPoint2", 0), ("(3) CheckPoint12", 1), ("(12) CheckPoint3", 2));
        Assert.Equal(0, c["7"]!.position.X);
        Assert.Same(c["7"], c[PointType.CheckPoint8]); // the second word, 7, is the type's value
        Assert.Same(c["12"], c[PointType.CheckPoint3]);
        Assert.Null(c["3"]); // "CheckPoint12" is no point type, so that child is left out
        Assert.True(c.Contains("12"));
    }

    [Fact]
    public void Rename_BuildsTheUniformForm()
    {
        using var g = new TestGame();
        // The number becomes the bracketed key. In the first name it also stays joined to the
        // word, giving "(7) 7DerevnyaYug", while spaces and hyphens in the rest give way to
        // capitalised words, as in "OldShed".
        var c = Container(("7 DerevnyaYug", 0), ("(12) CheckPoint3", 1), ("(4) LesopilkaVostok old-shed", 2));
        c.Rename();
        var names = c.transform.Children.Select(t => t.sceneObject.name).ToArray();
        Assert.Equal(["(7) 7DerevnyaYug", "(12) CheckPoint3", "(4) LesopilkaVostokOldShed"], names);
    }

    [Fact]
    public void RandomFarPoint_IsNeverTheNearOneOrCloseToIt_AndNullWhenNoneQualifies()
    {
        using var g = new TestGame();
        var c = Container(("(1) CheckPoint1", 0), ("(2) CheckPoint2", 5), ("(3) CheckPoint3", 50), ("(4) CheckPoint4", 80));
        // A fixed seed makes the 50 draws repeatable. From the point at 0 with a distance of 10,
        // the one at 5 is too close, which leaves those at 50 and 80.
        c.random = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            var p = c.GetRandomNearWith(PointType.CheckPoint1, 10f)!;
            Assert.True(p.position.X > 10f);
        }
        Assert.Null(c.GetRandomNearWith(PointType.CheckPoint1, 1000f));
    }

    [Fact]
    public void MissionaPoints_MovesItsObjectToTheKeyedPoint()
    {
        using var g = new TestGame();
        var root = new SceneObject("P");
        var child = new SceneObject("spot 2");
        child.transform.SetParent(root.transform);
        child.transform.position = new Vector3(4, 5, 6);
        var m = root.AddComponent<MissionaPoints>();
        m.GO = new SceneObject("mover");
        // The key is matched against the number in the child's name, so "2" finds "spot 2".
        m.Point = "2";
        m.SetToPoint();
        Assert.Equal(new Vector3(4, 5, 6), m.GO.transform.position);
    }
}
