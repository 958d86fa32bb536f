namespace Engine.Desktop;

/// <summary>Thrown when no window can be opened (no display); the message is one line for the user.</summary>
public sealed class NoDisplayException(string message) : Exception(message);
