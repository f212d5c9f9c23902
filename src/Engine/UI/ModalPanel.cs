namespace TaigaEngine;

/// <summary>
/// A panel that, while shown, lies over the whole interface: it is drawn after every other object of every
/// canvas (the newest-nested last), the rest of the screen under <see cref="dim"/>, and neither the pointer
/// nor keyboard focus reaches anything beneath it.
/// </summary>
public class ModalPanel : Component
{
    /// <summary>Drawn over the whole screen beneath the panel; clear for panels that bring their own backdrop.</summary>
    public Color dim = new(0f, 0f, 0f, 0.55f);
}
