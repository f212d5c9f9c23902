namespace TaigaEngine;

/// <summary>
/// For tests and scripted runs on any host: press buttons and read texts by scene-object name, among the
/// active objects of the loaded scenes.
/// </summary>
public static class UiTest
{
    /// <summary>Why the last <see cref="Click"/> failed, or null.</summary>
    public static string? lastError { get => Runtime.OrNull?.uiTestError; private set { if (Runtime.OrNull is { } r) r.uiTestError = value; } }

    /// <summary>The enabled button on the first active object of that name that has one.</summary>
    public static Button? FindButton(string name)
    {
        foreach (var b in SceneObject.FindComponents<Button>())
            if (b.name == name && b.isActiveAndEnabled) return b;
        return null;
    }

    /// <summary>
    /// Presses the named button as a click would; false (with the reason in <see cref="lastError"/> and the
    /// log) when no active button has that name, or it is not interactable, or its canvas is off.
    /// </summary>
    public static bool Click(string name)
    {
        lastError = null;
        Button? found = null;
        foreach (var b in SceneObject.FindComponents<Button>())
        {
            if (b.name != name || !b.isActiveAndEnabled) continue;
            found ??= b;
            if (b.IsInteractable() && CanvasOn(b)) { found = b; break; }
        }
        if (found == null) return Fail($"no active button named '{name}'");
        if (!found.IsInteractable()) return Fail($"button '{name}' is not interactable");
        if (!CanvasOn(found)) return Fail($"button '{name}' is not on an enabled canvas");
        found.Press();
        return true;
    }

    /// <summary>
    /// Like <see cref="Click"/>, but only when a player could reach the button: the topmost thing under its
    /// centre must be the button or part of it (not a popup over it).
    /// </summary>
    public static bool Tap(string name)
    {
        var b = FindButton(name);
        if (b != null && b.IsInteractable() && CanvasOn(b) && !OnTop(b, out var hit))
            return Fail($"button '{name}' is covered by '{hit?.name ?? "nothing that catches the pointer"}'");
        return Click(name);
    }

    /// <summary>Whether the topmost thing under the button's centre is the button or part of it.</summary>
    static bool OnTop(Button b, out SceneObject? hit)
    {
        hit = UiTree.Raycast(UiLayout.ScreenRect(b.sceneObject).center)?.sceneObject;
        for (var t = hit?.transform; t != null; t = t.parent)
            if (t.sceneObject == b.sceneObject) return true;
        return false;
    }

    /// <summary>Every button a player could press now: shown, interactable, and on top at its centre.</summary>
    public static List<Button> Reachable()
    {
        var found = new List<Button>();
        foreach (var b in SceneObject.FindComponents<Button>())
            if (b.isActiveAndEnabled && b.IsInteractable() && CanvasOn(b) && OnTop(b, out _)) found.Add(b);
        return found;
    }

    /// <summary>Like <see cref="Tap"/>, but throws with the reason.</summary>
    public static void TapOrThrow(string name)
    {
        if (!Tap(name)) throw new InvalidOperationException(lastError);
    }

    /// <summary>Like <see cref="Click"/>, but throws with the reason.</summary>
    public static void ClickOrThrow(string name)
    {
        if (!Click(name)) throw new InvalidOperationException(lastError);
    }

    static bool CanvasOn(Component c)
    {
        var canvas = Canvas.RootOf(c.sceneObject);
        return canvas != null && canvas.isActiveAndEnabled;
    }

    static bool Fail(string why)
    {
        lastError = "Click: " + why;
        Log.Warning("{0}", lastError);
        return false;
    }

    /// <summary>The text shown by the first active object of that name (its own text, else its first child text), or null.</summary>
    public static string? GetText(string name)
    {
        foreach (var o in Runtime.Current.FindObjects(o => o.name == name))
        {
            var t = o.GetComponent<Text>();
            if (t != null && t.enabled) return t.text;
            t = o.GetComponentInChildren<Text>();
            if (t != null) return t.text;
        }
        return null;
    }

    /// <summary>Whether an active object of that name is shown (active and on an enabled canvas).</summary>
    public static bool IsShown(string name) =>
        Runtime.Current.FindObjects(o => o.name == name).Any(o => Canvas.RootOf(o) is { } c && c.isActiveAndEnabled);
}
