/// <summary>Why a replay file cannot be played, in words for the player.</summary>
public sealed class ReplayException(string message) : Exception(message);
