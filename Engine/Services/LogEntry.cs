namespace Engine;

/// <summary>One logged line: the level and the caller's exact message (for exceptions their full text).</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception = null);
