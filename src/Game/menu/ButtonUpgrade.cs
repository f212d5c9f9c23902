using TaigaEngine;

/// <summary>Marks an upgrade screen's button; it has no behaviour of its own.</summary>
public class ButtonUpgrade : Component
{
}
