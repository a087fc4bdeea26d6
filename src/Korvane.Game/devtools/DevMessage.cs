namespace Zarvo.Korvane;

/// <summary>
/// A message for developers: a text, or an exception's message with an optional text and stack trace. The developer
/// console prints the ones queued with <see cref="GuiManager.EnqueueMessage"/>. Two messages with the same text are equal.
/// </summary>
public sealed class DevMessage : IEquatable<DevMessage>
{
    private string m_message = "";

    public string Message => m_message;

    public DevMessage(string? message) : this(null, message, false) { }
    public DevMessage(string? message, bool showTrace) : this(null, message, showTrace) { }
    public DevMessage(Exception? exception) : this(exception, "", true) { }
    public DevMessage(Exception? exception, string? message) : this(exception, message, true) { }
    public DevMessage(Exception? exception, string? message, bool showTrace) => BuildDisplayMessage(exception, message, showTrace);

    /// <summary>
    /// With an exception: its message alone when the text is empty, else "Exception: " + its message, a blank line and
    /// the text. Without one: the text. The current stack trace follows directly when asked for.
    /// </summary>
    public void BuildDisplayMessage(Exception? exception, string? message, bool showTrace)
    {
        message ??= "";
        string text = exception is null ? message
            : message.Length == 0 ? exception.Message
            : "Exception: " + exception.Message + "\n\n" + message;
        if (showTrace) text += ErrorReporting.GetStackTrace();
        m_message = text;
    }

    public bool Equals(DevMessage? other) => other is not null && other.m_message == m_message;
    public override bool Equals(object? obj) => obj is DevMessage other && Equals(other);
    public override int GetHashCode() => m_message.GetHashCode(StringComparison.Ordinal);
    public override string ToString() => m_message;
}
