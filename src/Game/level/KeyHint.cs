using TaigaEngine;

/// <summary>
/// The key and pad names printed on a control ("W / RT"), taken from the bindings of <see cref="action"/> and
/// rewritten whenever a binding changes, so a rebound key shows its new name at once.
/// </summary>
public class KeyHint : Component
{
    [InputAction] public string action = "";
    /// <summary>Printed before the names ("hold ").</summary>
    public string prefix = "";
    Text? text;

    public override void OnEnable()
    {
        text ??= GetComponent<Text>();
        if (text != null)
        {
            // Names such as "Tab / D←" must stay inside the button they are printed on.
            text.wrapping = false;
            text.shrinkToFit = true;
        }
        InputBindings.Changed += Refresh;
        Refresh();
    }

    public override void OnDisable() => InputBindings.Changed -= Refresh;

    void Refresh()
    {
        if (text != null) text.text = prefix + InputBindings.Hint(action);
    }
}
