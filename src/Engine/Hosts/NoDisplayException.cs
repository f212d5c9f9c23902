namespace TaigaEngine;

/// <summary>No window can be opened on this machine; the message says why and what to do, in one sentence.</summary>
public sealed class NoDisplayException : Exception
{
    public NoDisplayException(string message) : base(message) { }
    public NoDisplayException() { }
    public NoDisplayException(string message, Exception inner) : base(message, inner) { }
}
