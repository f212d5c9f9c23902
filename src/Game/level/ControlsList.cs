using TaigaEngine;

/// <summary>
/// A list of actions with their bound keys and pad controls (the pause panel's key list), from the bindings as they
/// are now. Shows <see cref="count"/> actions from <see cref="first"/> in the order of <see cref="InputActions.Bindable"/>
/// (0: to the end), so a long list can be laid out in columns.
/// </summary>
public class ControlsList : Component
{
    public int first;
    public int count;
    Text? text;

    public override void OnEnable()
    {
        text ??= GetComponent<Text>();
        InputBindings.Changed += Refresh;
        Refresh();
    }

    public override void OnDisable() => InputBindings.Changed -= Refresh;

    void Refresh()
    {
        if (text == null) return;
        var lines = InputBindings.ControlsList().Split('\n');
        int start = Math.Clamp(first, 0, lines.Length);
        int n = count > 0 ? Math.Min(count, lines.Length - start) : lines.Length - start;
        text.text = string.Join('\n', lines, start, n);
    }
}
