/*
 * Builds a water plane and a car by hand and checks what WaterSurfaces.Start makes of them: the
 * plane becomes a custom mesh that moves every frame, and driving in makes one splash.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Game.Tests.World;

public class WaterSurfaceTests
{
    [Fact]
    public void Water_RollsInWaves_AndSplashesOnceWhenTheCarDrivesIn()
    {
        using var g = new TestGame();
        var water = new SceneObject("Water");
        var surface = new SceneObject("Surface");
        surface.transform.SetParent(water.transform, false);
        surface.transform.position = new Vector3(10, 2, 10);
        // The surface spans x 0 to 20 and z 4 to 16 at height 2, so the car at x -30 is outside it
        // and at (12, 2.2, 11) is in it.
        surface.transform.localScale = new Vector3(20, 1, 12);
        var r = surface.AddComponent<MeshRenderer>();
        r.shape = MeshShape.Plane;
        r.material.color = new Color(0.2f, 0.4f, 0.6f, 0.7f);
        r.material.transparent = true;
        var car = new SceneObject("Car").transform;
        car.position = new Vector3(-30, 3, 10);

        var motion = WaterSurfaces.Start(car)!;
        Assert.Equal(MeshShape.Custom, r.shape);
        // Faces the same way as the plane it replaces, so culling keeps it.
        static float Up(Mesh m) => Vector3.Cross(m.vertices[m.triangles[1]] - m.vertices[m.triangles[0]], m.vertices[m.triangles[2]] - m.vertices[m.triangles[0]]).Y;
        // The product is positive only when both normals point to the same side, whichever side
        // that is.
        Assert.True(Up(r.mesh!) * Up(Mesh.Primitive(MeshShape.Plane)) > 0);
        g.Step(10);
        var first = r.mesh!.vertices.Select(v => v.Y).ToArray();
        g.Step(20);
        Assert.NotEqual(first, r.mesh.vertices.Select(v => v.Y).ToArray()); // moving
        Assert.All(r.mesh.vertices, v => Assert.InRange(v.Y, -0.1f, 0.1f)); // gently
        Assert.Equal(new Vector3(20, 1, 12), r.bounds.size, new Vector3Near(1e-3f));
        Assert.Equal(0, motion.splashes);

        car.position = new Vector3(12, 2.2f, 11);
        g.Step();
        g.Step(10);
        // Eleven frames in the water count as one splash; only leaving and coming back adds the
        // second.
        Assert.Equal(1, motion.splashes);
        Assert.Contains(SceneObject.FindComponents<ParticleSystem>(), p => p.liveParticles.Count > 0);
        car.position = new Vector3(-30, 3, 10);
        g.Step();
        car.position = new Vector3(12, 2.2f, 11);
        g.Step();
        Assert.Equal(2, motion.splashes);
    }

    sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Values within the tolerance must share a hash, which no hash of the coordinates could
        /// promise, so all get the same one.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
