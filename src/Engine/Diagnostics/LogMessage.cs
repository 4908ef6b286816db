namespace Engine;

/// <summary>One line of the log: its text, its level and, for errors from exceptions, the stack trace.</summary>
public readonly record struct LogMessage(LogLevel Level, string Text, string StackTrace);
