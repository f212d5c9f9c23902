/*
 * Checks when components receive their lifecycle calls and which objects the scene searches
 * return. Recorder writes each call as "label:moment" into one static list, and a test compares
 * that list after stepping a TestEngine or changing the active state. The order of the entries is
 * what matters, so tests clear the list before the part they measure.
 */
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by every Recorder, so calls from several objects land in one sequence. It
        /// outlives a test, hence the Clear calls before exact comparisons.
        /// </summary>
        public static readonly List<string> Calls = new();
        public string label = "";
        public Action<Recorder>? onFrame;
        void Add(string m) => Calls.Add(label + ":" + m);
        public override void OnCreate() => Add("created");
        public override void OnEnable() => Add("enabled");
        public override void OnFirstFrame() => Add("first");
        public override void OnPhysicsStep() => Add("physics");
        /// <summary>
        /// The entry is added before the callback runs, so whatever the callback triggers is listed
        /// after "frame".
        /// </summary>
        public override void OnFrame() { Add("frame"); onFrame?.Invoke(this); }
        public override void OnAfterFrame() => Add("after");
        public override void OnDisable() => Add("disabled");
        public override void OnDestroyed() => Add("destroyed");
    }

    [Fact]
    public void Moments_RunInDocumentedOrder_AndDestroyWaitsForFrameEnd()
    {
        using var e = new TestEngine();
        Recorder.Calls.Clear();
        var o = new SceneObject("a");
        // The label is set before the component is added because OnCreate and OnEnable run inside
        // AddComponent; a label given afterwards would be missing from both entries.
        var r = (Recorder)o.AddComponent(new Recorder { label = "a" });
        Assert.Equal(["a:created", "a:enabled"], Recorder.Calls);
        Recorder.Calls.Clear();
        e.Host.DeltaTime = 0.02f; // exactly one physics step a frame
        e.Step();
        Assert.Equal(["a:first", "a:physics", "a:frame", "a:after"], Recorder.Calls);
        Recorder.Calls.Clear();
        r.onFrame = self =>
        {
            SceneObject.Destroy(self.sceneObject);
            Assert.True(self.sceneObject.Alive); // still there until the frame ends
        };
        e.Step();
        Assert.Equal(["a:physics", "a:frame", "a:after", "a:disabled", "a:destroyed"], Recorder.Calls);
        Assert.True(o == null);
        // The variable still holds the object, yet it compares equal to null once destroyed. That
        // is why Alive can still be read through it on the next line.
        Assert.True(r == null);
        Assert.False(r!.Alive);
    }

    [Fact]
    public void InactiveParent_HoldsBackChildren_UntilActivated()
    {
        using var e = new TestEngine();
        Recorder.Calls.Clear();
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.transform.SetParent(parent.transform);
        // The label can be set after adding here, since the inactive parent holds back OnCreate
        // and OnEnable until line-up with an active hierarchy.
        child.AddComponent<Recorder>().label = "c";
        Assert.Empty(Recorder.Calls);
        Assert.True(child.activeSelf);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        Assert.Equal(["c:created", "c:enabled"], Recorder.Calls);
        parent.SetActive(false);
        Assert.Equal("c:disabled", Recorder.Calls[^1]);
    }

    [Fact]
    public void ComponentDisabledInsideAnotherFrame_MissesItsOwnFrame()
    {
        using var e = new TestEngine();
        var a = new SceneObject("a").AddComponent<Recorder>();
        a.label = "a";
        var b = new SceneObject("b").AddComponent<Recorder>();
        b.label = "b";
        e.Step();
        // Object a was made first and runs its frame first, so b is switched off before its own
        // turn in the same frame.
        a.onFrame = _ => b.enabled = false;
        Recorder.Calls.Clear();
        e.Step();
        Assert.Contains("b:disabled", Recorder.Calls);
        Assert.DoesNotContain("b:frame", Recorder.Calls);
    }

    [Fact]
    public void Find_ReturnsActiveComponentsInHierarchyOrder()
    {
        using var e = new TestEngine();
        var root = new SceneObject("root");
        var x = new SceneObject("x");
        x.transform.SetParent(root.transform);
        var y = new SceneObject("y") { tag = "Player" };
        y.transform.SetParent(root.transform);
        var rx = x.AddComponent<Recorder>();
        var ry = y.AddComponent<Recorder>();
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Recorder>();
        hidden.SetActive(false);
        // Both recorders come back in hierarchy order, while the one on the inactive object is
        // left out. Disabling ry further down shortens the result too, although its object stays
        // active.
        Assert.Equal([rx, ry], SceneObject.FindComponents<Recorder>());
        Assert.Same(y, SceneObject.FindWithTag("Player"));
        Assert.Same(x, SceneObject.Find("x"));
        Assert.Null(SceneObject.Find("hidden"));
        Assert.Same(rx, root.GetComponentInChildren<Recorder>());
        ry.enabled = false;
        Assert.Equal([rx], SceneObject.FindComponents<Recorder>());
    }
}
