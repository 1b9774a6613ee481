namespace Nalbo;

/// <summary>The window facts the platform services read.</summary>
internal interface IDesktopWindow
{
    int Width { get; }
    int Height { get; }
    float DpiScale { get; }
    bool IsFullscreen { get; }
    void SetFullscreen(bool on);
    void RequestClose();
}
