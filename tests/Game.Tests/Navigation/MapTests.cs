/*
 * Checks two moving scene helpers: a map mark that follows the object it was placed under, and a
 * flyer that circles a list of waypoints. Both tests build the objects by hand, step the game and
 * compare positions, directions or the waypoint index.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Navigation;

public class MapTests
{
    [Fact]
    public void MarkWithoutTarget_FollowsItsFirstParent_FromUnderTheMarkersParent()
    {
        using var g = new TestGame();
        var markers = new SceneObject("MapMarkersParent");
        var house = new SceneObject("House");
        house.transform.position = new Vector3(5, 0, 7);
        var markObj = new SceneObject("Mark");
        markObj.transform.SetParent(house.transform);
        markObj.AddComponent<MapMark>();
        // The mark changes parent as soon as the component is added, with no step in between. From
        // then on it has to follow the house by itself, staying 100 units above it.
        Assert.Same(markers.transform, markObj.transform.parent);
        house.transform.position = new Vector3(1, 2, 3);
        g.Step();
        Assert.Equal(new Vector3(1, 102, 3), markObj.transform.position);
    }

    [Fact]
    public void Flyer_LoopsItsWaypoints_AndTurnsEarlyWhenRotationCutIsLarger()
    {
        using var g = new TestGame();
        var path = new SceneObject("Path");
        foreach (var p in new[] { new Vector3(0, 10, 20), new Vector3(20, 10, 20), new Vector3(20, 10, 0) })
        {
            var w = new SceneObject("wp");
            w.transform.SetParent(path.transform);
            w.transform.position = p;
        }
        var flyer = new SceneObject("Crow");
        flyer.transform.position = new Vector3(0, 10, 0);
        var f = flyer.AddComponent<FlyingOnGraph>();
        var t = typeof(FlyingOnGraph);
        // The settings are private instance fields, so they are set by name through reflection.
        // Renaming one makes GetField return null and the test throw.
        void Set(string field, object v) => t.GetField(field, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(f, v);
        Set("path", path.transform);
        Set("moveSpeed", 10f);
        Set("rotationSpeed", 20f);
        Set("moveCut", 0.5f);
        Set("rotationCut", 8f);
        g.Step(80); // 1.33 s: 13 m along the first leg, within 8 m of its end
        Assert.Equal(0, f.Waypoint);
        Assert.True(flyer.transform.forward.X > 0.5f); // already looking at the second waypoint
        // In all, 440 frames at 10 units a second cover about 73 units, more than the 60 of the
        // three legs, so the index has to wrap round to stay within 0 to 2.
        g.Step(60 * 6);
        Assert.InRange(f.Waypoint, 0, 2);
    }
}
