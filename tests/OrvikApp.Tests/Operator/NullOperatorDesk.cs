using OrvikApp.Operator;

namespace OrvikApp.Tests.Operator;

/// <summary>A box that knows nothing and does nothing: for tests that only need the screen itself.</summary>
internal sealed class NullOperatorDesk : IOperatorDesk
{
    public string Version => "";
    public string Build => "";
    public long? FreeSpaceBytes => null;
    public string PrinterChoice => "";
    public Task<string> PrinterStateAsync(CancellationToken cancellation) => Task.FromResult("");
    public void Restart() { }
    public void QuitToDesktop() { }
}
