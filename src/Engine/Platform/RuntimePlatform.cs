/*
 * Lists the systems that IPlatform.Platform can report.
 */
namespace Engine.Platform;

public enum RuntimePlatform
{
    /// <summary>
    /// Value 0, so an unset RuntimePlatform reads as LinuxPlayer.
    /// </summary>
    LinuxPlayer,
    WindowsPlayer,
    OSXPlayer,
    Android,
}
