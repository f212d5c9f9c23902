namespace TaigaEngine;

/// <summary>Clips its children to its own rectangle when drawn and hit-tested.</summary>
public class RectMask : Component;
