using Engine.Raylib;

namespace Nalbo;

/// <summary>The raylib window as the platform services see it.</summary>
internal sealed class RaylibWindow(RaylibHost host) : IDesktopWindow
{
    public int Width => host.Width;
    public int Height => host.Height;
    public float DpiScale => host.DpiScale;
    public bool IsFullscreen => host.IsFullscreen;
    public void SetFullscreen(bool on) => host.SetFullscreen(on);
    public void RequestClose() => host.RequestClose();
}
