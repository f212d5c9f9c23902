using System.Numerics;
using BenchmarkDotNet.Attributes;
using TaigaEngine;

namespace Bench;

/// <summary>
/// The interface's per-frame work without drawing, in a level-sized scene (3000 other objects): reading the
/// input and dispatching pointer events (a hit test through a 60-button HUD), and laying out every widget
/// as the renderer does once a frame.
/// </summary>
[MemoryDiagnoser]
public class UiBench
{
    Runtime runtime = null!;
    ScriptedInput input = null!;
    readonly List<SceneObject> widgets = new();
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        Preferences.OpenInMemory();
        runtime = new Runtime();
        for (int i = 0; i < 3000; i++) _ = new SceneObject("clutter" + i);
        var canvas = new SceneObject("Hud");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < 60; i++)
        {
            var panel = UiBuild.Widget(canvas, "Panel" + i, Vector2.Zero, new Vector2(20 + (i % 10) * 124, 20 + (i / 10) * 110), new Vector2(110, 90));
            panel.AddComponent<TaigaEngine.Image>();
            panel.AddComponent<Button>();
            var label = UiBuild.Widget(panel, "Label", Vector2.Zero, new Vector2(6, 4), new Vector2(100, 24));
            label.AddComponent<Text>().text = "Button " + i;
            widgets.Add(panel);
            widgets.Add(label);
        }
        input = ScriptedInput.Install();
        runtime.Step(1f / 60f);
    }


    [GlobalCleanup]
    public void Cleanup() => runtime.Shutdown();

    [Benchmark]
    public void PointerFrame()
    {
        frame++;
        input.mousePosition = new Vector2(frame * 7 % 1280, frame * 3 % 720);
        input.SetMouseButton(0, frame % 20 < 10);
        Input.Poll();
    }

    [Benchmark]
    public float LayoutAll()
    {
        float sum = 0;
        foreach (var o in widgets) sum += UiLayout.ScreenRect(o).x;
        foreach (var c in UiTree.Canvases())
            foreach (var o in UiTree.Objects(c)) sum += UiTree.ClipOf(o)?.x ?? 0;
        return sum;
    }
}
