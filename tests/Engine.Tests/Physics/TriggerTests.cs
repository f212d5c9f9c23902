/*
 * Checks what colliders report to components: enter, stay and exit for triggers, and the hit of
 * solid bodies. Volume builds a trigger box without a body, and Mover a sphere body without
 * gravity. Both carry a Log that writes each callback down as text, and the tests step the engine
 * and then compare these lists, so the order and number of entries matter.
 */
using System.Numerics;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    sealed class Log : Component
    {
        public readonly List<string> events = new();
        public override void OnTriggerEnter(Collider other) => events.Add("enter " + other.name);
        /// <summary>
        /// Stay is reported over and over, so an entry equal to the last one is dropped. A visit
        /// then reads enter, stay, exit however many steps it lasted.
        /// </summary>
        public override void OnTriggerStay(Collider other) { if (events.Count == 0 || events[^1] != "stay " + other.name) events.Add("stay " + other.name); }
        public override void OnTriggerExit(Collider other) => events.Add("exit " + other.name);
        public override void OnCollisionEnter(Collider other) => events.Add("hit " + other.name);
    }

    static (Log volume, BoxCollider box) Volume(Vector3 at)
    {
        var v = new SceneObject("Mud");
        v.transform.position = at;
        var box = v.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 4);
        box.isTrigger = true;
        return (v.AddComponent<Log>(), box);
    }

    static (Rigidbody rb, Log log) Mover(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.useGravity = false;
        return (rb, o.AddComponent<Log>());
    }

    [Fact]
    public void BodyPassingThrough_ReportsEnterStayExit_ToBothSides_WithoutBeingPushed()
    {
        using var e = new TestEngine();
        var (volume, _) = Volume(Vector3.Zero);
        var (rb, log) = Mover("Car", new Vector3(-6, 0, 0));
        rb.velocity = new Vector3(5, 0, 0);
        // 150 frames are 2.5 s, which at 5 units per second takes the sphere from X -6 to about
        // 6.5, well past the box's end at 2.
        e.Step(150);
        Assert.Equal(["enter Car", "stay Car", "exit Car"], volume.events);
        Assert.Equal(["enter Mud", "stay Mud", "exit Mud"], log.events);
        Assert.Equal(5f, rb.velocity.X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ObjectDestroyedOrDisabledInside_StillSendsExit(bool destroy)
    {
        using var e = new TestEngine();
        var (volume, _) = Volume(Vector3.Zero);
        var (rb, _) = Mover("Car", Vector3.Zero);
        e.Step(5);
        Assert.Equal(["enter Car", "stay Car"], volume.events);
        if (destroy) SceneObject.Destroy(rb.sceneObject);
        else rb.sceneObject.SetActive(false);
        e.Step(5);
        // The exit must still carry the name, although the object is destroyed or inactive by now.
        Assert.Equal(["enter Car", "stay Car", "exit Car"], volume.events);
    }

    [Fact]
    public void TriggerOnBody_MeetsTriggerVolume_AndSleepingBodyKeepsStaying()
    {
        using var e = new TestEngine();
        var (volume, _) = Volume(Vector3.Zero);
        var car = new SceneObject("Car") { tag = "Player" };
        car.AddComponent<BoxCollider>();
        car.AddComponent<SphereCollider>().isTrigger = true;
        // With no gravity and nothing to push it, the car stays still inside the volume until it
        // sleeps.
        car.AddComponent<Rigidbody>().useGravity = false;
        e.Step(300); // long enough to fall asleep
        // The solid box and the trigger sphere each enter on their own, which makes two. Falling
        // asleep must not count as leaving.
        Assert.Equal(2, volume.events.Count(x => x == "enter Car"));
        Assert.DoesNotContain(volume.events, x => x.StartsWith("exit", StringComparison.Ordinal));
        Assert.True(car.GetComponent<Rigidbody>()!.IsSleeping());
    }

    [Fact]
    public void SolidBodies_ReportCollisionEnterOnce()
    {
        using var e = new TestEngine();
        PhysicsTests.FlatGround();
        var rb = PhysicsTests.Crate(new Vector3(0, 3, 0));
        var log = rb.sceneObject.AddComponent<Log>();
        e.Step(120);
        // The crate lies on the ground for many steps after landing, yet the contact is reported
        // once, and no trigger entries appear between solid colliders.
        Assert.Equal(["hit Ground"], log.events);
    }
}
