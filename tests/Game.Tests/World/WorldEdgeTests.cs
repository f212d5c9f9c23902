/*
 * Builds a flat square of ground, lets WorldEdge.Build surround it, then moves the car about to
 * see the warning come and go.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

public class WorldEdgeTests
{
    [Fact]
    public void Edge_HasHillsAllRound_AFence_AndWarnsNearTheEdgeOnly()
    {
        using var g = new TestGame();
        var t = new SceneObject("Ground").AddComponent<Terrain>();
        t.transform.position = new Vector3(-100, 0, -100);
        t.resolution = 9;
        t.size = 200;
        // One height per grid point, 9 by 9, all zero: flat ground from -100 to 100 on both axes.
        t.heights = new float[81];
        t.MarkChanged();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().Stretch();
        var car = new SceneObject("Car").transform;
        var edge = WorldEdge.Build(car)!;

        var hills = SceneObject.Find("DistantHills")!.GetComponent<MeshRenderer>()!;
        var b = hills.bounds;
        // Far beyond the ground on every side, and rising above it.
        Assert.True(b.min.X < -500 && b.max.X > 500 && b.min.Z < -500 && b.max.Z > 500);
        Assert.True(b.max.Y > 50);
        Assert.All(hills.mesh!.normals, n => Assert.True(n.Y > 0)); // facing up, seen from the ground
        Assert.Equal(4, edge.GetComponentsInChildren<MeshRenderer>().Count(r => r.sceneObject.name == "EdgeFence"));

        car.position = new Vector3(0, 1, 0);
        g.Step();
        Assert.False(edge.warningShown);
        // 10 from the edge at z 100, so the warning shows. The next spot is 5 from the opposite
        // side on the other axis, and the last is 90 from the nearest edges, where it must clear
        // again.
        car.position = new Vector3(0, 1, 90);
        g.Step();
        Assert.True(edge.warningShown);
        car.position = new Vector3(-95, 1, 0);
        g.Step();
        Assert.True(edge.warningShown);
        car.position = new Vector3(10, 1, 10);
        g.Step();
        Assert.False(edge.warningShown);
    }
}
