/*
 * Takes a snapshot of the running physics, lets the world move on, restores it and compares body
 * states without tolerance. One test changes the set of bodies in between, to fix what a restore
 * does with destroyed and newly made ones. The other replays a flight and expects the same state
 * after every step.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

/// <summary>The world kept between two steps and put back: every body exactly where and how fast it was.</summary>
public sealed class PhysicsSnapshotTests : IDisposable
{
    readonly TestEngine game = new();

    public void Dispose() => game.Dispose();

    static Rigidbody Crate(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<BoxCollider>();
        var body = o.AddComponent<Rigidbody>();
        body.mass = 50f;
        return body;
    }

    /// <summary>
    /// Tuples compare member by member with exact equality, so a difference in a single float
    /// component fails the test.
    /// </summary>
    static (Vector3, Quaternion, Vector3, Vector3) State(Rigidbody b) => (b.transform.position, b.transform.rotation, b.velocity, b.angularVelocity);

    [Fact]
    public void Restore_PutsEveryBodyBackToTheBit_SkipsTheGone_AndLeavesNewOnesAlone()
    {
        new SceneObject("Floor").AddComponent<BoxCollider>().size = new Vector3(40, 1, 40);
        var tumbling = Crate("Tumbling", new Vector3(0, 6, 0));
        tumbling.angularVelocity = new Vector3(2, 1, 0);
        var gone = Crate("Gone", new Vector3(4, 3, 0));
        game.Step(20);
        var kept = State(tumbling);
        var snapshot = PhysicsSnapshot.Take();
        // The floor has a collider but no Rigidbody, so only the two crates count.
        Assert.Equal(2, snapshot.BodyCount);

        game.Step(40);
        Assert.NotEqual(kept, State(tumbling));
        SceneObject.Destroy(gone.sceneObject);
        var late = Crate("Late", new Vector3(-4, 3, 0));
        game.Step(5);
        var lateNow = State(late);

        // Restore returns how many bodies it put back: two were kept, one has since been
        // destroyed, and the late crate was never in the snapshot.
        Assert.Equal(1, snapshot.Restore());
        Assert.Equal(kept, State(tumbling));
        Assert.Equal(lateNow, State(late));
        // The simulation's own pose has to go back as well as the transform, or the next step
        // would carry on from the old place.
        Assert.Equal(kept.Item1, tumbling.simulatedPose.position);

        // And the world goes on from there as from any other moment: the crate falls on and lands.
        game.Step(120);
        // The floor's top is at 0.5, so a crate that fell through would end below this range.
        Assert.InRange(tumbling.transform.position.Y, 0.4f, 1.6f);
    }

    [Fact]
    public void FreeFlight_RunFromARestoredMoment_RepeatsItselfExactly()
    {
        // There is no floor, so the flight has no contacts and depends only on the restored pose
        // and velocities.
        var ball = Crate("Thrown", new Vector3(0, 50, 0));
        ball.velocity = new Vector3(3, 4, 1);
        ball.angularVelocity = new Vector3(0.5f, 2f, -1f);
        game.Step(3);
        var snapshot = PhysicsSnapshot.Take();
        var first = new List<(Vector3, Quaternion, Vector3, Vector3)>();
        for (int i = 0; i < 30; i++) { game.Step(); first.Add(State(ball)); }
        snapshot.Restore();
        for (int i = 0; i < 30; i++) { game.Step(); Assert.Equal(first[i], State(ball)); }
    }
}
