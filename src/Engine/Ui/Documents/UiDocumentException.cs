namespace Engine.Ui.Documents;

/// <summary>A markup file that cannot be read at all (missing, not well-formed XML).</summary>
public sealed class UiDocumentException : Exception
{
    public UiDocumentException(string message, Exception? inner = null) : base(message, inner) { }

    public UiDocumentException() { }

    public UiDocumentException(string message) : base(message) { }
}
