using TaigaEngine;

/// <summary>A marker other components look for; no behaviour of its own.</summary>
public class PointForSearching : Component { }
