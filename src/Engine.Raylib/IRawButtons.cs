namespace Engine.Raylib;

/// <summary>The pointer buttons press by press, from a source that sees taps shorter than a frame.</summary>
internal interface IRawButtons : IDisposable
{
    /// <summary>Hands every button change received since the last call to <paramref name="onButton"/>, in order.</summary>
    /// <param name="onButton">Engine button index (0 left, 1 right, 2 middle) and whether it went down.</param>
    void Drain(Action<int, bool> onButton);
}
