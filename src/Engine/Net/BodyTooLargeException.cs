namespace Engine.Net;

/// <summary>A reply went past its size cap; the transfer stops there.</summary>
internal sealed class BodyTooLargeException : Exception
{
    public BodyTooLargeException() : base("reply too large") { }
}
